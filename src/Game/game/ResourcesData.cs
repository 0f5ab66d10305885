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

    /// <summary>Fades the white cover in (0.3 s), calls <paramref name="onComplete_"/> at full
    /// white, fades out (0.3 s) and switches the cover off.</summary>
    public void FadeWhite(Action? onComplete_)
    {
        var fade = whiteFade;
        if (fade == null) { onComplete_?.Invoke(); return; }
        fade.SceneObject.SetActive(true);
        fade.TweenAlpha(1f, 0.3f).OnComplete(() =>
        {
            onComplete_?.Invoke();
            fade.TweenAlpha(0f, 0.3f).OnComplete(() => fade.SceneObject.SetActive(false));
        });
    }
}
