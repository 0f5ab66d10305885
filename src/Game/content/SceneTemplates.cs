using System.Numerics;
using Engine;
using Nuvo.Common;

namespace Game.Content;

/// <summary>The two scenes of the game: the first scene, with start-up, and the game scene with
/// the shared resources, the sound manager and the panel manager. Also the sound manager's and
/// the shared effects' set-up, built as a designer would lay them out.</summary>
public static class SceneTemplates
{
    public const string FirstScene = "FirstScene", GameScene = "GameScene";

    public static void Register(World w)
    {
        w.Scenes.Register(FirstScene, () =>
        {
            var o = new SceneObject("FirstSceneInit");
            var init = o.AddComponent<FirstSceneInit>();
            init.nextScene = GameScene;
        });
        w.Scenes.Register(GameScene, BuildGameScene);
    }

    public static void BuildGameScene()
    {
        BuildResourcesData();
        BuildSoundManager();
        new SceneObject("IdleHint").AddComponent<IdleHint>();
        var hud = new SceneObject("HUDSystem", ui: true);
        hud.AddComponent<Canvas>().SortOrder = 0;
        hud.AddComponent<HUDSystem>();
        hud.AddComponent<BackKey>();
        new SceneObject("FirebaseManager").AddComponent<FirebaseManager>();
        new SceneObject("Bootstrap").AddComponent<Nuvo.Ads.Bootstrap>();
        GameAnalytics.Sink = (name, parameter, value) =>
            Nuvo.Platform.SandboxAnalytics.Current.LogEvent(name, new Nuvo.Platform.AnalyticsParameter(parameter, value));
    }

    /// <summary>The shared effects on their own layer above the panels.</summary>
    public static ResourcesData BuildResourcesData()
    {
        var o = new SceneObject("ResourcesData", ui: true);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        var fade = Ui.Fill(o.Transform, "WhiteFade", null, Color.White, raycast: true);
        fade.Alpha = 0;
        fade.SceneObject.SetActive(false);
        var cross = Ui.Stretch(o.Transform, "CrossFade").AddComponent<RawImage>();
        cross.raycastTarget = false;
        cross.SceneObject.SetActive(false);
        var star = Ui.Node(o.Transform, "EffectStar").AddComponent<ParticleBurst>();
        star.sprite = Art.Get("ui/star_fx");
        star.tints = new[] { Color.White, Palette.Butter, Palette.Pink, Palette.Sky, Palette.Mint };
        star.size = 80;
        var mouse = Ui.Node(o.Transform, "EffectMouse").AddComponent<Sparkle>();
        mouse.sprite = Art.Get("ui/sparkle_fx");
        var rd = o.AddComponent<ResourcesData>();
        rd.effectStar = star;
        rd.effectMouse = mouse;
        rd.whiteFade = fade;
        rd.crossFade = cross;
        return rd;
    }

    public static SoundManager BuildSoundManager()
    {
        var o = new SceneObject("SoundManager");
        var sm = o.AddComponent<SoundManager>();
        AudioSource Src(string name, string? clip, float volume = 1f, bool loop = false)
        {
            var c = new SceneObject(name);
            c.Transform.SetParent(o.Transform);
            var s = c.AddComponent<AudioSource>();
            if (clip != null) s.Clip = Sounds.Clip(clip);
            s.Volume = volume;
            s.Loop = loop;
            return s;
        }
        // The theme is long to make: it joins its source when ready instead of holding up the first screen.
        sm.themeSound = Src("Theme", null, 0.8f, loop: true);
        sm.SetThemeWhenReady(Sounds.ClipLater(Audio.SoundBank.Theme));
        sm.themeSound.channel = AudioChannel.Music;
        sm.ButtonSound = Src("ButtonClick", "ButtonClick");
        sm.pouringSound = Src("Pouring", "Pouring");
        sm.DoneSound = Src("DoneSomething", "DoneSomething");
        sm.DropSound = Src("DropSomeThing", "DropSomeThing");
        sm.BlendSound = Src("BlendSound", "BlendSound");
        sm.PourDispenser = Src("PourDispenser", "PourDispenser");
        sm.TakePicture = Src("TakePicture", "TakePicture");
        sm.Fridge = Src("FridgeCloseOpen", "FridgeCloseOpen");
        sm.Freeze = Src("Freeze", "Freeze");
        sm.Drinking = Src("Drinking", "Drinking");
        sm.DrinkWithStraw = Src("DrinkWithStraw", "DrinkWithStraw_0");
        sm.VoiceOver = Src("VoiceOver", "VoiceOver_0");
        sm.DestroyFruit = Src("DestroyFruit", "DestroyFruit");
        sm.Incorrect = Src("Incorrect", "Incorrect");
        sm.Eat = Src("Eat", "Eat");
        sm.Howl = Src("Howl", "Howl");
        sm.Laugh = Src("Laugh", "Laugh");
        sm.Scrap = Src("Scrap", "Scrap");
        sm.DrinkWithStrawClip = Audio.SoundBank.DrinkWithStrawNames.Select(Sounds.Clip).OfType<AudioClip>().ToArray();
        sm.VoiceOverClip = Audio.SoundBank.VoiceOverNames.Select(Sounds.Clip).OfType<AudioClip>().ToArray();
        return sm;
    }
}

