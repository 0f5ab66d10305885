/*
 * Builds the object trees of the screens outside play. Register files each builder method as a
 * template under a resource name. A builder makes a stretched root, adds the panel component that
 * will run the screen, creates the children inside Nest callbacks and keeps the needed ones in
 * locals. Those locals start as null and are handed to the panel's fields only after Nest has
 * returned, so a child that is renamed or moved still reaches its panel, while one that is never
 * assigned reaches it as null. Button, Character, Level and the row helpers carry the pieces that
 * several screens share.
 */
using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>The templates of the screens outside play: intro, home, mode selection, settings
/// and rate-us. Every thing is named so tests and scripted play can find it.</summary>
public static class MenuTemplates
{
    /// <summary>
    /// Passes the builder methods themselves, not finished trees. The first string is the key a
    /// screen is loaded by and the second the template's own name; the gate takes its key from
    /// ParentalGate so that the two can't drift apart.
    /// </summary>
    public static void Register(World w)
    {
        w.Resources.Register("UI/IntroPanel", new Template("IntroPanel", Intro));
        w.Resources.Register("UI/HomePanel", new Template("HomePanel", Home));
        w.Resources.Register("UI/SelectModePanel", new Template("SelectModePanel", SelectMode));
        w.Resources.Register("UI/SettingPopup", new Template("SettingPopup", Settings));
        w.Resources.Register("UI/RateUsPopup", new Template("RateUsPopup", RateUs));
        w.Resources.Register(ParentalGate.TemplateName, new Template("ParentalGate", Gate));
    }

    /// <summary>A round button of the game: a picture with the game's button behaviour.</summary>
    public static ButtonBase Button(Transform parent, string name, string art, Vector2 pos, Vector2? anchor = null, float size = 0)
    {
        var sprite = Art.Get(art);
        // A positive size is the wanted width, and the height follows in proportion: art of 256 x
        // 128 with size 128 gets the factor 0.5 and becomes 128 x 64. Zero passes no size at all.
        // The Max keeps a sprite without a width from causing a division by zero.
        var img = Ui.Image(parent, name, sprite, pos, size > 0 ? sprite.NativeSize * (size / MathF.Max(sprite.NativeSize.X, 1)) : null, anchor: anchor, raycast: true);
        // Nearly transparent pixels do not count as a hit, so the empty corners around round art
        // do not take the tap.
        img.alphaHitTestMinimumThreshold = 0.1f;
        return img.SceneObject.AddComponent<ButtonBase>();
    }

    const string IntroBackground = "scene/bg/intro", Logo = "ui/logo", Hand = "ui/hand";
    /// <summary>
    /// Only index 1 gives Tobik; any other number gives Nessa, so a wrong index shows a character
    /// instead of failing.
    /// </summary>
    static string CharacterArt(int index) => $"characters/{(index == 1 ? "tobik" : "nessa")}/idle_00";

    /// <summary>The pictures of the first screen (the intro): made first at start-up.</summary>
    public static readonly string[] IntroArt = [IntroBackground, Logo, CharacterArt(1), CharacterArt(2), Hand];

    /// <summary>
    /// The pivot lies at 6% of the height, about 22 of the 360 units above the picture's lower
    /// edge, and that point is what lands on the feet position. The index chooses the art here and
    /// is also handed to CharacterIntro, so the two agree.
    /// </summary>
    static CharacterIntro Character(Transform parent, string name, int index, Vector2 feet, bool startLeft)
    {
        var img = Ui.Image(parent, name, Art.Get(CharacterArt(index)), feet, new Vector2(300, 360), pivot: new Vector2(0.5f, 0.06f));
        var c = img.SceneObject.AddComponent<CharacterIntro>();
        c.anim = img;
        c.indexChar = index;
        c.isJumpLeft = startLeft;
        return c;
    }

    static SceneObject Intro()
    {
        var root = Ui.Stretch(null, "IntroPanel");
        var panel = root.AddComponent<IntroPanel>();
        ButtonBase button = null!;
        Image fade = null!;
        AudioSource boy = null!, girl = null!;
        root.Nest(r =>
        {
            Ui.Background(r, "Background", Art.Get(IntroBackground));
            Ui.Image(r, "Logo", Art.Get(Logo), new Vector2(0, 120)).SceneObject.With<Bob>(b => { b.height = 18; b.period = 2.6f; });
            Character(r, "Tobik", 1, new Vector2(-640, -470), true);
            Character(r, "Nessa", 2, new Vector2(640, -470), false);
            Ui.Image(r, "TapHint", Art.Get(Hand), new Vector2(40, -330)).SceneObject.With<Bob>(b => { b.height = -22; b.scale = 0.92f; b.period = 1.1f; });
            // The whole screen is the button: a clear fill without a sprite that still takes taps.
            // It comes after the pictures so that it lies over them.
            button = Ui.Fill(r, "ButtonIntro", null, Color.Clear, raycast: true).SceneObject.AddComponent<ButtonBase>();
            // Made after the button, so it covers everything seen and tapped before it. It starts
            // opaque black, and the panel receives it below as fadeBlack.
            fade = Ui.Fill(r, "FadeBlack", null, Color.Black, raycast: true);
            boy = Voice(r, "HelloBoy");
            girl = Voice(r, "HelloGirl");
        });
        // The button has no picture of its own, so there is nothing to scale on a press.
        button.isClickScale = false;
        button.invokeOnce = true; // a second tap during the fade to black would switch twice
        panel.ButtonIntro = button;
        panel.fadeBlack = fade;
        panel.helloBoy = boy;
        panel.helloGirl = girl;
        return root;
    }

    /// <summary>
    /// The one string is both the node's name and the name of the sound, so renaming the node
    /// through it also changes which clip is looked up.
    /// </summary>
    static AudioSource Voice(Transform parent, string clip)
    {
        var o = Ui.Node(parent, clip);
        var s = o.AddComponent<AudioSource>();
        s.Clip = Sounds.Clip(clip);
        return s;
    }

    /// <summary>
    /// Anchored to the parent's top right corner, so the negative offsets lead inwards and the cog
    /// keeps its distance from that corner at any window size. Home and mode selection share it and
    /// therefore show it in the same place.
    /// </summary>
    static ButtonBase SettingsButton(Transform parent) =>
        Button(parent, "ButtonSetting", "ui/btn_settings", new Vector2(-120, -110), anchor: new Vector2(1, 1));

    static SceneObject Home()
    {
        var root = Ui.Stretch(null, "HomePanel");
        var panel = root.AddComponent<HomePanel>();
        ButtonBase play = null!, setting = null!;
        root.Nest(r =>
        {
            Ui.Background(r, "Background", Art.Get("scene/bg/home"));
            var logo = Ui.Image(r, "Logo", Art.Get(Logo), new Vector2(0, 190));
            logo.Transform.LocalScale = new Vector3(0.78f);
            logo.SceneObject.With<Bob>(b => { b.height = 12; b.period = 3f; });
            Character(r, "Tobik", 1, new Vector2(-660, -470), true);
            Character(r, "Nessa", 2, new Vector2(660, -470), false);
            play = Button(r, "ButtonPlay", "ui/btn_play", new Vector2(0, -250));
            // The button's own scale is its press feedback; the idle pulse plays on its picture, a
            // child, so the two multiply instead of the pulse overwriting the press.
            var playArt = play.GetComponent<Image>()!;
            playArt.Nest(p =>
            {
                // The child repeats the button's sprite and size so that it covers it exactly.
                // With a height of 0 the Bob only pulses the scale and does not move the picture.
                Ui.Image(p, "Picture", playArt.sprite, Vector2.Zero, playArt.Rect.SizeDelta).SceneObject.With<Bob>(b => { b.height = 0; b.scale = 1.06f; b.period = 1.4f; });
            });
            // Hides the button's own picture, which would otherwise show still behind the pulsing
            // copy. The Image itself has to stay, as it was made to take the taps.
            playArt.color = Color.Clear;
            setting = SettingsButton(r);
            PromoIconTemplates.IconRow(r, new Vector2(48, -44));
        });
        panel.buttonPlay = play;
        panel.buttonSetting = setting;
        return root;
    }

    static SceneObject SelectMode()
    {
        var root = Ui.Stretch(null, "SelectModePanel");
        var panel = root.AddComponent<SelectModePanel>();
        ButtonBase slushy = null!, cream = null!, setting = null!;
        root.Nest(r =>
        {
            Ui.Background(r, "Background", Art.Get("scene/bg/select"));
            Ui.Image(r, "Ribbon", Art.Get("ui/ribbon"), new Vector2(0, 410)).Nest(b =>
            {
                // the banner's middle band (about 480 x 90 of its 700 x 140) carries the title
                Ui.Label(b, "Title", "Pick a treat!", 62, new Vector2(0, 6), new Vector2(480, 90));
            });
            slushy = Button(r, "ButtonSlushy", "ui/mode_slushy", new Vector2(-330, -40));
            slushy.SceneObject.With<Bob>(b => { b.height = 10; b.period = 2.2f; });
            cream = Button(r, "ButtonCream", "ui/mode_cream", new Vector2(330, -40));
            // Same period as the other button but started half a second later, a little under a
            // quarter of the 2.2 second cycle, so the two do not rise and fall together.
            cream.SceneObject.With<Bob>(b => { b.height = 10; b.period = 2.2f; b.delay = 0.5f; });
            setting = SettingsButton(r);
            // Scaling works around the pivot near the feet, so the smaller character (240 x 288
            // instead of 300 x 360) still stands at the given height.
            Character(r, "Tobik", 1, new Vector2(-800, -480), true).Transform.LocalScale = new Vector3(0.8f);
            Character(r, "Nessa", 2, new Vector2(800, -480), false).Transform.LocalScale = new Vector3(0.8f);
        });
        panel.buttonSlushy = slushy;
        panel.buttonCream = cream;
        panel.buttonSetting = setting;
        return root;
    }

    /// <summary>A dimmed cover that keeps taps from reaching the screen below a popup.</summary>
    static void Dim(Transform root) => Ui.Fill(root, "Dim", null, new Color(0.18f, 0.08f, 0.16f, 0.5f), raycast: true);

    /// <summary>The settings are for the grown-ups: a plain card, large words and digits, three
    /// rows (music, sounds, calm motion) each with its switch, the first two with a level.</summary>
    static SceneObject Settings()
    {
        var root = Ui.Stretch(null, "SettingPopup");
        var panel = root.AddComponent<SettingPopup>();
        // The heights of the three rows' middles, measured from the middle of the content. Switch,
        // label and level of a row all take the same constant, so a row moves as a whole.
        const float music = 150, sounds = -50, motion = -250;
        ButtonBase soundOn = null!, soundOff = null!, sfxOn = null!, sfxOff = null!, motionOn = null!, motionOff = null!, close = null!;
        LevelSlider musicLevel = null!, soundLevel = null!;
        SceneObject content = null!;
        root.Nest(r =>
        {
            Dim(r);
            // The card and its controls have a node of their own beside the dim cover. The panel
            // gets this node as its content, so it can be animated while the cover stays put.
            content = Ui.Node(r, "Content", new Vector2(0, -10), new Vector2(1400, 900)).Nest(c =>
            {
                Ui.Image(c, "Card", Art.Get("ui/settings_card"), Vector2.Zero, raycast: true);
                // Uses the same art as the settings button but is only a heading here, so it must
                // not take taps.
                Ui.Image(c, "Cog", Art.Get("ui/btn_settings"), new Vector2(0, 330)).raycastTarget = false;
                // The on and off buttons of a row lie on the same spot and the template hides
                // neither; the panel gets both of each pair and decides which one is seen.
                soundOn = RowButton(c, "ButtonSoundOn", "ui/btn_music_on", music);
                soundOff = RowButton(c, "ButtonSoundOff", "ui/btn_music_off", music);
                sfxOn = RowButton(c, "ButtonSFXOn", "ui/btn_sfx_on", sounds);
                sfxOff = RowButton(c, "ButtonSFXOff", "ui/btn_sfx_off", sounds);
                RowLabel(c, "MusicLabel", "Music", music);
                RowLabel(c, "SoundLabel", "Sounds", sounds);
                musicLevel = Level(c, "MusicLevel", AudioChannel.Music, music);
                soundLevel = Level(c, "SoundLevel", AudioChannel.Effects, sounds);
                Ui.Image(c, "MotionIcon", Art.Get("ui/btn_motion"), new Vector2(RowX, motion)).Transform.LocalScale = new Vector3(0.85f);
                // The width moves the label's middle, not its left edge: 400 puts the middle at
                // -250 and the text from -450 to -50, which ends before the switch at 60. With the
                // default 300 it spans -450 to -150.
                RowLabel(c, "MotionLabel", "Calm motion", motion, width: 400);
                motionOn = Button(c, "ButtonMotionOn", "ui/switch_on", new Vector2(60, motion));
                motionOff = Button(c, "ButtonMotionOff", "ui/switch_off", new Vector2(60, motion));
                close = Button(c, "ButtonClose", "ui/btn_close", new Vector2(630, 380));
                // the maker's other games, for the grown-ups: one beside the last row, all of them at the
                // top left beside the cog (clear of every switch, and far from the close button)
                PromoIconTemplates.NativeItem(c, new Vector2(400, -250), 360);
                PromoIconTemplates.Group(c, new Vector2(-420, 330));
            });
        });
        panel.buttonSoundOn = soundOn;
        panel.buttonSoundOff = soundOff;
        panel.buttonSFXOn = sfxOn;
        panel.buttonSFXOff = sfxOff;
        panel.sliderMusic = musicLevel;
        panel.sliderSFX = soundLevel;
        panel.buttonMotionOn = motionOn;
        panel.buttonMotionOff = motionOff;
        panel.buttonClose = close;
        panel.content = content.Transform;
        return root;
    }

    /// <summary>
    /// The middle of the leftmost column, shared by the switches and the motion icon. The labels
    /// start at -450, so a wider icon here needs their start moved too.
    /// </summary>
    const float RowX = -540;

    static ButtonBase RowButton(Transform parent, string name, string art, float y)
    {
        var b = Button(parent, name, art, new Vector2(RowX, y));
        b.Transform.LocalScale = new Vector3(0.85f);
        return b;
    }

    /// <summary>A row's name, starting right of its switch.</summary>
    static void RowLabel(Transform parent, string name, string text, float y, float width = 300) =>
        Ui.Label(parent, name, text, 62, new Vector2(-450 + width / 2, y), new Vector2(width, 100), align: TextAnchor.MiddleLeft);

    /// <summary>A level from 0 to 100: the bar takes the finger a knob's height above and below it.</summary>
    static LevelSlider Level(Transform parent, string name, AudioChannel channel, float y)
    {
        Image fill = null!, knob = null!;
        // The bar is the object that takes the finger and later carries both components; the fill
        // and the knob are its children, with the knob last so that it lies over the fill.
        var bar = Ui.Image(parent, name, Art.Get("ui/slider_bar"), new Vector2(150, y), raycast: true).Nest(b =>
        {
            fill = Ui.Fill(b, "Fill", Art.Get("ui/slider_fill"), Color.White);
            knob = Ui.Image(b, "Knob", Art.Get("ui/level_knob"), Vector2.Zero, new Vector2(110, 110));
        });
        // The box spans 505 to 655, and the text is aligned right, so the percent sign keeps its
        // place when the number gets shorter.
        var digits = Ui.Label(parent, name + "Digits", "100%", 62, new Vector2(580, y), new Vector2(150, 100), align: TextAnchor.MiddleRight);
        // Gives a touch area of 640 x 130 around x 150, so it ends at 470, before the digits begin
        // at 505.
        bar.minHitSize = new Vector2(520 + 120, 130); // the knob overhangs both ends
        // A filled image is cut off at its amount instead of being squeezed, so the art keeps its
        // shape at low levels.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        var slider = bar.SceneObject.AddComponent<Slider>();
        // The range is 0 to 100, so the slider's value is already the percentage.
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.handleRect = knob.Rect;
        // Sits on the same object as the Slider. The Slider is given only the knob to move; the
        // fill and the digits go to this component.
        var level = bar.SceneObject.AddComponent<LevelSlider>();
        level.slider = slider;
        level.channel = channel;
        level.digits = digits;
        level.fill = fill;
        return level;
    }

    static SceneObject RateUs()
    {
        var root = Ui.Stretch(null, "RateUsPopup");
        var panel = root.AddComponent<RateUsPopup>();
        // The lists are filled in star order, so entry 0 belongs to star 1 and entry 4 to star 5.
        // The panel receives them as arrays in that order.
        var starButtons = new List<Engine.Button>();
        var lit = new List<SceneObject>();
        var thanks = new List<SceneObject>();
        SceneObject main = null!, low = null!;
        ButtonBase maybe = null!;
        root.Nest(r =>
        {
            Dim(r);
            main = Ui.Node(r, "MainRate", new Vector2(0, 20), new Vector2(1000, 700)).Nest(m =>
            {
                Ui.Image(m, "Card", Art.Get("ui/popup"), Vector2.Zero, raycast: true);
                Ui.Label(m, "Question", "Do you like our game?", 74, new Vector2(0, 170), new Vector2(900, 120));
                var off = Art.Get("ui/star_off");
                for (int i = 1; i <= 5; i++)
                {
                    // The node's name is the star's number, "1" to "5", written without regard to
                    // the device's language. Star 3 is in the middle: the five stand at x -320,
                    // -160, 0, 160 and 320.
                    starButtons.Add(Ui.ImageButton(m, i.ToString(System.Globalization.CultureInfo.InvariantCulture), off, new Vector2((i - 3) * 160, -10), off.NativeSize).Nest(s =>
                    {
                        // The lit star lies over the grey one and starts hidden, so the question
                        // opens with no star given.
                        lit.Add(Ui.Image(s, "On", Art.Get("ui/star_on"), Vector2.Zero).Hidden().SceneObject);
                    }));
                }
                maybe = Button(m, "ButtonMaybe", "ui/btn_close", new Vector2(0, -230));
            });
            // The second card starts hidden as a whole, so only the question shows at first.
            low = Ui.Node(r, "LowRate", new Vector2(0, 20), new Vector2(800, 560)).Nest(l =>
            {
                Ui.Image(l, "Card", Art.Get("ui/popup_small"), Vector2.Zero, raycast: true);
                Ui.Label(l, "Thanks", "Thank you!", 84, new Vector2(0, 120), new Vector2(700, 120));
                // five grey slots, the given stars lit over them (as in the question), so two stars do
                // not stand alone on the left of the card
                for (int i = 1; i <= 5; i++)
                {
                    var slot = Ui.Image(l, "Star" + i, Art.Get("ui/star_off"), new Vector2((i - 3) * 130, -60)).Nest(s =>
                    {
                        // Unlike the question's stars, these are not hidden one by one; they stay
                        // unseen only because the card around them is.
                        thanks.Add(Ui.Image(s, "On", Art.Get("ui/star_on"), Vector2.Zero).SceneObject);
                    });
                    slot.Transform.LocalScale = new Vector3(0.85f);
                }
            }).Hidden();
        });
        // All five stars get the same method, and no star number is passed here.
        foreach (var b in starButtons) b.onClick.AddListener(panel.ButtonStarClicked);
        panel.stars = lit.ToArray();
        panel.maybe = maybe;
        panel.mainRate = main;
        panel.starsFrame2 = thanks.ToArray();
        panel.lowRate = low;
        return root;
    }

    /// <summary>The grown-ups' gate: a plain card, the sum in large digits, the answer slots and
    /// a calculator's keypad (1 2 3 / 4 5 6 / 7 8 9 / 0 and the tick); no sparkle, no character,
    /// nothing that bobs.</summary>
    static SceneObject Gate()
    {
        var root = Ui.Stretch(null, "ParentalGate");
        // A canvas of its own with a fixed sort order places the gate among the other canvases by
        // that number, not by its place in the tree.
        root.AddComponent<Canvas>().SortOrder = ParentalGate.SortOrder;
        var gate = root.AddComponent<ParentalGate>();
        const float key = 128, gap = 18;
        var slots = new Text[3];
        // Indexed by the digit itself, not by the place on the keypad: keys[0] is the zero in the
        // bottom row.
        var keys = new ButtonBase[10];
        ButtonBase beside = null!, ok = null!, close = null!;
        Text question = null!;
        SceneObject content = null!;
        root.Nest(r =>
        {
            // a tap beside the card closes the gate, as the close button does
            beside = Ui.Fill(r, "Dim", null, new Color(0.18f, 0.08f, 0.16f, 0.72f), raycast: true).SceneObject.AddComponent<ButtonBase>();
            content = Ui.Node(r, "Content", Vector2.Zero, new Vector2(1100, 760)).Nest(c =>
            {
                // The card has to take taps: otherwise one that misses a key would fall through to
                // the cover behind and close the gate.
                Ui.Image(c, "Card", Art.Get("ui/gate_card"), Vector2.Zero, raycast: true);
                Ui.Label(c, "Title", "For grown-ups", 60, new Vector2(-250, 250), new Vector2(520, 90));
                Ui.Label(c, "Hint", "Add the numbers, then tap the tick.", 34, new Vector2(-250, 175), new Vector2(520, 60));
                question = Ui.Label(c, "Question", "", 104, new Vector2(-250, 40), new Vector2(560, 140));
                for (int i = 0; i < slots.Length; i++)
                {
                    // The middle slot shares its x of -250 with the question above, and the other
                    // two stand 125 to either side. The digit is an empty label inside the box,
                    // kept for the gate to fill.
                    var box = Ui.Image(c, "Answer" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Art.Get("ui/white"), new Vector2(-250 + (i - 1) * 125, -150), new Vector2(105, 130)).Nest(b =>
                    {
                        slots[i] = Ui.Label(b, "Digit", "", 96, new Vector2(0, 4), new Vector2(105, 130));
                    });
                    box.color = new Color(0.94f, 0.91f, 0.96f, 1f);
                }
                for (int d = 0; d <= 9; d++)
                {
                    int index = d == 0 ? 10 : d - 1; // the keypad's place: 1 2 3 / 4 5 6 / 7 8 9 / _ 0 tick
                    // The remainder by 3 gives the column and the quotient the row, with 146 (key
                    // plus gap) from one key to the next. Digit 7 has index 6: column 0, row 2, so
                    // x 104 and y -72. Zero has index 10: column 1, row 3, so x 250 and y -218.
                    var pos = new Vector2(250 + (index % 3 - 1) * (key + gap), 220 - (index / 3) * (key + gap));
                    var digit = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    keys[d] = Button(c, "Key" + digit, "ui/gate_key", pos, size: key).Nest(k =>
                    {
                        Ui.Label(k, "Digit", digit, 74, new Vector2(0, 4), new Vector2(key, key));
                    });
                }
                // Takes place 11 of the same grid, column 2 of row 3, right of the zero. The
                // position is written out here, so a change to the grid above must be repeated.
                ok = Button(c, "KeyOk", "ui/gate_ok", new Vector2(250 + (key + gap), 220 - 3 * (key + gap)), size: key);
                close = Button(c, "ButtonClose", "ui/btn_close", new Vector2(505, 335));
            });
        });
        // The cover fills the screen, so it neither scales nor clicks like a button when tapped.
        beside.isClickScale = false;
        beside.playSoundClick = false;
        foreach (var k in keys) k.activeScale = 1.03f;
        ok.activeScale = 1.03f;
        gate.buttonBeside = beside;
        gate.questionText = question;
        gate.answerSlots = slots;
        gate.digitKeys = keys;
        gate.okKey = ok;
        gate.buttonClose = close;
        gate.content = content.Transform;
        // Unlike the other builders here, this one returns its root switched off, so whoever opens
        // the gate has to activate it.
        root.SetActive(false);
        return root;
    }
}
