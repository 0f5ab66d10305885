/*
 * Starts tweens on pictures, texts, transforms and rectangles, and wraps delayed calls and a few
 * fixed feedback animations. The calls are layered: an overload with a start value writes it to
 * the target and calls the overload without one, a velocity form turns distance into a duration
 * and calls the timed form, and the timed form passes its tween through Clock. Clock chooses
 * between scaled and unscaled time and reads Instance, which loads the settings and reserves room
 * in the tween list on first use. Methods that bypass Clock, such as the delays and sequences,
 * read Instance themselves. Settings and the camera warning flag live in a Slot fetched from the
 * current world, not in static fields.
 */
using System.Numerics;
using System.Text;
using Engine;

namespace Nuvo.Common;

/// <summary>
/// A thin layer over the tween engine: one-line operations on images, texts, canvas groups,
/// transforms and rectangles (optionally from a given start, by speed instead of duration, on
/// real time) and six ready-made feedback animations. Its settings asset sets the engine up on
/// first use.
/// <para>What our engine has instead of what such a layer usually names: a sprite in the world
/// is an <see cref="Engine.Image"/> like any other picture, so the sprite-renderer operations
/// take one; the camera's size follows the window (the space set-up is fixed once), so the
/// camera operations change nothing and say so once; handles carry their tween's generation, so
/// pooled tweens are as safe as unrecycled ones and recycling stays on; a tween dies with its
/// object and a failing callback is logged, which is what a safe mode gives; capacities reserve
/// room in the engine's list of running tweens (sequences run there too).</para>
/// </summary>
public sealed class TweenManager
{
    /// <summary>
    /// The name the settings are loaded under and the one quoted in the error message, so the asset
    /// has to be renamed along with this constant.
    /// </summary>
    public const string AssetName = "TweenManager setting";

    /// <summary>
    /// Added to sequencesCapacity into a single reservation; the initial values of both fields
    /// serve when no asset is found, giving 500 + 50 = 550.
    /// </summary>
    public int tweenersCapacity = 500;
    public int sequencesCapacity = 50;

    /// <summary>
    /// State that has to outlast single calls: the settings in use, null until Setup has run, and
    /// whether the camera warning has been logged.
    /// </summary>
    sealed class Slot { public TweenManager? instance; public bool cameraWarned; }

    /// <summary>
    /// Looked up through World.Current on each access, so the state follows whichever world is
    /// current. Both the one-time set-up and the one-time warning depend on getting the same object
    /// back on later calls.
    /// </summary>
    static Slot S => World.Current.Statics.Box<Slot>();

    /// <summary>The settings asset; on first use the tween engine is set up with it. Without the
    /// asset one error asks for it and the defaults serve.</summary>
    public static TweenManager Instance
    {
        // The null check makes Setup run once per slot; the result is not null because Setup
        // stores either the loaded asset or a new object before it returns.
        get
        {
            // Held in a local so that the check, the set-up and the return all work on the same
            // slot.
            var s = S;
            if (s.instance == null) Setup(s);
            return s.instance!;
        }
    }

    /// <summary>
    /// Fills the slot from the asset, or from a new TweenManager with default capacities when the
    /// load gives null, then reserves room in the world's tween list.
    /// </summary>
    static void Setup(Slot s)
    {
        var w = World.Current;
        var asset = w.Resources.Load<TweenManager>(AssetName);
        if (asset == null)
        {
            // Logged once per slot, because the fallback object is stored just like a loaded asset
            // and later reads of Instance no longer come here.
            w.Log.Error($"TweenManager: no settings asset '{AssetName}'; create it among the settings assets (assets/settings/{AssetName}.json)");
            asset = new TweenManager();
        }
        // Stored before the capacity call, so a read of Instance from here on finds the settings
        // and does not start Setup again.
        s.instance = asset;
        // Each capacity is raised to zero on its own before adding, so a negative one cannot eat
        // into the other: 500 and -50 reserve 500, not 450.
        w.Tweens.SetCapacity(Math.Max(0, asset.tweenersCapacity) + Math.Max(0, asset.sequencesCapacity));
    }

    /// <summary>
    /// The common last step of the timed forms: it makes sure the set-up has run and puts the tween
    /// on unscaled time when asked. The tween comes back to the caller, who can go on to chain an
    /// ease or a callback.
    /// </summary>
    static Tween Clock(Tween t, bool unscaled)
    {
        // Read only for its side effect, the set-up on first use; the value is discarded.
        _ = Instance;
        return unscaled ? t.SetUnscaled() : t;
    }

    /// <summary>|distance| / velocity; a speed that is not above zero gets there at once.</summary>
    static float ByVelocity(float distance, float velocity) => velocity > 0 ? MathF.Abs(distance) / velocity : 0f;

    // ---- images
    public static Tween TweenFillImageTime(Engine.Image image, float to, float duration, bool isUsingUnscaleTime = false) =>
        Clock(image.TweenFill(to, duration), isUsingUnscaleTime);
    /// <summary>
    /// With the extra float in front, (image, 0.2f, 1f, 0.5f) means from 0.2 to 1 in half a second,
    /// while (image, 1f, 0.5f) means from the current fill to 1 in the same time.
    /// </summary>
    public static Tween TweenFillImageTime(Engine.Image image, float start, float to, float duration, bool isUsingUnscaleTime = false)
    {
        // Written at once and not on the first tween step, so the picture shows the start value as
        // soon as the call returns. The other start overloads do the same with their own property.
        image.fillAmount = start;
        return TweenFillImageTime(image, to, duration, isUsingUnscaleTime);
    }
    /// <summary>
    /// Velocity is fill per second, measured from the fill at the moment of the call: from 0.25 to
    /// 1 at 0.5 gives 0.75 / 0.5 = 1.5 seconds.
    /// </summary>
    public static Tween TweenFillImageVelocity(Engine.Image image, float to, float velocity, bool isUsingUnscaleTime = false) =>
        TweenFillImageTime(image, to, ByVelocity(to - image.fillAmount, velocity), isUsingUnscaleTime);
    public static Tween TweenFillImageVelocity(Engine.Image image, float start, float to, float velocity, bool isUsingUnscaleTime = false)
    {
        // Has to come before the velocity form below, which reads fillAmount to work out the
        // distance; in the other order the duration would be based on the old fill.
        image.fillAmount = start;
        return TweenFillImageVelocity(image, to, velocity, isUsingUnscaleTime);
    }

    /// <summary>
    /// Takes a Graphic, the type the image and text operations share, so the text and sprite
    /// variants forward here instead of building tweens of their own.
    /// </summary>
    public static Tween TweenChangeAlphaImage(Graphic image, float to, float duration, bool isUsingUnscaleTime = false) =>
        Clock(image.TweenAlpha(to, duration), isUsingUnscaleTime);
    /// <summary>Only the alpha is set to <paramref name="start"/>; the colour stays.</summary>
    public static Tween TweenChangeAlphaImage(Graphic image, float start, float to, float duration, bool isUsingUnscaleTime = false)
    {
        image.Alpha = start;
        return TweenChangeAlphaImage(image, to, duration, isUsingUnscaleTime);
    }

    public static Tween TweenColorImage(Graphic image, Color to, float duration, bool isUsingUnscaleTime = false) =>
        Clock(image.TweenColor(to, duration), isUsingUnscaleTime);
    /// <summary>
    /// Unlike the alpha overload, this replaces the whole colour, alpha included, with the start
    /// before tweening.
    /// </summary>
    public static Tween TweenColorImage(Graphic image, Color start, Color to, float duration, bool isUsingUnscaleTime = false)
    {
        image.color = start;
        return TweenColorImage(image, to, duration, isUsingUnscaleTime);
    }

    // ---- texts
    public static Tween TweenerColorText(Text text, Color to, float duration, bool isUsingUnscaleTime = false) => TweenColorImage(text, to, duration, isUsingUnscaleTime);
    /// <summary>
    /// A text is coloured and faded by the same Graphic operations as a picture, so changes to
    /// those methods reach the texts as well.
    /// </summary>
    public static Tween TweenerColorText(Text text, Color start, Color to, float duration, bool isUsingUnscaleTime = false) => TweenColorImage(text, start, to, duration, isUsingUnscaleTime);
    public static Tween TweenChangeAlphaText(Text text, float to, float duration, bool isUsingUnscaleTime = false) => TweenChangeAlphaImage(text, to, duration, isUsingUnscaleTime);
    public static Tween TweenChangeAlphaText(Text text, float start, float to, float duration, bool isUsingUnscaleTime = false) => TweenChangeAlphaImage(text, start, to, duration, isUsingUnscaleTime);

    /// <summary>Writes <paramref name="st"/> into the text letter by letter over the duration
    /// (linear). Rich-text tags are never cut: a tag counts as no letter, and tags left open at
    /// the cut are closed.</summary>
    public static Tween TweenRunTextTime(Text text, string st, float duration, bool isUsingUnscaleTime = false)
    {
        // Counted once up front as the end value of the tween. FirstLetters has to count letters
        // by the same rule, or the text would be complete too early or stay cut at the end.
        int letters = VisibleLength(st);
        text.text = "";
        // The tweened value is the number of letters to show, and each step rebuilds the text from
        // st, so other writes to the text are overwritten while it runs. Linear easing gives each
        // letter equal time: 4 letters over 2 seconds show 2 after 1 second. The 1e-4 absorbs
        // float rounding, so 2.99995 already counts as 3 letters.
        return Clock(text.TweenValue(0, letters, duration, v => text.text = FirstLetters(st, (int)MathF.Floor(v + 1e-4f))).SetEase(Ease.Linear), isUsingUnscaleTime);
    }

    /// <summary>
    /// Takes seconds per character and not a speed, so a larger number is slower: 20 plain
    /// characters at 0.05 take 1 second. A negative value counts as 0.
    /// </summary>
    public static Tween TweenRunTextVelocity(Text text, string st, float secondPerLetter, bool isUsingUnscaleTime = false) =>
        TweenRunTextTime(text, st, st.Length * MathF.Max(0, secondPerLetter), isUsingUnscaleTime);

    /// <summary>
    /// Counts the characters outside tags. For example, &lt;b&gt;Hi&lt;/b&gt;! has 3.
    /// </summary>
    static int VisibleLength(string st)
    {
        int n = 0;
        for (int i = 0; i < st.Length; i++)
        {
            // A tag runs from '<' to the next '>'. IndexOf gives -1 when there is none, the test
            // end > i fails, and the '<' counts as an ordinary letter, as in "a < b" with its 5
            // letters. Setting i to end lets the loop step go on just after the '>'.
            if (st[i] == '<' && st.IndexOf('>', i) is int end && end > i) { i = end; continue; }
            n++;
        }
        return n;
    }

    /// <summary>
    /// Copies st up to the given number of letters, passing tags through whole and remembering the
    /// open ones on a stack. For &lt;b&gt;Hi&lt;/b&gt;! a count of 1 gives &lt;b&gt;H&lt;/b&gt;,
    /// where the closing tag comes from the stack; a count of 2 gives &lt;b&gt;Hi&lt;/b&gt;, where
    /// it comes from st itself.
    /// </summary>
    internal static string FirstLetters(string st, int letters)
    {
        var sb = new StringBuilder(st.Length);
        // Names of the tags opened and not yet closed, innermost on top, so that popping closes
        // them in the right nesting order.
        var open = new Stack<string>();
        int shown = 0;
        for (int i = 0; i < st.Length; i++)
        {
            // The same tag test as in VisibleLength; the two have to be changed together.
            if (st[i] == '<' && st.IndexOf('>', i) is int end && end > i)
            {
                // The whole tag with both brackets, since end is the index of the '>'.
                var tag = st.Substring(i, end - i + 1);
                // A closing tag is still copied once the letter count is reached, while an opening
                // tag ends the loop there, so no empty pair is added after the last letter. It
                // pops the stack without comparing names, and with an empty stack it is only
                // copied. For an opening tag the name is cut at the first '=' or space, so
                // <color=red> is remembered as color and closed by </color>.
                if (tag.StartsWith("</", StringComparison.Ordinal)) { if (open.Count > 0) open.Pop(); }
                else if (shown >= letters) break;
                else open.Push(tag[1..^1].Split('=', ' ')[0]);
                sb.Append(tag);
                i = end;
                continue;
            }
            // Tested before the append, so a count of 0 yields no letters, and leaving the loop
            // still runs the closing step below.
            if (shown >= letters) break;
            sb.Append(st[i]);
            shown++;
        }
        while (open.Count > 0) sb.Append("</").Append(open.Pop()).Append('>');
        // By now the stack is empty: each tag still open has received its closing tag, even when
        // the whole of st was shown.
        return sb.ToString();
    }

    // ---- canvas groups and sprites
    public static Tween TweenChangeAlphaCanvasGroup(CanvasGroup group, float to, float duration, bool isUsingUnscaleTime = false) =>
        Clock(group.TweenAlpha(to, duration), isUsingUnscaleTime);
    public static Tween TweenChangeAlphaCanvasGroup(CanvasGroup group, float start, float to, float duration, bool isUsingUnscaleTime = false)
    {
        // A CanvasGroup is not handled as a Graphic here, so it has its own pair of methods and
        // its own alpha property.
        group.alpha = start;
        return TweenChangeAlphaCanvasGroup(group, to, duration, isUsingUnscaleTime);
    }

    /// <summary>
    /// Sprites are Engine.Image objects, so these three only forward to the Graphic operations.
    /// </summary>
    public static Tween TweenChangeAlphaSpriteRend(Engine.Image sprite, float to, float duration, bool isUsingUnscaleTime = false) => TweenChangeAlphaImage(sprite, to, duration, isUsingUnscaleTime);
    public static Tween TweenChangeAlphaSpriteRend(Engine.Image sprite, float start, float to, float duration, bool isUsingUnscaleTime = false) => TweenChangeAlphaImage(sprite, start, to, duration, isUsingUnscaleTime);
    public static Tween TweenColorSpriteRend(Engine.Image sprite, Color start, Color to, float duration, bool isUsingUnscaleTime = false) => TweenColorImage(sprite, start, to, duration, isUsingUnscaleTime);

    // ---- scale
    public static Tween TweenScaleTime(Transform trans, Vector3 to, float duration, bool isUsingUnscaleTime = false) =>
        Clock(trans.TweenScale(to, duration), isUsingUnscaleTime);
    public static Tween TweenScaleTime(Transform trans, Vector3 start, Vector3 to, float duration, bool isUsingUnscaleTime = false)
    {
        trans.LocalScale = start;
        return TweenScaleTime(trans, to, duration, isUsingUnscaleTime);
    }
    /// <summary>
    /// The single number becomes a vector with that value on all three axes, z included.
    /// </summary>
    public static Tween TweenScale(Transform trans, float to, float duration, bool isUsingUnscaleTime = false) => TweenScaleTime(trans, new Vector3(to), duration, isUsingUnscaleTime);
    public static Tween TweenScale(Transform trans, float start, float to, float duration, bool isUsingUnscaleTime = false) => TweenScaleTime(trans, new Vector3(start), new Vector3(to), duration, isUsingUnscaleTime);
    public static Tween TweenScaleY(Transform trans, float to, float duration, bool isUsingUnscaleTime = false) => Clock(trans.TweenScaleY(to, duration), isUsingUnscaleTime);
    public static Tween TweenScaleY(Transform trans, float start, float to, float duration, bool isUsingUnscaleTime = false)
    {
        // The with expression copies the current scale and replaces only Y, so X and Z keep their
        // values.
        trans.LocalScale = trans.LocalScale with { Y = start };
        return TweenScaleY(trans, to, duration, isUsingUnscaleTime);
    }
    /// <summary>A uniform scale by speed, measured from the current x scale.</summary>
    public static Tween TweenScaleVelocity(Transform trans, float to, float velocity, bool isUsingUnscaleTime = false) =>
        TweenScale(trans, to, ByVelocity(to - trans.LocalScale.X, velocity), isUsingUnscaleTime);
    public static Tween TweenScaleVelocity(Transform trans, float start, float to, float velocity, bool isUsingUnscaleTime = false)
    {
        // Sets all three axes, so the x scale read by the velocity form equals start: from 1 to 3
        // at 4 per second takes 0.5 seconds.
        trans.LocalScale = new Vector3(start);
        return TweenScaleVelocity(trans, to, velocity, isUsingUnscaleTime);
    }

    // ---- rectangles
    public static Tween TweenSizeDelta(RectTransform rect, Vector2 to, float duration, bool isUsingUnscaleTime = false) => Clock(rect.TweenSizeDelta(to, duration), isUsingUnscaleTime);
    public static Tween TweenSizeDelta(RectTransform rect, Vector2 start, Vector2 to, float duration, bool isUsingUnscaleTime = false)
    {
        rect.SizeDelta = start;
        return TweenSizeDelta(rect, to, duration, isUsingUnscaleTime);
    }
    public static Tween TweenSizeDeltaY(RectTransform rect, float to, float duration, bool isUsingUnscaleTime = false) => Clock(rect.TweenSizeDeltaY(to, duration), isUsingUnscaleTime);
    public static Tween TweenSizeDeltaY(RectTransform rect, float start, float to, float duration, bool isUsingUnscaleTime = false)
    {
        // Only the height jumps to the start; the X of SizeDelta is carried over.
        rect.SizeDelta = rect.SizeDelta with { Y = start };
        return TweenSizeDeltaY(rect, to, duration, isUsingUnscaleTime);
    }

    public static Tween TweenMoveAnchorTime(RectTransform rect, Vector2 to, float duration, bool isUsingUnscaleTime = false) => Clock(rect.TweenAnchorPos(to, duration), isUsingUnscaleTime);
    public static Tween TweenMoveAnchorTime(RectTransform rect, Vector2 start, Vector2 to, float duration, bool isUsingUnscaleTime = false)
    {
        rect.AnchoredPosition = start;
        return TweenMoveAnchorTime(rect, to, duration, isUsingUnscaleTime);
    }
    /// <summary>
    /// The distance is the straight line between the two points, so velocity is the speed along the
    /// path and not per axis: from (0, 0) to (3, 4) at 5 takes 1 second. It is measured once, at
    /// the call.
    /// </summary>
    public static Tween TweenMoveAnchorVelocity(RectTransform rect, Vector2 to, float velocity, bool isUsingUnscaleTime = false) =>
        TweenMoveAnchorTime(rect, to, ByVelocity(Vector2.Distance(rect.AnchoredPosition, to), velocity), isUsingUnscaleTime);
    public static Tween TweenMoveAnchorVelocity(RectTransform rect, Vector2 start, Vector2 to, float velocity, bool isUsingUnscaleTime = false)
    {
        rect.AnchoredPosition = start;
        return TweenMoveAnchorVelocity(rect, to, velocity, isUsingUnscaleTime);
    }
    public static Tween TweenMoveAnchorTimeX(RectTransform rect, float to, float duration, bool isUsingUnscaleTime = false) => Clock(rect.TweenAnchorPosX(to, duration), isUsingUnscaleTime);
    public static Tween TweenMoveAnchorTimeX(RectTransform rect, float start, float to, float duration, bool isUsingUnscaleTime = false)
    {
        // Y is kept, so a start given for X does not disturb the vertical position.
        rect.AnchoredPosition = rect.AnchoredPosition with { X = start };
        return TweenMoveAnchorTimeX(rect, to, duration, isUsingUnscaleTime);
    }
    /// <summary>
    /// Only the X difference counts, and ByVelocity drops its sign, so leftward and rightward moves
    /// take equal time for equal distance.
    /// </summary>
    public static Tween TweenMoveAnchorVelocityX(RectTransform rect, float to, float velocity, bool isUsingUnscaleTime = false) =>
        TweenMoveAnchorTimeX(rect, to, ByVelocity(to - rect.AnchoredPosition.X, velocity), isUsingUnscaleTime);
    public static Tween TweenMoveAnchorVelocityX(RectTransform rect, float start, float to, float velocity, bool isUsingUnscaleTime = false)
    {
        rect.AnchoredPosition = rect.AnchoredPosition with { X = start };
        return TweenMoveAnchorVelocityX(rect, to, velocity, isUsingUnscaleTime);
    }
    public static Tween TweenMoveAnchorTimeY(RectTransform rect, float to, float duration, bool isUsingUnscaleTime = false) => Clock(rect.TweenAnchorPosY(to, duration), isUsingUnscaleTime);
    public static Tween TweenMoveAnchorTimeY(RectTransform rect, float start, float to, float duration, bool isUsingUnscaleTime = false)
    {
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = start };
        return TweenMoveAnchorTimeY(rect, to, duration, isUsingUnscaleTime);
    }
    public static Tween TweenMoveAnchorVelocityY(RectTransform rect, float to, float velocity, bool isUsingUnscaleTime = false) =>
        TweenMoveAnchorTimeY(rect, to, ByVelocity(to - rect.AnchoredPosition.Y, velocity), isUsingUnscaleTime);
    public static Tween TweenMoveAnchorVelocityY(RectTransform rect, float start, float to, float velocity, bool isUsingUnscaleTime = false)
    {
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = start };
        return TweenMoveAnchorVelocityY(rect, to, velocity, isUsingUnscaleTime);
    }

    // ---- moves, jumps, rotations and shakes: isLocal picks the space of the move, and the start
    // of a start overload and the distance of a velocity form are taken in that space
    static Vector3 Where(Transform trans, bool isLocal) => isLocal ? trans.LocalPosition : trans.Position;
    /// <summary>
    /// The writing counterpart of Where. Start overloads must pass it the same isLocal as the tween
    /// that follows, or the start would be set in one space and the move made in another.
    /// </summary>
    static void Place(Transform trans, Vector3 at, bool isLocal) { if (isLocal) trans.LocalPosition = at; else trans.Position = at; }

    public static Tween TweenMoveTime(Transform trans, Vector3 to, float duration, bool isLocal = false, bool isUsingUnscaleTime = false) =>
        Clock(isLocal ? trans.TweenLocalMove(to, duration) : trans.TweenMove(to, duration), isUsingUnscaleTime);
    public static Tween TweenMoveTime(Transform trans, Vector3 start, Vector3 to, float duration, bool isLocal = false, bool isUsingUnscaleTime = false)
    {
        Place(trans, start, isLocal);
        return TweenMoveTime(trans, to, duration, isLocal, isUsingUnscaleTime);
    }
    /// <summary>
    /// Where reads the position in the same space as the target, so the distance compares like with
    /// like. A transform already at the target gets a duration of 0.
    /// </summary>
    public static Tween TweenMoveVelocity(Transform trans, Vector3 to, float velocity, bool isLocal = false, bool isUsingUnscaleTime = false) =>
        TweenMoveTime(trans, to, ByVelocity(Vector3.Distance(Where(trans, isLocal), to), velocity), isLocal, isUsingUnscaleTime);
    public static Tween TweenMoveVelocity(Transform trans, Vector3 start, Vector3 to, float velocity, bool isLocal = false, bool isUsingUnscaleTime = false)
    {
        Place(trans, start, isLocal);
        return TweenMoveVelocity(trans, to, velocity, isLocal, isUsingUnscaleTime);
    }
    public static Tween TweenMoveVelocityX(Transform trans, float to, float velocity, bool isLocal = false, bool isUsingUnscaleTime = false)
    {
        // Computed before the tween is made because both the local and the world branch use it.
        float d = ByVelocity(to - Where(trans, isLocal).X, velocity);
        return Clock(isLocal ? trans.TweenLocalMoveX(to, d) : trans.TweenMoveX(to, d), isUsingUnscaleTime);
    }
    public static Tween TweenMoveVelocityX(Transform trans, float start, float to, float velocity, bool isLocal = false, bool isUsingUnscaleTime = false)
    {
        // Reads the position in the chosen space, replaces X and writes it back in that space,
        // leaving the other two coordinates as they were.
        Place(trans, Where(trans, isLocal) with { X = start }, isLocal);
        return TweenMoveVelocityX(trans, to, velocity, isLocal, isUsingUnscaleTime);
    }
    public static Tween TweenMoveVelocityY(Transform trans, float to, float velocity, bool isLocal = false, bool isUsingUnscaleTime = false)
    {
        float d = ByVelocity(to - Where(trans, isLocal).Y, velocity);
        return Clock(isLocal ? trans.TweenLocalMoveY(to, d) : trans.TweenMoveY(to, d), isUsingUnscaleTime);
    }
    public static Tween TweenMoveVelocityY(Transform trans, float start, float to, float velocity, bool isLocal = false, bool isUsingUnscaleTime = false)
    {
        Place(trans, Where(trans, isLocal) with { Y = start }, isLocal);
        return TweenMoveVelocityY(trans, to, velocity, isLocal, isUsingUnscaleTime);
    }

    public static Tween TweenJumpTime(Transform trans, Vector3 to, float jumpPower, int numJump, float duration, bool isLocal = false, bool isUsingUnscaleTime = false) =>
        Clock(isLocal ? trans.TweenLocalJump(to, jumpPower, numJump, duration) : trans.TweenJump(to, jumpPower, numJump, duration), isUsingUnscaleTime);
    public static Tween TweenJumpTime(Transform trans, Vector3 start, Vector3 to, float jumpPower, int numJump, float duration, bool isLocal = false, bool isUsingUnscaleTime = false)
    {
        Place(trans, start, isLocal);
        return TweenJumpTime(trans, to, jumpPower, numJump, duration, isLocal, isUsingUnscaleTime);
    }
    /// <summary>
    /// The duration comes from the straight distance to the target only; jump height and number of
    /// jumps do not lengthen it. A distance of 10 at velocity 5 takes 2 seconds with one jump or
    /// three.
    /// </summary>
    public static Tween TweenJumpVelocity(Transform trans, Vector3 to, float jumpPower, int numJump, float velocity, bool isLocal = false, bool isUsingUnscaleTime = false) =>
        TweenJumpTime(trans, to, jumpPower, numJump, ByVelocity(Vector3.Distance(Where(trans, isLocal), to), velocity), isLocal, isUsingUnscaleTime);
    public static Tween TweenJumpVelocity(Transform trans, Vector3 start, Vector3 to, float jumpPower, int numJump, float velocity, bool isLocal = false, bool isUsingUnscaleTime = false)
    {
        Place(trans, start, isLocal);
        return TweenJumpVelocity(trans, to, jumpPower, numJump, velocity, isLocal, isUsingUnscaleTime);
    }

    public static Tween TweenRotate(Transform trans, Vector3 to, float duration, RotateMode mode = RotateMode.Fast, bool isLocal = false, bool isUsingUnscaleTime = false) =>
        Clock(isLocal ? trans.TweenLocalRotate(to, duration, mode) : trans.TweenRotate(to, duration, mode), isUsingUnscaleTime);
    public static Tween TweenRotate(Transform trans, Vector3 start, Vector3 to, float duration, RotateMode mode = RotateMode.Fast, bool isLocal = false, bool isUsingUnscaleTime = false)
    {
        // The start is written as Euler angles in the space chosen by isLocal, the same one the
        // tween below turns in.
        if (isLocal) trans.LocalEulerAngles = start; else trans.EulerAngles = start;
        return TweenRotate(trans, to, duration, mode, isLocal, isUsingUnscaleTime);
    }

    public static Tween TweenShake(Transform trans, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true, bool isUsingUnscaleTime = false) =>
        Clock(trans.TweenShakePosition(duration, strength, vibrato, randomness, snapping, fadeOut), isUsingUnscaleTime);

    // ---- the camera: its size follows the window here
    public static Tween TweenOrthoCameraSize(Camera camera, float to, float duration, bool isUsingUnscaleTime = false) => CameraIsFixed();
    /// <summary>
    /// Neither camera form reads its arguments; both return a default Tween, so there is no running
    /// tween behind the result.
    /// </summary>
    public static Tween TweenOrthoCameraSizeVelocity(Camera camera, float to, float velocity, bool isUsingUnscaleTime = false) => CameraIsFixed();

    static Tween CameraIsFixed()
    {
        // Uses the slot directly and not Instance, so a camera call alone does not trigger loading
        // the settings.
        var s = S;
        if (!s.cameraWarned)
        {
            s.cameraWarned = true;
            World.Current.Log.Warning("TweenManager: the camera's size follows the window and is not tweened");
        }
        return default;
    }

    // ---- free values and delayed calls, hosted by the persistent object
    public static Tween TweenDelay(float delayTime, Action callback, bool isUsingUnscaleTime = false)
    {
        // No Clock here, so the set-up is triggered by hand; the choice of time goes straight into
        // ignoreTimeScale.
        _ = Instance;
        // The call belongs to DDOL.Instance and not to the object that asked for it, so it is not
        // tied to the life of that object. Keep the returned handle and pass it to KillTween if
        // the callback must not run later.
        return DDOL.Instance.DelayedCall(delayTime, callback, ignoreTimeScale: isUsingUnscaleTime);
    }

    /// <summary>
    /// Has no option for unscaled time, unlike most operations above; onUpdate receives the values
    /// between from and to while the tween runs on the persistent object.
    /// </summary>
    public static Tween TweenFloatTime(float from, float to, float duration, Action<float> onUpdate)
    {
        _ = Instance;
        return DDOL.Instance.TweenValue(from, to, duration, onUpdate);
    }

    /// <summary>
    /// Works in both directions, since the distance is taken without its sign: from 10 to 4 at 2
    /// per second takes 3 seconds.
    /// </summary>
    public static Tween TweenFloatVelocity(float from, float to, float velocity, Action<float> onUpdate) =>
        TweenFloatTime(from, to, ByVelocity(to - from, velocity), onUpdate);

    /// <summary>The value at <paramref name="lifetimePercentage"/> (0..1) of the way from
    /// <paramref name="from"/> to <paramref name="to"/> along the ease.</summary>
    public static float TweenEasedValue(float from, float to, float lifetimePercentage, Ease ease) =>
        from + (to - from) * Easing.Evaluate(ease, Math.Clamp(lifetimePercentage, 0f, 1f));

    /// <summary>The same along a curve given as a function of the lifetime (0..1).</summary>
    public static float TweenEasedValue(float from, float to, float lifetimePercentage, Func<float, float> easeCurve) =>
        from + (to - from) * easeCurve(Math.Clamp(lifetimePercentage, 0f, 1f));

    /// <summary>Stops a running tween where it is, without completing it.</summary>
    public static void KillTween(Tween tween)
    {
        // The check passes over a handle whose tween is no longer active, so callers need not
        // track whether it has already ended.
        if (tween.IsActive) tween.Kill();
    }

    /// <summary>
    /// Reaches the world's whole tween list, including tweens that were started without going
    /// through this class.
    /// </summary>
    public static void KillAllTween() => World.Current.Tweens.KillAll();

    // ---- ready-made animations (game time)
    public static Tween ScaleToShow(Transform obj) => TweenScale(obj, 0f, 1f, 0.4f).SetEase(Ease.OutBack);

    /// <summary>
    /// Writes scale 1 first, so an object at another size jumps to 1 before shrinking. InBack
    /// swells slightly before it shrinks. The object ends at scale 0 and is not deactivated here.
    /// </summary>
    public static Tween ScaleToHide(Transform obj) => TweenScale(obj, 1f, 0f, 0.4f).SetEase(Ease.InBack);

    /// <summary>A "no": a quick wag of 15 degrees each way about z, the shortest way.</summary>
    public static Tween ShakeFail(Transform trans)
    {
        // The sequence below is built directly on the transform and never reaches Clock, so the
        // set-up is triggered here.
        _ = Instance;
        // The middle swing covers 30 degrees and gets twice the time of the outer ones, so from an
        // upright start the average speed stays at 150 degrees per second, 0.4 seconds in all. The
        // last step goes to zero rotation and not to the angle held before the call.
        return trans.NewSequence()
            .Append(trans.TweenLocalRotate(new Vector3(0, 0, 15), 0.1f))
            .Append(trans.TweenLocalRotate(new Vector3(0, 0, -15), 0.2f))
            .Append(trans.TweenLocalRotate(Vector3.Zero, 0.1f));
    }

    /// <summary>A "yes": grows to 1.2 and back to 1, then <paramref name="onComplete"/>.</summary>
    public static void ScaleConfirm(Transform trans, Action? onComplete)
    {
        _ = Instance;
        // Takes 0.3 seconds and ends at a uniform scale of 1, whatever the scale was before. No
        // handle is returned, so a caller that wants a callback has to pass it in.
        var seq = trans.NewSequence()
            .Append(trans.TweenScale(1.2f, 0.2f))
            .Append(trans.TweenScale(1f, 0.1f));
        // Attached to the whole sequence, so it runs after the return to 1 and not after the
        // growth.
        if (onComplete != null) seq.OnComplete(onComplete);
    }

    /// <summary>
    /// A single jump of power 3 in half a second; isLocal keeps its default, so the target is in
    /// world space.
    /// </summary>
    public static Tween JumpTo(Transform trans, Vector3 to) => TweenJumpTime(trans, to, 3f, 1, 0.5f);

    /// <summary>Lands with a squash: stops what the transform was doing, squashes, stretches, settles.</summary>
    public static void FallToGroundAnim(Transform trans)
    {
        _ = Instance;
        // Comes before the new sequence so that older tweens on this transform do not fight it
        // over the scale. It also stops moves and rotations still in progress.
        trans.KillTweens();
        // Wide and low, then narrow and tall, then back to exactly 1 on all axes, in 0.25 seconds.
        // Targets are absolute, so a transform normally scaled to something else also ends at 1.
        trans.NewSequence()
            .Append(trans.TweenScale(new Vector3(1.1f, 0.9f, 1f), 0.1f))
            .Append(trans.TweenScale(new Vector3(0.9f, 1.1f, 1f), 0.1f))
            .Append(trans.TweenScale(Vector3.One, 0.05f));
    }
}
