using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>The juice-making scenes of the drink mode: making ice ("Drink/Session2") and cutting,
/// pouring and blending ("Drink/Session3"). Both are laid out on the 1920x1080 reference canvas
/// (y up, from the centre) and are meant to cover their panel. Distances that decide a drop are
/// world units (108 canvas units each): the tray must come within 1.1 (119 canvas units) of the
/// fridge's centre, a bowl within 4.5 (486) of the jar's centre.</summary>
public static class DrinkMakeTemplates
{
    public const string Session2Name = "Drink/Session2", Session3Name = "Drink/Session3";

    public static void Register(World w)
    {
        w.Resources.Register(Session2Name, new Template("Session2", BuildSession2));
        w.Resources.Register(Session3Name, new Template("Session3", BuildSession3));
    }

    // ---------------------------------------------------------------- make ice

    /// <summary>The fridge's pictures are drawn at this size; it grows to 1.35 while freezing.</summary>
    const float FridgeLook = 0.7f;
    static readonly Vector2 FridgeIn = new(560, 40), FridgeOut = new(1500, 40);
    static readonly Vector2 TrayPlace = new(-200, -190);
    static readonly Vector2 BottleIn = new(-40, 190), BottleOut = new(900, 950);

    static SceneObject BuildSession2()
    {
        var root = Ui.Stretch(null, "Session2");
        var s = root.AddComponent<Session2>();
        RectTransform trays = null!;
        SceneObject pick = null!, make = null!, fridgeOut = null!, bottleOut = null!, trayPre = null!;
        SceneObject tutPick = null!, tut1 = null!, tut2 = null!;
        Fridge fridge = null!;
        WaterBottle bottle = null!;
        Image trayImg = null!, stream = null!;
        var waters = new Image[3];
        root.Nest(r =>
        {
            Ui.Background(r, "Background", Art.Get("scene/bg/makeice"));
            // tray choice: a snapping carousel of the three trays
            pick = Ui.Stretch(r, "GroupPickTray").Nest(p =>
            {
                (trays, _) = Ui.Carousel(Ui.Hit(p, "TrayView", new Vector2(0, -40), new Vector2(1500, 460)), "ContentTrays", 440, 60,
                    "TrayScrollbar", new Vector2(0, -330), new Vector2(1500, 10), 1.15f, 0.75f, masked: true);
                // a lost child's hint (the tutorial has none here): tap the tray in the middle
                tutPick = Ui.HintStep(p, "TutPickTray", new Vector2(40, -90), new Vector2(20, -50)).Hidden();
                trayPre = new Template("ItemTrayPick", BuildTrayItem).Instantiate(p).Hidden();
            }).Hidden();
            // make ice: fridge, tray, stream and bottle (built inactive: the bottle comes in and the
            // fridge takes its places when the group first shows)
            make = Ui.Stretch(r, "GroupMakeIce").Nest(m =>
            {
                fridgeOut = Ui.Node(m, "FridgeOut", FridgeOut);
                fridge = BuildFridge(m);
                trayImg = Ui.Image(m, "IceTray", Art.Get("catalogue/trays/tray_0"), TrayPlace, raycast: true).Nest(t =>
                {
                    for (int i = 0; i < waters.Length; i++)
                        waters[i] = Ui.Image(t, "TrayWater_" + (i + 1), Art.Get($"catalogue/trays/water_{i}"));
                });
                stream = Ui.Image(m, "WaterStream", Art.Get("scene/water_stream"), BottleIn + new Vector2(-145, 53), new Vector2(40, 370), pivot: new(0.5f, 1f)).Hidden();
                bottleOut = Ui.Node(m, "BottleOut", BottleOut);
                bottle = BuildBottle(m);
                // hints: press the bottle; drag the tray into the fridge
                tut1 = Ui.HintStep(m, "TutStep1", BottleIn + new Vector2(60, -40), BottleIn + new Vector2(30, -10)).Hidden();
                tut2 = Ui.HintStep(m, "TutStep2", TrayPlace + new Vector2(40, -60), FridgeIn + new Vector2(40, -60)).Hidden();
            }).Hidden();
        });

        trayImg.alphaHitTestMinimumThreshold = 0.1f;
        var tray = trayImg.SceneObject.AddComponent<IceTray>();
        tray.image = trayImg;
        tray.frige = fridge;
        tray.hint = tut2;
        fridge.iceTray = tray;
        fridge.posOut = fridgeOut.Transform;
        var anim = trayImg.SceneObject.AddComponent<Animator>();
        for (int i = 0; i < waters.Length; i++)
        {
            var water = waters[i];
            water.type = ImageType.Filled;
            water.fillMethod = FillMethod.Vertical;
            water.fillOrigin = FillOrigin.BottomOrLeft;
            water.fillAmount = 0;
            string parameter = "isPouring" + (i + 1);
            anim.AddState(new PropertyState("Fill" + (i + 1), a => a.GetBool(parameter), Session2.PouringSeconds, f => water.fillAmount = f));
        }
        anim.AddState(new PropertyState("Empty", null, 1f, _ => { }));
        bottle.animIceTray = anim;
        bottle.waterPour = stream.SceneObject;
        bottle.posOut = bottleOut.Transform;

        s.groupPickTray = pick;
        s.contentTrays = trays;
        s.tutPickTray = tutPick;
        s.itemTrayPre = trayPre.GetComponent<ItemIceTrayPick>();
        s.groupMakeIce = make;
        s.fridge = fridge;
        s.iceTray = tray;
        s.waterBottle = bottle;
        s.tutStep1 = tut1;
        s.tutStep2 = tut2;
        return root;
    }

    static SceneObject BuildTrayItem()
    {
        Image lockImg = null!;
        var img = Ui.Image(null!, "ItemTray", Art.Get("catalogue/trays/tray_0"), Vector2.Zero, new Vector2(440, 244), raycast: true).Nest(t =>
            lockImg = Ui.Image(t, "Lock", Art.Get("ui/lock"), new Vector2(150, 80)).Hidden());

        img.preserveAspect = true;
        var item = img.SceneObject.AddComponent<ItemIceTrayPick>();
        item.imageTray = img;
        item.btnItem = img.SceneObject.AddComponent<ButtonBase>();
        item.btnItem.isClickScale = false; // the carousel scales the items
        item.lockGroup = lockImg.SceneObject;
        return img.SceneObject;
    }

    static Fridge BuildFridge(Transform parent)
    {
        float k = FridgeLook;
        Image door = null!, frost = null!, sliderBar = null!, fill = null!, knob = null!;
        var body = Ui.Image(parent, "Fridge", Art.Get("scene/fridge_body"), FridgeIn, new Vector2(520, 760) * k).Nest(f =>
        {
            // the door hangs on its left edge: turned 180 degrees about y it opens to the left
            door = Ui.Image(f, "FridgeDoor", Art.Get("scene/fridge_door"), new Vector2(-220, 10) * k, new Vector2(440, 600) * k, pivot: new(0, 0.5f));
            frost = Ui.Image(f, "FridgeFrost", Art.Get("scene/fridge_frost"), Vector2.Zero, new Vector2(520, 760) * k);
            sliderBar = Ui.Image(f, "SliderTime", Art.Get("ui/slider_bar"), new Vector2(0, 760 * k / 2 + 60), new Vector2(400, 46)).Nest(bar =>
            {
                fill = Ui.Image(bar, "SliderFill", Art.Get("ui/slider_fill"), Vector2.Zero, new Vector2(400, 46));
                knob = Ui.Image(bar, "SliderKnob", Art.Get("ui/slider_knob"), Vector2.Zero, new Vector2(80, 80));
            });
        });
        var fridge = body.SceneObject.AddComponent<Fridge>();
        fridge.door = door; // a picture, not a control: the tray goes in by distance
        fridge.doorClose = Art.Get("scene/fridge_door_open");
        frost.Alpha = 0;
        fridge.frozen = frost;
        var slider = sliderBar.SceneObject.AddComponent<Slider>();
        slider.interactable = false;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        // the fill picture keeps its length and is revealed up to the value
        fill.SceneObject.AddComponent<SliderFillFollower>().slider = slider;
        slider.handleRect = knob.Rect;
        fridge.sliderTime = slider;
        return fridge;
    }

    static WaterBottle BuildBottle(Transform parent)
    {
        // the water sits in the bottle's body (20, 152 of the bottle's frame) and is seen only
        // through the body's shape while it leans against the tilt
        var waterPlace = new Vector2(20 + 80 - 100, 210 - (152 + 130));
        Image body = null!, water = null!, glass = null!;
        var node = Ui.Node(parent, "WaterBottle", BottleIn, new Vector2(200, 420)).Nest(n =>
        {
            body = Ui.Image(n, "BottleBody", Art.Get("scene/bottle_water"), waterPlace, new Vector2(160, 260)).Nest(b =>
                water = Ui.Image(b, "BottleWater", Art.Get("scene/bottle_water"), new Vector2(0, -20), new Vector2(230, 300)));
            glass = Ui.Image(n, "BottleGlass", Art.Get("scene/bottle"), Vector2.Zero, new Vector2(200, 420), raycast: true);
        });
        var bottle = node.AddComponent<WaterBottle>();
        body.SceneObject.AddComponent<Mask>();
        glass.alphaHitTestMinimumThreshold = 0.05f;
        bottle.water = water.Transform;
        return bottle;
    }

    // ---------------------------------------------------------------- cut, pour and blend

    /// <summary>The blender's pictures are drawn at this size (1.1 times more on its base).</summary>
    const float BlenderLook = 1.1f;
    /// <summary>A bowl pours from 5 world units (540 canvas units) above the jar's centre and
    /// tips by 120 degrees: the jar stands low and the bowls are drawn small enough that the
    /// tipped bowl stays below the top of the screen (jar centre + 540 + 190 x bowl size).</summary>
    static readonly Vector2 BlenderPlace = new(0, -190), BlenderRight = new(330, -140), SolesPlace = new(0, 40);
    static readonly Vector2 FruitBowlPlace = new(-560, -350), IceBowlPlace = new(560, -350);
    const float BowlSize = 1f;
    const int BowlPieces = 16;

    static SceneObject BuildSession3()
    {
        var root = Ui.Stretch(null, "Session3");
        var s = root.AddComponent<Session3>();
        var fruitCuts = new SceneObject?[Catalogue.Juices.Length];
        var lookButtons = new List<ButtonBase>();
        SceneObject cut = null!, pour = null!, looks = null!, posRight = null!, trailObj = null!;
        SceneObject tut1 = null!, tut2 = null!, tut3 = null!, tut4 = null!;
        Image soles = null!, hold = null!;
        Blender blender = null!;
        FruitBowl fruitBowl = null!;
        IceBowl iceBowl = null!;
        // the blender's pictures at their look's size, its base a little larger
        float k = BlenderLook, kb = BlenderLook * 1.1f;
        root.Nest(r =>
        {
            Ui.Background(r, "Background", Art.Get("scene/bg/blend"));
            // cutting: one fruit per juice (none for the special juices)
            cut = Ui.Stretch(r, "StepCutFruit").Nest(c =>
            {
                Ui.Background(c, "BackgroundCut", Art.Get("scene/bg/cut"));
                foreach (var j in Catalogue.Juices)
                    if (!j.Special) fruitCuts[j.Id] = BuildFruit(c, j.Id);
            }).Hidden();
            // the base waits hidden with the blend button; the jar climbs onto it to blend
            soles = Ui.Image(r, "BlenderBase", Art.Get("scene/blender_base_0"), SolesPlace, new Vector2(340, 200) * kb,
                pivot: new(0.5f, 0.5f + 290f * kb / (200f * kb))).Nest(b =>
                {
                    // (the base's children are placed from its rectangle's centre, below the jar's place)
                    hold = Ui.Image(b, "ButtonBlend", Art.Get("ui/btn_hold"), new Vector2(640, 40), raycast: true);
                }).Hidden();
            blender = BuildBlender(r, k);
            posRight = Ui.Node(r, "PosRightBlender", BlenderRight);
            // pouring: the two bowls
            pour = Ui.Stretch(r, "StepPourFruit").Nest(p =>
            {
                fruitBowl = BuildBowl<FruitBowl>(p, "FruitBowl", "scene/bowl_fruit", FruitBowlPlace, Art.Get(Catalogue.JuiceFolder(0) + "/fruit"), 0.4f);
                iceBowl = BuildBowl<IceBowl>(p, "IceBowl", "scene/bowl_ice", IceBowlPlace, Art.Get("catalogue/trays/ice_0"), 0.55f);
            }).Hidden();
            // choosing the look: one tinted swatch button per look
            looks = Ui.Stretch(r, "StepBlendJuice").Nest(l =>
            {
                // each look's button carries the motif on that look's base: heart, flower, star
                for (int i = 0; i < 3; i++)
                    lookButtons.Add(MenuTemplates.Button(l, "ButtonBlenderLook_" + i, "ui/btn_blender_look_" + i, new Vector2(-480, 230 - 230 * i), size: 150));
            }).Hidden();
            // hints
            tut1 = Ui.HintStep(r, "TutStep1", new Vector2(-330, 40), new Vector2(330, 40)).Hidden();
            tut2 = Ui.HintStep(r, "TutStep2", FruitBowlPlace + new Vector2(30, -40), BlenderPlace + new Vector2(0, 60)).Hidden();
            tut3 = Ui.HintStep(r, "TutStep3", new Vector2(-440, 180), new Vector2(-440, 150)).Hidden();
            tut4 = Ui.HintStep(r, "TutStep4", new Vector2(690, -370), new Vector2(665, -335)).Hidden();
            trailObj = Ui.Node(r, "Trail");
        });

        hold.alphaHitTestMinimumThreshold = 0.1f;
        var buttonHold = hold.SceneObject.AddComponent<ButtonHold>();
        buttonHold.activeScale = 1.1f;
        blender.soles = soles;
        blender.buttonHold = buttonHold;
        blender.buttonBlendPick.AddRange(lookButtons);
        fruitBowl.blender = blender;
        iceBowl.blender = blender;
        var trail = trailObj.AddComponent<Trail>();
        trail.sprite = Art.Get("ui/sparkle_fx");
        trail.width = 44;

        s.StepCutFruit = cut;
        s.fruitCuts = fruitCuts;
        s.blender = blender;
        s.posRightBlender = posRight.Transform;
        s.StepPourFruit = pour;
        s.StepBlendJuice = looks;
        s.tutStep1 = tut1;
        s.tutStep2 = tut2;
        s.tutStep3 = tut3;
        s.tutStep4 = tut4;
        s.trail = trailObj.Transform;
        return root;
    }


    /// <summary>A fruit in four slices: every slice picture is the whole 440x360 box, painted only
    /// in its own slice, so the pointer reacts to the painted pixels of the slices that take it.
    /// The cut lines sit on the slice borders (110, 220, 330) and move with the slice whose edge
    /// they mark.</summary>
    static SceneObject BuildFruit(Transform parent, int juice)
    {
        var folder = Catalogue.JuiceFolder(juice);
        // each cut line: the slice it moves with and its place there
        (int part, float x)[] cuts = { (1, 0), (1, -110), (2, 110) };
        var parts = new Image[4];
        var lines = new SceneObject?[cuts.Length];
        var node = Ui.Node(parent, "FruitCut_" + juice.ToString("D2", System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, -20), new Vector2(440, 360)).Nest(n =>
        {
            for (int i = 0; i < parts.Length; i++)
                parts[i] = Ui.Image(n, "Part_" + i, Art.Get($"{folder}/cut_{i}"), Vector2.Zero, new Vector2(440, 360), raycast: true).Nest(p =>
                {
                    for (int c = 0; c < cuts.Length; c++)
                        if (cuts[c].part == i)
                            lines[c] = Ui.Image(p, "LineCut_" + c, Art.Get("ui/cut_line"), new Vector2(cuts[c].x, 0), new Vector2(16, 300)).SceneObject.Hidden();
                });
        }).Hidden();

        node.RectTransform!.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var fruit = node.AddComponent<FruitS3>();
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i].alphaHitTestMinimumThreshold = 0.1f;
            fruit.partFruits[i] = parts[i];
        }
        fruit.lineCuts = lines;
        return node;
    }

    static Blender BuildBlender(Transform parent, float k)
    {
        // places in the jar's frame (320 x 420, y down) turned into local canvas units
        Vector2 At(float x, float y, float w, float h) => new Vector2(x + w / 2 - 160, 210 - (y + h / 2)) * k;
        float glassW = 260 * k, glassH = 300 * k;
        // every blend step moves the mix 10 to the left: it is wide enough to cover the glass after 20
        float mixW = glassW + 20 * 10 + 40;
        Image ear = null!, mix = null!, froster = null!, lid = null!;
        SceneObject glass = null!, holder = null!, frosterClip = null!, lidOpen = null!;
        var node = Ui.Node(parent, "Blender", BlenderPlace, new Vector2(320, 420) * k).Nest(n =>
        {
            ear = Ui.Image(n, "BlenderEar", Art.Get("scene/blender_ear_0"), At(286, 80, 90, 240), new Vector2(90, 240) * k);
            glass = Ui.Node(n, "Glass", At(30, 60, 260, 300), new Vector2(260, 300) * k).Nest(g =>
            {
                holder = Ui.Node(g, "ItemHolder", new Vector2(0, -glassH / 2 + 10));
                mix = Ui.Image(g, "BlendMix", Art.Get(Catalogue.JuiceFolder(0) + "/blend"), new Vector2(mixW / 2 - glassW / 2 - 20, 0), new Vector2(mixW, glassH));
            });
            frosterClip = Ui.Node(n, "FrosterGlass", At(30, 60, 260, 300), new Vector2(260, 300) * k).Nest(g =>
                froster = Ui.Image(g, "Froster", Art.Get(Catalogue.JuiceFolder(0) + "/froster"), Vector2.Zero, new Vector2(glassW, glassH)).Hidden());
            Ui.Image(n, "BlenderJar", Art.Get("scene/blender_jar"), Vector2.Zero, new Vector2(320, 420) * k);
            lid = Ui.Image(n, "BlenderLid", Art.Get("scene/blender_lid_0"), At(10, -56, 300, 90), new Vector2(300, 90) * k);
            // lifted straight up, below the bowls that tip over the jar
            lidOpen = Ui.Node(n, "LidOpenPos", At(10, -56, 300, 90) + new Vector2(0, 80));
        }).Hidden();
        var b = node.AddComponent<Blender>();
        glass.AddComponent<RectMask2D>();
        frosterClip.AddComponent<RectMask2D>();
        mix.Alpha = 0;
        b.ear = ear;
        b.itemHolder = holder.Transform;
        b.mixImg = mix;
        b.froster = froster;
        b.lid = lid;
        b.lidBlender = lid.Transform;
        b.lidOpenPos = lidOpen.Transform;
        b.solesSpr = Enumerable.Range(0, 3).Select(i => (Sprite?)Art.Get($"scene/blender_base_{i}")).ToArray();
        b.lidSpr = Enumerable.Range(0, 3).Select(i => (Sprite?)Art.Get($"scene/blender_lid_{i}")).ToArray();
        b.earSpr = Enumerable.Range(0, 3).Select(i => (Sprite?)Art.Get($"scene/blender_ear_{i}")).ToArray();
        return b;
    }

    /// <summary>A bowl: the pieces first, its front half over them (they show above the rim).</summary>
    static T BuildBowl<T>(Transform parent, string name, string art, Vector2 place, Sprite piece, float pieceScale) where T : BowlBase, new()
    {
        SceneObject clip = null!, pieces = null!;
        var items = new List<Image>();
        Image front = null!;
        var node = Ui.Node(parent, name, place, new Vector2(340, 170)).Nest(n =>
        {
            // nothing shows below the bowl's middle: there the front hides the pieces, and none
            // peeks out under its narrowing sides
            clip = Ui.Node(n, "PiecesClip", new Vector2(0, 190), new Vector2(800, 400)).Nest(c =>
                pieces = Ui.Node(c, "Pieces", new Vector2(0, -105)).Nest(p =>
                {
                    for (int i = 0; i < BowlPieces; i++) items.Add(Ui.Image(p, "Piece_" + i, piece));
                }));
            front = Ui.Image(n, "BowlFront", Art.Get(art), Vector2.Zero, new Vector2(340, 170), raycast: true);
        });
        node.RectTransform!.LocalScale = new Vector3(BowlSize, BowlSize, 1);
        var bowl = node.AddComponent<T>();
        clip.AddComponent<RectMask2D>();
        pieces.RectTransform!.LocalScale = new Vector3(1.4f, 1.4f, 1);
        foreach (var img in items)
        {
            img.Transform.LocalScale = new Vector3(pieceScale, pieceScale, 1);
            bowl.listItem.Add(img);
        }
        front.alphaHitTestMinimumThreshold = 0.1f;
        return bowl;
    }
}
