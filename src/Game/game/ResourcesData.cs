using System.Numerics;
using AnimationSheet;
using Engine;
using Nuvo;

/// <summary>
/// Hands the content catalogue and the sprite-sheet catalogue to every scene, loads the save
/// record once at start, and owns the effects shared by all scenes: the star burst, the tap
/// sparkle and the white fade. It lives for the whole run on its own root layer, drawn over the
/// panels.
/// </summary>
public class ResourcesData : SingletonFreeAlive<ResourcesData>
{
    public ParticleBurst? effectStar;
    public Sparkle? effectMouse;
    public Engine.Image? whiteFade;
    /// <summary>With calm motion: the last picture of the screen being left, fading into the next.</summary>
    public RawImage? crossFade;
    Texture? crossFadeTexture;
    public GameDataSO? gameDataSO;
    public SpriteSheetData? sheetData;

    protected override void OnAwake()
    {
        PlayerData.LoadPlayerData();
        ComfortSettings.Apply(World);
    }

    public GameDataSO GameDataSO
    {
        get
        {
            if (gameDataSO == null) gameDataSO = World.Resources.Load<GameDataSO>("Data/GameDataSO");
            if (gameDataSO == null) World.Log.Error("Cannot load resources path: GameDataSO");
            return gameDataSO!;
        }
    }

    public SpriteSheetData SpriteSheetData
    {
        get
        {
            if (sheetData == null) sheetData = World.Resources.Load<SpriteSheetData>("Data/SpriteSheetData");
            if (sheetData == null) World.Log.Error("Cannot load resources path: SpriteSheetData");
            return sheetData!;
        }
    }

    protected override void OnStart() => EventDispatcher.RegisterListener<EventKey.EffectStar>(EffectStar);

    protected override void OnUpdate()
    {
        if (waitingHolds) GoAwayWhenFree();
        if (!World.Pointer.WentDown || effectMouse == null) return;
        var p = World.Camera.ScreenToWorldPoint(World.Pointer.Position);
        p.Z = 0;
        effectMouse.Transform.Position = p;
        effectMouse.Play();
    }

    public void EffectStar(EventKey.EffectStar data)
    {
        SoundManager.Instance.PlaySoundFX(SFXType.DoneSomething);
        if (effectStar == null) return;
        effectStar.Transform.SetAsLastSibling();
        effectStar.Transform.Position = data.posStar;
        effectStar.Play();
    }

    // The one cover is shared: a fade asked for while another runs joins it instead of fighting
    // it (the mode selection's fade shows a mode whose panel asks for its own).
    readonly List<Action?> atWhite = new();
    readonly List<Func<bool>> holds = new();
    bool fadingIn, atFullWhite, calmFade, goingAway, waitingHolds;
    Tween fadeTween;
    /// <summary>How far the cover is in: the white's opacity, or with calm motion the share of its
    /// way the last picture has come (it shows fully until the switch, then melts by this).</summary>
    float coverLevel;

    /// <summary>Fades the white cover in (0.3 s), calls <paramref name="onComplete_"/> at full
    /// white, fades out (0.3 s) and switches the cover off. Asked for while the cover is coming
    /// in, the call waits for the same full white; asked for at full white (from another fade's
    /// completion), it runs at once; while the cover goes away, it comes back from where it is.
    /// With calm motion the screen never flashes white: the picture being left stays for the
    /// same time, the switch happens under it at the same moment, and it melts into the new
    /// screen over the same time. <paramref name="leaving"/> hides when the fade starts (with calm
    /// motion, once its last picture is taken).</summary>
    public void FadeWhite(Action? onComplete_, Panel? leaving = null)
    {
        var fade = whiteFade;
        if (fade == null || atFullWhite) { leaving?.Hide(); onComplete_?.Invoke(); return; }
        atWhite.Add(onComplete_);
        if (fadingIn) { leaving?.Hide(); return; }
        fadingIn = true;
        goingAway = false;
        waitingHolds = false;
        if (fadeTween.IsActive) fadeTween.Kill();
        calmFade = PlayerData.IsReducedMotion && crossFade != null;
        fade.SceneObject.SetActive(true);
        if (calmFade)
        {
            fade.Alpha = 0; // clear: it takes the taps, as the white does
            // a fade coming back over one going away keeps what shows until the new picture
            if (crossFade!.texture == null) crossFade.Alpha = 0;
            crossFade.SceneObject.SetActive(true);
            this.StartRoutine(TakeLastPicture(crossFade, leaving));
        }
        else leaving?.Hide();
        fadeTween = this.TweenTo(() => coverLevel, SetCover, 1f, 0.3f * (1f - coverLevel)).OnComplete(() =>
        {
            fadingIn = false;
            atFullWhite = true;
            try
            {
                var calls = atWhite.ToArray();
                atWhite.Clear();
                foreach (var call in calls) call?.Invoke();
            }
            finally { atFullWhite = false; }
            waitingHolds = true;
            heldSince = World.Time.UnscaledTime;
            GoAwayWhenFree();
        });
    }

    /// <summary>Keeps the cover at full white after this fade's calls until
    /// <paramref name="busy"/> answers false (asked each frame; a scene being built a few pieces a
    /// frame behind it). Only while the cover hides everything: coming in, at full white, or in
    /// the first frames of going away (a scene's start hook, the frame after the switch), when it
    /// comes back to full white unseen. False otherwise: the caller has nothing to hide behind.</summary>
    public bool HoldCover(Func<bool> busy)
    {
        if (whiteFade == null) return false;
        if (goingAway && coverLevel >= ReholdLevel)
        {
            fadeTween.Kill();
            goingAway = false;
            SetCover(1f);
            waitingHolds = true;
            heldSince = World.Time.UnscaledTime;
        }
        if (!(fadingIn || atFullWhite || waitingHolds)) return false;
        holds.Add(busy);
        return true;
    }

    /// <summary>How far gone the cover may be and still come back to hold a build unseen.</summary>
    const float ReholdLevel = 0.9f;

    /// <summary>Whether the cover is held at full white for a build.</summary>
    public bool CoverHeld => waitingHolds;

    /// <summary>The longest the cover waits for a build: a child never faces a white screen for
    /// good, whatever a build does.</summary>
    public const double HoldLimitSeconds = 3;
    double heldSince;

    void GoAwayWhenFree()
    {
        holds.RemoveAll(static busy => !busy());
        if (fadingIn) return;
        if (holds.Count > 0)
        {
            if (World.Time.UnscaledTime - heldSince < HoldLimitSeconds) return;
            World.Log.Warning($"white cover: a build still ran after {HoldLimitSeconds} s; the cover goes away without it");
            holds.Clear();
        }
        waitingHolds = false;
        var fade = whiteFade;
        if (fade == null) return;
        goingAway = true;
        fadeTween = this.TweenTo(() => coverLevel, SetCover, 0f, 0.3f).OnComplete(() =>
        {
            goingAway = false;
            fade.SceneObject.SetActive(false);
            if (crossFade != null)
            {
                crossFade.SceneObject.SetActive(false);
                ReleasePicture(crossFade);
            }
        });
    }

    void SetCover(float level)
    {
        coverLevel = level;
        if (whiteFade == null) return;
        if (!calmFade) { whiteFade.Alpha = level; return; }
        whiteFade.Alpha = 0;
        if (crossFade != null && goingAway) crossFade.Alpha = crossFade.texture != null ? level : 0f;
    }

    System.Collections.IEnumerator TakeLastPicture(RawImage picture, Panel? leaving)
    {
        yield return Wait.EndOfFrame;
        ReleasePicture(picture);
        crossFadeTexture = World.Graphics.CaptureScreen();
        picture.texture = crossFadeTexture;
        if (crossFadeTexture != null) picture.Alpha = 1f;
        leaving?.Hide();
    }

    void ReleasePicture(RawImage picture)
    {
        if (crossFadeTexture == null) return;
        if (picture.texture == crossFadeTexture) picture.texture = null;
        World.Graphics.DestroyTexture(crossFadeTexture);
        crossFadeTexture = null;
    }
}
