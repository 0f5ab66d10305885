using System.Numerics;
using Engine;
using Nuvo.Common;

namespace Game.Content;

/// <summary>The pieces every scene of the game stands on, built in this one place for the game
/// scene, the toolkit, the scene browser and the tests: the shared effects on their layer above
/// the panels, the sound manager, the panels' canvas with the panel manager, and the ads'
/// start-up.</summary>
public static class ScenePieces
{
    /// <summary>The shared effects and the sound manager.</summary>
    public static (ResourcesData resources, SoundManager sound) BuildShared() =>
        (BuildResourcesData(), BuildSoundManager());

    /// <summary>The canvas the panels live on, drawn first; bare, for a panel looked at alone.</summary>
    public static SceneObject BuildPanelCanvas()
    {
        var hud = new SceneObject("HUDSystem", ui: true);
        hud.AddComponent<Canvas>().SortOrder = 0;
        return hud;
    }

    /// <summary>The panel manager on the panels' canvas; <paramref name="skipIntro"/> leaves the
    /// first panel to the caller.</summary>
    public static HUDSystem BuildPanels(bool skipIntro = false)
    {
        var panels = BuildPanelCanvas().AddComponent<HUDSystem>();
        panels.skipIntro = skipIntro;
        return panels;
    }

    /// <summary>The ads' start-up: the ads facade, kept across scene loads.</summary>
    public static Nuvo.Ads.Bootstrap BuildAds() => new SceneObject("Bootstrap").AddComponent<Nuvo.Ads.Bootstrap>();

    /// <summary>The shared effects on their own layer above the panels.</summary>
    public static ResourcesData BuildResourcesData()
    {
        Image fade = null!;
        RawImage cross = null!;
        ParticleBurst star = null!;
        Sparkle mouse = null!;
        var o = new SceneObject("ResourcesData", ui: true);
        o.AddComponent<Canvas>().SortOrder = 10;
        o.Nest(r =>
        {
            fade = Ui.Fill(r, "WhiteFade", null, Color.White, raycast: true).Hidden();
            cross = Ui.Stretch(r, "CrossFade").AddComponent<RawImage>().Hidden();
            star = Ui.Node(r, "EffectStar").AddComponent<ParticleBurst>();
            mouse = Ui.Node(r, "EffectMouse").AddComponent<Sparkle>();
        });

        fade.Alpha = 0;
        cross.raycastTarget = false;
        star.sprite = Art.Get("ui/star_fx");
        star.tints = new[] { Color.White, Palette.Butter, Palette.Pink, Palette.Sky, Palette.Mint };
        star.size = 80;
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
