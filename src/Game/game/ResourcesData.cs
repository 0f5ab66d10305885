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
    public GameDataSO? gameDataSO;
    public SpriteSheetData? sheetData;

    protected override void OnAwake() => PlayerData.LoadPlayerData();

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

    // The one white cover is shared: a fade asked for while another runs joins it instead of
    // fighting it (the mode selection's fade shows a mode whose panel asks for its own).
    readonly List<Action?> atWhite = new();
    bool fadingIn, atFullWhite;
    Tween? fadeTween;

    /// <summary>Fades the white cover in (0.3 s), calls <paramref name="onComplete_"/> at full
    /// white, fades out (0.3 s) and switches the cover off. Asked for while the cover is coming
    /// in, the call waits for the same full white; asked for at full white (from another fade's
    /// completion), it runs at once; while the cover goes away, it comes back from where it is.</summary>
    public void FadeWhite(Action? onComplete_)
    {
        var fade = whiteFade;
        if (fade == null) { onComplete_?.Invoke(); return; }
        if (atFullWhite) { onComplete_?.Invoke(); return; }
        atWhite.Add(onComplete_);
        if (fadingIn) return;
        fadingIn = true;
        if (fadeTween != null && fadeTween.IsActive) fadeTween.Kill();
        fade.SceneObject.SetActive(true);
        fadeTween = fade.TweenAlpha(1f, 0.3f * (1f - fade.Alpha)).OnComplete(() =>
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
            fadeTween = fade.TweenAlpha(0f, 0.3f).OnComplete(() => fade.SceneObject.SetActive(false));
        });
    }
}
