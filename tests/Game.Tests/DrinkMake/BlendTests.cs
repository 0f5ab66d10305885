/*
 * Drives the cutting, pouring and blending stages of a drink with a simulated pointer, and checks
 * the scene objects together with the events that the scene records. Open first puts the chosen
 * juice and tray into the static PlayerData, then activates one stage of Session3; helpers such as
 * Fruit read that same state, so they work only after it. Tests of the later stages go through
 * Poured, which plays the pour step to its end, and then activate PickBlend and BlendJuice
 * themselves in that order. Waits are tuned to the animations, so a changed duration in the game
 * can break an assertion here.
 */
using System.Numerics;
using Engine;
using Game.Content;
using Nuvo.Ads;
using Xunit;

namespace Game.Tests;

public sealed class BlendTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each fact and each theory row, so a case gets
    /// its own scene and Dispose ends it.
    /// </summary>
    readonly DrinkMakeScene scene = new();
    public void Dispose() => scene.Dispose();

    /// <summary>A house source with an interstitial that stays on screen until the test closes it.</summary>
    sealed class HeldInterstitial : ZelkAdsManager
    {
        /// <summary>
        /// Stays null until the game asks for an ad, so a non-null value proves the request
        /// arrived; invoking it plays the part of the ad closing.
        /// </summary>
        public Action<bool>? showing;
        public override bool IsDefaultAssetsAble => true;
        /// <summary>
        /// Answers true without calling back, which leaves the game waiting for as long as the test
        /// likes.
        /// </summary>
        public override bool ShowInterstitial(Action<bool>? onShowAdFinished) { showing = onShowAdFinished; return true; }
    }

    /// <summary>
    /// The juice, its special flag and the tray are set before the session opens, because the
    /// activation callback runs as part of opening. The two frames at the end let the new stage
    /// settle before a test touches it.
    /// </summary>
    Session3 Open(int juice, StateGame step, int tray = 1, bool ad = false)
    {
        PlayerData.idJuiceMaker = juice;
        PlayerData.isSpecial = Catalogue.Juices[juice].Special;
        PlayerData.idTray = tray;
        // Pushes the next interstitial far into the future; with ad set to true the timer is left
        // alone and the pour step may ask for one.
        if (!ad) AdsManager.Instance.AddNextTimeInter(1e6f); // no interstitial: the pour step sets up at once
        var s = scene.Open<Session3>(DrinkMakeTemplates.Session3Name, step, c => c.OnActiveState(step));
        scene.Play.Step(2);
        return s;
    }

    /// <summary>Gives the slice pictures of a juice their real shape for the alpha hit test:
    /// each one painted only in its own quarter of the width (the headless art has sizes only).</summary>
    void PaintSlices(int juice)
    {
        // Slice i is opaque in columns 11i to 11i + 10 of 44, so slice 2 covers columns 22 to 32;
        // the other bytes stay 0 and let the finger through. Both callers paint before they open
        // the scene.
        for (int i = 0; i < 4; i++)
        {
            var sprite = Art.Get($"{Catalogue.JuiceFolder(juice)}/cut_{i}");
            var alpha = new byte[44 * 36];
            for (int y = 0; y < 36; y++)
                for (int x = 11 * i; x < 11 * (i + 1); x++) alpha[y * 44 + x] = 255;
            sprite.Texture = new Texture(sprite.Name, 44, 36) { Alpha = alpha };
        }
    }

    /// <summary>
    /// Looks the fruit up by the juice in PlayerData, so it fits only a juice that has a fruit to
    /// cut.
    /// </summary>
    FruitS3 Fruit(Session3 s) => s.fruitCuts[PlayerData.idJuiceMaker]!.GetComponent<FruitS3>()!;

    /// <summary>A finger moving across the fruit's middle line, between two window x places.</summary>
    void Swipe(FruitS3 fruit, float fromX, float toX)
    {
        // The height is the fruit's own centre, so only the x range decides which slices are
        // touched. The wait after the drag lets the parts come to rest before exact positions are
        // compared.
        float y = Play.Center(fruit).Y;
        scene.Play.Drag(new Vector2(fromX, y), new Vector2(toX, y), 0.3f);
        scene.Play.Wait(0.3f);
    }

    /// <summary>
    /// Runs nearly the full window width and so crosses all four slices, whichever cut is due.
    /// </summary>
    void SwipeAcross(FruitS3 fruit) => Swipe(fruit, 60, scene.World.Screen.Width - 60);

    float[] PartXs(FruitS3 f) => f.partFruits.Select(p => p!.Transform.LocalPosition.X).ToArray();

    /// <summary>
    /// The array holds the x offsets of the four parts, left to right, after one swipe. A first cut
    /// in the middle sends parts 0 and 1 to -50 and parts 2 and 3 to 50, while a two-cut fruit only
    /// sends part 0 to -100.
    /// </summary>
    [Theory]
    [InlineData(0, 3, new[] { -50f, -50f, 50f, 50f })]
    [InlineData(8, 3, new[] { -50f, -50f, 50f, 50f })]
    [InlineData(5, 3, new[] { 0f, -50f, 50f, 0f })]  // small fruits: only the middle parts
    [InlineData(13, 3, new[] { 0f, -50f, 50f, 0f })]
    [InlineData(2, 2, new[] { -100f, 0f, 0f, 0f })]  // two cuts, starting with the left one
    [InlineData(11, 2, new[] { -100f, 0f, 0f, 0f })]
    public void Each_fruit_takes_its_number_of_cuts_and_only_the_last_completes_the_step(int juice, int cuts, float[] afterFirst)
    {
        PaintSlices(juice);
        var s = Open(juice, StateGame.CutFruit);
        var fruit = Fruit(s);
        Assert.True(fruit.SceneObject.ActiveSelf);
        Assert.Equal(1, s.fruitCuts.Count(f => f != null && f.ActiveSelf));
        // Two-cut fruits skip the first guide line: three cuts start at index 0, two cuts at index
        // 1.
        Assert.True(fruit.lineCuts[3 - cuts]!.ActiveSelf);

        SwipeAcross(fruit);
        Assert.Equal(afterFirst, PartXs(fruit));
        // Starts at 1 because the first swipe is already done; before each further one the step
        // must be open and exactly one guide line showing.
        for (int i = 1; i < cuts; i++)
        {
            Assert.Equal(0, scene.Count("OnCompleteStep"));
            Assert.Single(fruit.lineCuts, l => l!.ActiveSelf);
            SwipeAcross(fruit);
        }
        Assert.Equal(1, scene.Count("OnCompleteStep"));
        Assert.DoesNotContain(fruit.lineCuts, l => l!.ActiveSelf);
        var done = PartXs(fruit);
        // The outer parts end at -150 and 150 for a large fruit with three cuts, and at -100 and
        // 100 for a small or two-cut one.
        Assert.Equal(-100f - (FruitS3.IsSmallFruit(juice) || cuts == 2 ? 0 : 50), done[0]);
        Assert.Equal(100f + (FruitS3.IsSmallFruit(juice) || cuts == 2 ? 0 : 50), done[3]);

        SwipeAcross(fruit); // the cut fruit ignores the finger
        Assert.Equal(1, scene.Count("OnCompleteStep"));
        Assert.Equal(done, PartXs(fruit));
    }

    [Fact]
    public void Only_the_painted_pixels_of_the_slices_next_to_the_coming_cut_take_the_finger()
    {
        PaintSlices(0);
        var s = Open(0, StateGame.CutFruit);
        var fruit = Fruit(s);
        var c = Play.Center(fruit).X;
        // a quarter of the picture on the screen: 110 canvas units at the fruit's scale
        float q = 110 * fruit.Transform.LocalScale.X * scene.World.Camera.CanvasScale;

        // With slices q wide, the outer left one spans c - 2q to c - q, so stopping at c - 1.5q
        // never reaches a slice beside the middle cut.
        Swipe(fruit, 40, c - 1.5f * q);                        // over the outer left slice only
        Swipe(fruit, scene.World.Screen.Width - 40, c + 1.5f * q); // over the outer right slice only
        Assert.Equal(0, fruit.curStep);
        // Ends inside the inner left slice, which borders the middle cut, so this one counts.
        Swipe(fruit, 40, c - 0.5f * q);                        // into the middle
        Assert.Equal(1, fruit.curStep);

        // the next cut is between the two left slices; the right ones no longer react
        Swipe(fruit, scene.World.Screen.Width - 40, c + 0.5f * q);
        Assert.Equal(1, fruit.curStep);
        // Enters the outer left slice by only a tenth of its width, which is enough now that this
        // slice borders the coming cut.
        Swipe(fruit, 40, c - 1.9f * q);
        Assert.Equal(2, fruit.curStep);

        // the finger's trail follows the held pointer
        var p = new Vector2(300, 200);
        // The pointer stays down during the comparison, and the trail is expected at depth 0
        // whatever depth the camera conversion gives.
        scene.Play.Host.PressPointer(p);
        scene.Play.Step(2);
        var w = scene.World.Camera.ScreenToWorldPoint(p);
        Assert.Equal(new Vector3(w.X, w.Y, 0), s.trail!.Position);
        scene.Release();
    }

    [Theory]
    [InlineData(0, 0.4f)]
    [InlineData(5, 0.2f)]
    [InlineData(12, 0.2f)]
    [InlineData(7, 0.4f)] // special: no fruit to cut, the bowl holds its candies
    [InlineData(9, 0.4f)]
    public void The_pour_step_sets_up_at_once_without_an_ad_and_fills_the_bowls(int juice, float scale)
    {
        var s = Open(juice, StateGame.PourFruit, tray: 2);
        Assert.True(s.StepPourFruit!.ActiveSelf);
        Assert.True(s.blender!.SceneObject.ActiveSelf);
        Assert.False(s.StepCutFruit!.ActiveSelf);
        Assert.False(s.StepBlendJuice!.ActiveSelf);
        Assert.True(s.tutStep2!.ActiveSelf);
        Assert.Equal(Catalogue.Juices[juice].Special ? 0 : 1, s.fruitCuts.Count(f => f != null && f.ActiveSelf));

        var juiceData = ResourcesData.Instance.GameDataSO.Frosters[juice];
        var fruitBowl = scene.Find<FruitBowl>("FruitBowl");
        foreach (var piece in fruitBowl.listItem)
        {
            // A juice with candies fills the bowl from that list; one with an empty list repeats
            // its single fruit picture.
            if (juiceData.candys.Count > 0) Assert.Contains(piece.sprite, juiceData.candys);
            else Assert.Same(juiceData.fruitSpr, piece.sprite);
            var t = piece.Transform;
            Assert.Equal(scale, t.LocalScale.X);
            Assert.InRange(t.LocalPosition.X, -100f, 100f);
            Assert.InRange(t.LocalPosition.Y, -100f, 49f);
            Assert.Equal(MathF.Round(t.LocalPosition.Y), t.LocalPosition.Y);
            // Euler angles read from 0 to 360, so a tilt of -20 degrees shows as 340; the two
            // ranges together mean at most 45 degrees either way, with a little slack for
            // rounding.
            float z = t.LocalEulerAngles.Z;
            Assert.True(z <= 45.001f || z >= 314.999f, $"rotation {z}");
            Assert.Equal(piece.sprite!.NativeSize, piece.Rect.SizeDelta);
        }
        var ice = ResourcesData.Instance.GameDataSO.IceTrays.ice[2];
        Assert.All(scene.Find<IceBowl>("IceBowl").listItem, p => Assert.Same(ice, p.sprite));

        scene.Play.Wait(0.6f);
        var b = s.blender;
        Assert.True(Vector3.Distance(b.lidOpenPos!.Position, b.lidBlender!.Position) < 1e-3f);
        Assert.Equal(0f, b.mixImg!.Alpha);
        Assert.False(b.froster!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_an_interstitial_the_pour_step_sets_up_only_when_the_ad_closes()
    {
        var ads = AdsManager.Instance;
        var house = ads.AddComponent<HeldInterstitial>();
        ads.UseHouseSource(house);
        scene.Play.Step();
        // Makes sure an ad is really ready, as otherwise the pour step would set up at once and
        // there would be no waiting to observe.
        Assert.True(ads.HasInters);
        var s = Open(7, StateGame.PourFruit, ad: true);
        Assert.NotNull(house.showing);
        scene.Play.Wait(0.5f);
        Assert.False(s.StepPourFruit!.ActiveSelf);
        Assert.False(s.blender!.SceneObject.ActiveSelf);
        // No frame is stepped after this call, so the setup has to happen inside the callback
        // itself.
        house.showing!(true);
        Assert.True(s.StepPourFruit.ActiveSelf);
        Assert.True(s.blender.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(4.5f, false, false)] // at the threshold: no pour
    [InlineData(4.5f, true, true)]   // just below
    [InlineData(5.2f, false, false)] // beside the blender
    [InlineData(1f, true, true)]     // on the jar
    public void A_bowl_pours_only_when_dropped_closer_than_4_5_to_the_blender(float distance, bool below, bool pours)
    {
        var s = Open(0, StateGame.PourFruit);
        var bowl = scene.Find<FruitBowl>("FruitBowl");
        // Both 4.5 rows agree to four decimals and differ only in the side of approach, which puts
        // the bowl on one or the other side of a strict limit.
        float d = scene.DragTo(bowl.Transform, s.blender!.Transform, distance, below);
        Assert.Equal(distance, d, 4);
        // The match is decided while the bowl is still held; the release only acts on it.
        Assert.Equal(pours, bowl.isMatch);
        scene.Release();
        // Long enough for a matched bowl to tip out and for an unmatched one to glide back to its
        // start.
        scene.Play.Wait(0.8f);
        Assert.Equal(pours ? 1 : 0, scene.Count("DonePourFruit"));
        Assert.Equal(!pours, bowl.canDrag);
        Assert.Equal(pours, bowl.listItem.All(p => p.Transform.Parent == s.blender.itemHolder));
        if (!pours) Assert.True(Vector3.Distance(bowl.startPos, bowl.Transform.Position) < 1e-3f);
    }

    /// <summary>Drops a bowl onto the jar.</summary>
    void Drop(BowlBase bowl, Blender blender)
    {
        // A distance of 1 is well inside the 4.5 limit. The pour has only begun when this returns,
        // so callers must let time pass.
        scene.DragTo(bowl.Transform, blender.Transform, 1f, fromBelow: true);
        scene.Release();
    }

    [Fact]
    public void The_lid_closes_only_after_both_bowls_and_then_the_step_completes()
    {
        var s = Open(0, StateGame.PourFruit);
        var b = s.blender!;
        var fruitBowl = scene.Find<FruitBowl>("FruitBowl");
        var iceBowl = scene.Find<IceBowl>("IceBowl");
        scene.Play.Wait(0.6f);
        Drop(fruitBowl, b);
        // Outlasts the whole sequence of pouring and closing the lid, so a lid that closed after
        // one bowl would be noticed.
        scene.Play.Wait(3f);
        Assert.Equal(0, scene.Count("OnCompleteStep"));
        Assert.Equal(1, b.cResources);
        Assert.True(Vector3.Distance(b.lidOpenPos!.Position, b.lidBlender!.Position) < 1e-3f);
        Assert.True(Vector3.Distance(fruitBowl.startPos, fruitBowl.Transform.Position) < 1e-3f);

        // the poured bowl stays put
        var from = Play.Center(scene.Find("BowlFront"));
        scene.Play.Drag(from, from + new Vector2(200, -100));
        Assert.True(Vector3.Distance(fruitBowl.startPos, fruitBowl.Transform.Position) < 1e-3f);

        // 0.3 s over the jar, 0.3 s tipping, 0.75 s, 0.5 s lid
        Drop(iceBowl, b);
        // The times above add up to 1.85 s: at 1.75 s the step must still be open, and at 1.95 s
        // complete.
        scene.Play.Wait(1.75f);
        Assert.Equal(0, scene.Count("OnCompleteStep"));
        scene.Play.Wait(0.2f);
        Assert.Equal(1, scene.Count("OnCompleteStep"));
        Assert.True(Vector3.Distance(b.startPosLid, b.lidBlender.Position) < 1e-3f);
        // Holds because both bowls carry the same number of pieces, all moved into the jar.
        Assert.Equal(2 * fruitBowl.listItem.Count, b.itemHolder!.ChildCount);
    }

    [Fact]
    public void A_bowl_pouring_over_the_jar_stays_on_the_screen()
    {
        var s = Open(0, StateGame.PourFruit);
        scene.Play.Wait(0.6f);
        foreach (var bowl in new BowlBase[] { scene.Find<FruitBowl>("FruitBowl"), scene.Find<IceBowl>("IceBowl") })
        {
            Drop(bowl, s.blender!);
            float top = float.MaxValue;
            var front = bowl.Transform.FindDeep("BowlFront")!.SceneObject.RectTransform!;
            // Keeps the smallest y over 90 frames, so a single frame beyond the upper edge fails
            // the test.
            for (int i = 0; i < 90; i++) // over the jar, tipped, and back
            {
                scene.Play.Step();
                top = MathF.Min(top, UiMath.ScreenRect(front).Y);
            }
            Assert.InRange(top, 0f, scene.World.Screen.Height);
        }
    }

    /// <summary>
    /// Plays the pour step to its end and returns with one OnCompleteStep recorded. The pause
    /// between the drops lets the first bowl finish, and the caller activates the next stage.
    /// </summary>
    Session3 Poured(int juice)
    {
        var s = Open(juice, StateGame.PourFruit);
        scene.Play.Wait(0.6f);
        Drop(scene.Find<FruitBowl>("FruitBowl"), s.blender!);
        scene.Play.Wait(0.8f);
        Drop(scene.Find<IceBowl>("IceBowl"), s.blender!);
        Assert.True(scene.Play.Until(() => scene.Count("OnCompleteStep") == 1, 3f));
        return s;
    }

    [Fact]
    public void The_look_buttons_change_base_lid_and_handle_together()
    {
        var s = Poured(0);
        s.OnActiveState(StateGame.PickBlend);
        scene.Play.Wait(0.3f);
        var b = s.blender!;
        Assert.True(Vector3.Distance(s.posRightBlender!.Position, b.Transform.Position) < 1e-3f);
        Assert.True(s.StepBlendJuice!.ActiveSelf);
        foreach (int i in new[] { 2, 0, 1 })
        {
            // One index picks from three separate sprite arrays, so base, lid and handle must all
            // match after each tap.
            scene.Play.Tap(b.buttonBlendPick[i]);
            Assert.Same(b.solesSpr[i], b.soles!.sprite);
            Assert.Same(b.lidSpr[i], b.lid!.sprite);
            Assert.Same(b.earSpr[i], b.ear!.sprite);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Blending_takes_exactly_twenty_calls_then_fills_the_dispenser(bool taps)
    {
        var s = Poured(0);
        s.OnActiveState(StateGame.PickBlend);
        scene.Play.Wait(0.3f);
        s.OnActiveState(StateGame.BlendJuice);
        scene.Play.Wait(0.6f);
        var b = s.blender!;
        Assert.Same(b.soles!.Transform, b.Transform.Parent);
        Assert.Equal(1.1f, b.Transform.LocalScale.X, 3);
        var juice = ResourcesData.Instance.GameDataSO.Frosters[0];
        Assert.Same(juice.frosterSpr, b.froster!.sprite);
        Assert.Same(juice.blendSpr, b.mixImg!.sprite);
        var button = scene.Find("ButtonBlend");

        float expected = 0;
        // Summed in steps like the blender's own progress, because repeated float addition of 0.1
        // need not equal 1.9 and the comparison below is exact.
        for (int i = 0; i < 19; i++) expected += 0.1f;
        if (taps)
        {
            for (int i = 0; i < 6; i++) scene.Play.Tap(button);
            scene.Play.Wait(0.5f);
            // Opacity is progress over 1.3: six calls give 0.6 / 1.3, about 0.46, and from the
            // thirteenth on the picture is fully opaque.
            Assert.Equal(6 * 0.1f / 1.3f, b.mixImg.Alpha, 2);
            for (int i = 6; i < 19; i++) scene.Play.Tap(button);
        }
        else
        {
            // every 0.25 s held is a call, and the release over the button one more
            scene.Play.Host.PressPointer(Play.Center(button));
            // Progress passes 1.75 at the eighteenth call, with 1.8; the release then adds the
            // nineteenth, which matches the tapping case.
            Assert.True(scene.Play.Until(() => b.curProgress >= 1.75f, 8f));
            scene.Release();
        }
        Assert.Equal(expected, b.curProgress);
        // Shows that time alone does not finish the blending while progress is short of 2.
        scene.Play.Wait(1.5f);
        Assert.False(b.froster.SceneObject.ActiveSelf);
        Assert.DoesNotContain("ForceActiveState FillDispenser", scene.Events);
        Assert.Equal(1f, b.mixImg.Alpha);

        if (taps) scene.Play.Tap(button);
        else
        {
            scene.Play.Host.PressPointer(Play.Center(button));
            // Just over one 0.25 s interval, so exactly one call is made; the pointer stays down
            // so that its release cannot add another yet.
            scene.Play.Wait(0.3f);
        }
        expected += 0.1f;
        Assert.Equal(expected, b.curProgress);
        // Rounding must not leave the twentieth sum below 2, or one more call would be needed.
        Assert.True(b.curProgress >= 2f);
        scene.Play.Step(2);
        Assert.True(b.froster.SceneObject.ActiveSelf);
        // The step change comes about a second after the last call: absent after 0.9 s, present
        // 0.2 s later.
        scene.Play.Wait(0.9f);
        Assert.DoesNotContain("ForceActiveState FillDispenser", scene.Events);
        scene.Play.Wait(0.2f);
        Assert.Equal(1, scene.Count("ForceActiveState FillDispenser"));
        Assert.Equal(1f, b.froster.Alpha, 3);

        // the button refuses further calls
        if (taps) scene.Play.Tap(button);
        else scene.Play.Wait(2f);
        // In the held case the release over the button would normally count as a call, so this
        // checks that it too is refused once blending is done.
        scene.Release();
        scene.Play.Wait(1.5f);
        Assert.Equal(expected, b.curProgress);
        Assert.Equal(1, scene.Count("ForceActiveState FillDispenser"));
    }
}
