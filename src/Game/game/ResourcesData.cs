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
    /// white, fades out (0.3 s) and switches the cover off. With calm motion the screen does not
    /// flash white: the picture being left stays for the same 0.3 s, the switch happens under it
    /// at the same moment, and it melts into the new screen over the same 0.3 s.
    /// <paramref name="leaving"/> hides when the fade starts (once its last picture is taken).</summary>
    public void FadeWhite(Action? onComplete_, Panel? leaving = null)
    {
        var fade = whiteFade;
        if (PlayerData.IsReducedMotion && fade != null && crossFade != null)
        {
            CrossFade(fade, crossFade, onComplete_, leaving);
            return;
        }
        leaving?.Hide();
        if (fade == null) { onComplete_?.Invoke(); return; }
        fade.SceneObject.SetActive(true);
        fade.TweenAlpha(1f, 0.3f).OnComplete(() =>
        {
            onComplete_?.Invoke();
            fade.TweenAlpha(0f, 0.3f).OnComplete(() => fade.SceneObject.SetActive(false));
        });
    }

    int crossFades;

    void CrossFade(Engine.Image cover, RawImage picture, Action? onComplete_, Panel? leaving)
    {
        // a fade started while another runs takes the picture over; the older one's end leaves it
        int mine = ++crossFades;
        // the clear cover takes the taps from now on, as the white one does
        cover.Alpha = 0;
        cover.SceneObject.SetActive(true);
        picture.Alpha = 0;
        picture.SceneObject.SetActive(true);
        this.StartRoutine(TakeLastPicture(picture, leaving));
        // the same tween clock as the white fade (on the clear cover), so the switch comes at the
        // same moment
        cover.TweenAlpha(0f, 0.3f).OnComplete(() =>
        {
            onComplete_?.Invoke();
            if (mine != crossFades) return;
            picture.Alpha = picture.texture != null ? 1f : 0f;
            picture.TweenAlpha(0f, 0.3f).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                if (mine != crossFades) return;
                picture.SceneObject.SetActive(false);
                cover.SceneObject.SetActive(false);
                ReleasePicture(picture);
            });
        });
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
