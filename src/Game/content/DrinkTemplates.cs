using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>
/// The drink mode's templates: the panel with its three buttons, the pick-cup and pouring scene
/// (Session1) with its cup and dispenser items, and the topping scene (Session4). Places are
/// canvas units on the 1920x1080 reference canvas, y up, from the centre.
/// </summary>
public static class DrinkTemplates
{
    public const string PanelName = "UI/IngamePanel";
    public const string Session1Name = "Drink/Session1", Session2Name = "Drink/Session2",
        Session3Name = "Drink/Session3", Session4Name = "Drink/Session4";
    public const string CupItemName = "Drink/CupItemS1", DispenserName = "Drink/JuiceDispenserS1",
        ToppingItemName = "Drink/ItemToppingS4", DecorName = "Drink/Decor";

    // Pick cup and pouring.
    /// <summary>The point that stays put while the scene zooms in to fill a dispenser (above the centre).</summary>
    public const float ZoomPivotY = 130f;
    static readonly Vector2 CupCarouselPos = new(0, 10), DispenserCarouselPos = new(0, 20);
    const float CarouselWidth = 1920f;
    static readonly Vector2 CupItemSize = new(300, 380), DispenserSize = new(300, 640);
    static readonly Vector2 PourCupPos = new(0, -370);
    const float PourCupScale = 0.85f;
    static readonly Vector2 JarRest = new(-1250, 270), JarPour = new(-125, 270);
    const float JarScale = 0.55f;
    const float PimboFeetY = -455f, PimboScale = 0.8f, PimboEnd = 1150f;

    // Toppings.
    static readonly Vector2 ToppingCupPos = new(-250, -40), StrawCupPos = new(-450, -40);
    /// <summary>The topping scene's cup art is drawn this much above native size (its resting scale stays 1.3).</summary>
    const float ToppingCupArt = 1.15f;
    /// <summary>How far from the cup's centre, on the screen, a topping dropped by the finger
    /// lands, in world units: a little more than the cup's half width (2.08), so a drop on the
    /// cup's picture lands and one beside it does not.</summary>
    public const float ToppingDropReach = 2.4f;
    /// <summary>The copy is held at world z 100 and matches within 11 units in space; the cup
    /// stands at the depth that turns that into <see cref="ToppingDropReach"/> on the screen.</summary>
    public static readonly float ToppingCupWorldZ = SpaceTable.TargetZForReach(global::Session4.MatchDistance, ToppingDropReach);
    static float ToppingCupDepth => SpaceTable.CanvasDepth(ToppingCupWorldZ);
    static readonly Vector2 ToppingPanelPos = new(700, -45), NextS4Pos = new(380, -420);

    public static void Register(World w)
    {
        w.Resources.Register(PanelName, new Template("IngamePanel", Panel));
        w.Resources.Register(Session1Name, new Template("Session1", Session1));
        w.Resources.Register(Session4Name, new Template("Session4", Session4));
        w.Resources.Register(CupItemName, new Template("CupItemS1", CupItem));
        w.Resources.Register(DispenserName, new Template("JuiceDispenserS1", Dispenser));
        w.Resources.Register(ToppingItemName, new Template("ItemToppingS4", ToppingItem));
        w.Resources.Register(DecorName, new Template("Decor", Decor));
    }

    static Template SceneTemplate<T>(string name) where T : Component, new()
    {
        var w = World.Current;
        var t = w.Resources.Load<Template>(name);
        if (t != null) return t;
        w.Log.Warning($"{name} is not registered: a bare {typeof(T).Name} stands in for that scene");
        return new Template(typeof(T).Name, () =>
        {
            var o = Ui.Stretch(null, typeof(T).Name);
            o.AddComponent<T>();
            return o;
        });
    }

    static SceneObject Panel()
    {
        var root = Ui.Stretch(null, "IngamePanel");
        var panel = root.AddComponent<IngamePanel>();
        root.Nest(r =>
        {
            // Where the next-step button comes to rest; it enters from 5 world units above.
            panel.buttonNextState = MenuTemplates.Button(r, "ButtonNext", "ui/btn_next", new Vector2(-150, 150), anchor: new Vector2(1, 0));
            panel.buttonSetting = MenuTemplates.Button(r, "ButtonSetting", "ui/btn_settings", new Vector2(-120, -110), anchor: new Vector2(1, 1));
            panel.buttonBack = MenuTemplates.Button(r, "ButtonBack", "ui/btn_back", new Vector2(120, -110), anchor: new Vector2(0, 1));
        });
        panel.templateS1 = SceneTemplate<Session1>(Session1Name);
        panel.templateS2 = SceneTemplate<Session2>(Session2Name);
        panel.templateS3 = SceneTemplate<Session3>(Session3Name);
        panel.templateS4 = SceneTemplate<Session4>(Session4Name);
        return root;
    }

    /// <summary>A carousel across the whole reference width, its scrollbar hidden below the screen.</summary>
    static (RectTransform content, Swipe swipe) Carousel(Transform parent, string name, Vector2 pos, float height, float itemWidth, float spacing, float big, float small) =>
        Ui.Carousel(Ui.Hit(parent, name, pos, new Vector2(CarouselWidth, height)), "Content", itemWidth, spacing,
            name + "Bar", new Vector2(0, -600), new Vector2(CarouselWidth, 10), big, small);

    static Pimbo Mascot(Transform parent, float feetY)
    {
        var left = Ui.Node(parent, "PimboLeft", new Vector2(-PimboEnd, feetY));
        var right = Ui.Node(parent, "PimboRight", new Vector2(PimboEnd, feetY));
        var img = Ui.Image(parent, "Pimbo", Art.Get("characters/pimbo/walk_a_00"), new Vector2(-PimboEnd, feetY), new Vector2(300, 360), pivot: new Vector2(0.5f, 20f / 360f), raycast: true);
        img.Transform.LocalScale = new Vector3(PimboScale);
        return img.SceneObject.With<Pimbo>(p =>
        {
            p.anim = img;
            p.transTarget = new[] { left.Transform, right.Transform };
        });
    }

    /// <summary>
    /// The cup: the straw behind everything, then the drink (a node whose vertical scale is the
    /// drink left, pivot at the bottom of the interior) holding the juice layers under a mask of
    /// the cup's interior and the decor items, then the cup's front picture, which takes the
    /// holds for drinking. The interior of every cup spans y 52..318 and x 58..242 of its
    /// 300x380 picture.
    /// </summary>
    static CupObject Cup(Transform parent, string name, Vector2 pos, float scale, float art, int layers)
    {
        const float interiorBottom = 190f - 318f, interiorHeight = 318f - 52f;
        Image straw = null!, mask = null!, front = null!;
        SceneObject body = null!, drink = null!, decor = null!, lid = null!;
        var juices = new List<Image>();
        var root = Ui.Node(parent, name, pos, CupItemSize * art).Nest(r =>
            body = Ui.Node(r, "Body", Vector2.Zero, CupItemSize).Nest(b =>
            {
                straw = Ui.Image(b, "Straw", Art.Get("catalogue/decor/straw_0"), new Vector2(40, -110), pivot: new Vector2(0.5f, 0f)).Hidden();
                drink = Ui.Node(b, "MaskFroster", new Vector2(0, interiorBottom), new Vector2(300, interiorHeight), pivot: new Vector2(0.5f, 0f)).Nest(d =>
                {
                    mask = Ui.Image(d, "JuiceMask", Art.Get("catalogue/cups/cup_mask"), new Vector2(0, -interiorBottom), CupItemSize, anchor: new Vector2(0.5f, 0f)).Nest(m =>
                    {
                        for (int i = 0; i < layers; i++)
                            juices.Add(Ui.Image(m, "Juice" + i, null, new Vector2(0, interiorBottom), new Vector2(210, interiorHeight), pivot: new Vector2(0.5f, 0f)).Hidden());
                    });
                    decor = World.Current.Resources.Load<Template>(DecorName)!.Instantiate(d).Hidden();
                });
                front = Ui.Image(b, "Front", Art.Get("catalogue/cups/cup_00"), Vector2.Zero, CupItemSize, raycast: true);
                lid = Ui.Node(b, "LidCup", new Vector2(0, 150));
            }));
        root.Transform.LocalScale = new Vector3(scale);
        body.Transform.LocalScale = new Vector3(art);
        straw.Transform.LocalEulerAngles = new Vector3(0, 0, -8);
        mask.SceneObject.AddComponent<Mask>().showMaskGraphic = false;
        foreach (var layer in juices) layer.Transform.LocalScale = new Vector3(1, 0, 1);
        var hold = front.SceneObject.AddComponent<ButtonHold>();
        hold.id = -1;
        // Off until the drinking arms it: presses on the cup while it is decorated spend nothing.
        hold.Enabled = false;

        var cup = root.AddComponent<CupObject>();
        cup.straw = straw;
        cup.maskFroster = drink.Transform;
        cup.juices.AddRange(juices);
        cup.toppingPre = decor.GetComponent<Image>();
        cup.frontCup = front;
        cup.buttonCup = hold;
        cup.lidCup = lid.Transform;
        return cup;
    }

    static SceneObject Decor()
    {
        var o = Ui.Node(null, "Decor", Vector2.Zero, new Vector2(100, 100));
        o.AddComponent<Image>().raycastTarget = false;
        return o;
    }

    static SceneObject CupItem()
    {
        var root = Ui.Node(null, "CupItemS1", Vector2.Zero, CupItemSize);
        var item = root.AddComponent<CupItemS1>();
        Image front = null!;
        SceneObject lid = null!, lockGr = null!;
        root.Nest(r =>
        {
            front = Ui.Image(r, "Front", Art.Get("catalogue/cups/cup_00"), Vector2.Zero, CupItemSize, raycast: true);
            lid = Ui.Node(r, "LidCup", new Vector2(0, 150));
            lockGr = Ui.Node(r, "Lock", Vector2.Zero, CupItemSize).Nest(l =>
            {
                Ui.Image(l, "Padlock", Art.Get("ui/lock"), new Vector2(0, -10));
                Ui.Image(l, "VideoBadge", Art.Get("ui/video_badge"), new Vector2(95, -120));
            }).Hidden();
        });

        item.frontCup = front;
        item.buttonCup = front.SceneObject.AddComponent<ButtonBase>();
        item.lidCup = lid.Transform;
        item.lockGr = lockGr;
        return root;
    }

    /// <summary>
    /// A dispenser, 300x640: the tank (300x380) on its base (300x170), the lid hinged at its right
    /// end, the valve at the front of the base. The juice fills the tank's inside from its bottom
    /// (its vertical scale is the portions left / 5); the stream to the cup hangs from the valve,
    /// the stream from the blender falls from above into the open tank.
    /// </summary>
    static SceneObject Dispenser()
    {
        var root = Ui.Node(null, "JuiceDispenserS1", Vector2.Zero, DispenserSize);
        var d = root.AddComponent<JuiceDispenserS1>();
        var top = new Vector2(0.5f, 1f);
        Image pour = null!, pourCup = null!, juice = null!, hold = null!;
        root.Nest(t =>
        {
            pour = Ui.Image(t, "WaterPour", null, new Vector2(-14, 333), new Vector2(44, 480), pivot: top);
            pourCup = Ui.Image(t, "WaterPourCup", null, new Vector2(0, -262), new Vector2(34, 400), pivot: top);
            juice = Ui.Image(t, "Juice", null, new Vector2(0, -154), new Vector2(252, 346), pivot: new Vector2(0.5f, 0f));
            d.front = Ui.Image(t, "Front", null, new Vector2(0, 20), new Vector2(300, 380));
            d.bottom = Ui.Image(t, "Bottom", null, new Vector2(0, -235), new Vector2(300, 170));
            d.valve = Ui.Image(t, "Valve", null, new Vector2(0, -232), new Vector2(100, 100));
            // Hinge at the right end of the dome's rim (x 272, y 74 of the 300x90 lid).
            d.lid = Ui.Image(t, "Lid", null, new Vector2(122, 196), new Vector2(300, 90), pivot: new Vector2(272f / 300f, 16f / 90f));
            hold = Ui.Hit(t, "Hold", Vector2.Zero, DispenserSize);
        });

        // The streams and the juice start empty: their vertical scale is what has flowed.
        foreach (var empty in new[] { pour, pourCup, juice })
            empty.Transform.LocalScale = new Vector3(1, 0, 1);
        d.waterPour = pour;
        d.waterPourCup = pourCup;
        d.juice = juice;
        d.buttonHold = hold.SceneObject.AddComponent<ButtonHold>();
        return root;
    }

    static SceneObject Session1()
    {
        var root = Ui.Stretch(null, "Session1");
        root.RectTransform!.Pivot = new Vector2(0.5f, 0.5f + ZoomPivotY / Camera.ReferenceHeight);
        var s = root.AddComponent<Session1>();
        var r = root.Transform;
        s.BG = Ui.Background(r, "BG", Art.Get("scene/bg/pickcup"));
        s.overBG = Art.Get("scene/bg/pouring");
        s.cupPre = World.Current.Resources.Load<Template>(CupItemName);
        s.dispenserS1Pre = World.Current.Resources.Load<Template>(DispenserName);

        RectTransform cups = null!, dispensers = null!;
        SceneObject pick = null!, pour = null!, tut1 = null!, tut2 = null!, posBlender = null!, posPour = null!, jar = null!;
        Pimbo pimbo = null!;
        Image inside = null!, juice = null!;
        pick = Ui.Stretch(r, "StepPickCup").Nest(p =>
        {
            (cups, _) = Carousel(p, "CupCarousel", CupCarouselPos, 560, CupItemSize.X, 60, 1f, 0.7f);
            pimbo = Mascot(p, PimboFeetY);
            tut1 = Ui.HintStep(p, "TutStep1", CupCarouselPos + new Vector2(60, -120), CupCarouselPos + new Vector2(20, -60));
        });
        pour = Ui.Stretch(r, "StepPouring").Nest(p =>
        {
            (dispensers, _) = Carousel(p, "DispenserCarousel", DispenserCarouselPos, 720, DispenserSize.X, 30, 0.75f, 0.55f);
            Ui.Stretch(p, "PourGroup").Nest(g =>
            {
                Cup(g, "Cup", PourCupPos, PourCupScale, 1f, 8);
                posBlender = Ui.Node(g, "PosBlender", JarRest);
                posPour = Ui.Node(g, "PosPourDispenser", JarPour);
                jar = Ui.Node(g, "Blender", JarRest, new Vector2(320, 420)).Nest(j =>
                {
                    inside = Ui.Image(j, "JarInside", Art.Get("ui/white"), Vector2.Zero, new Vector2(260, 300)).Nest(i =>
                        juice = Ui.Image(i, "JuiceBlender", null, new Vector2(0, -150), new Vector2(420, 300), pivot: new Vector2(0.5f, 0f)));
                    Ui.Image(j, "Jar", Art.Get("scene/blender_jar"), Vector2.Zero);
                });
            });
            tut2 = Ui.HintStep(p, "TutStep2", DispenserCarouselPos + new Vector2(150, -40), DispenserCarouselPos + new Vector2(70, 30));
        });
        jar.Transform.LocalScale = new Vector3(JarScale);
        inside.SceneObject.AddComponent<Mask>().showMaskGraphic = false;

        s.stepPickCup = pick;
        s.contentCups = cups;
        s.pimbo = pimbo;
        s.tutStep1 = tut1;
        s.stepPouring = pour;
        s.contentJuiceDispensers = dispensers;
        s.horizontalLayout = dispensers.SceneObject.GetComponent<HorizontalLayoutGroup>();
        s.posBlender = posBlender.Transform;
        s.posPourDispenser = posPour.Transform;
        s.blender = jar.Transform;
        s.juiceBlender = juice;
        s.tutStep2 = tut2;
        s.lockAction = Ui.Fill(r, "LockAction", null, Color.Clear, raycast: true).SceneObject.Hidden();
        return root;
    }

    static SceneObject ToppingItem()
    {
        var slot = Ui.Image(null!, "ItemToppingS4", Art.Get("ui/topping_slot"), Vector2.Zero, raycast: true);
        var item = slot.SceneObject.AddComponent<ItemToppingS4>();
        Image icon = null!;
        slot.Nest(s => icon = Ui.Image(s, "Icon", null, Vector2.Zero));

        // The decorations' pictures are drawn large for the cup; the list shows them smaller.
        icon.Transform.LocalScale = new Vector3(0.7f);
        item.icon = icon;
        return slot.SceneObject;
    }

    static SceneObject Session4()
    {
        var root = Ui.Stretch(null, "Session4");
        var s = root.AddComponent<Session4>();
        var r = root.Transform;
        Ui.Background(r, "BG", Art.Get("scene/bg/topping"));
        s.itemToppingPre = World.Current.Resources.Load<Template>(ToppingItemName);

        SceneObject straws = null!, posCupStraws = null!, topping = null!, capture = null!, drag = null!;
        SceneObject tut1 = null!, tut2 = null!, tut3 = null!;
        var strawHits = new List<Image>();
        var strawIcons = new List<Image>();
        CupObject cup = null!;
        Pimbo pimbo = null!;
        Image panel = null!, view = null!, dragContent = null!;
        SceneObject items = null!, photoNode = null!;
        ButtonBase next = null!;
        straws = Ui.Stretch(r, "ContentStraws").Nest(c =>
        {
            Ui.Image(c, "Shelf", Art.Get("scene/shelf"), new Vector2(480, -175), new Vector2(900, 60));
            for (int i = 0; i < 6; i++)
                strawHits.Add(Ui.Hit(c, "Straw" + i, new Vector2(130 + i * 140, 40), new Vector2(130, 440)).Nest(h =>
                    strawIcons.Add(Ui.Image(h, "Icon", null, Vector2.Zero))));
        }).Hidden();
        cup = Cup(r, "Cup", ToppingCupPos, CupObject.RestingScale, ToppingCupArt, 8);
        posCupStraws = Ui.Node(r, "PosCupStraws", StrawCupPos);
        // The mascot walks on the floor in front of the worktop the cup stands on, so he passes
        // in front of the cup (behind him, the cup's foot would cut his head off), and behind the
        // topping panel and the buttons.
        pimbo = Mascot(r, PimboFeetY);
        topping = Ui.Stretch(r, "ContentTopping").Nest(t =>
            panel = Ui.Image(t, "ScrollTopping", Art.Get("ui/panel_toppings"), ToppingPanelPos).Nest(p =>
                view = Ui.Hit(p, "List", new Vector2(0, 0), new Vector2(330, 870)).Nest(v =>
                    items = Ui.Node(v, "Items", Vector2.Zero, new Vector2(330, 0), anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f)))));
        next = MenuTemplates.Button(r, "ButtonNextS4", "ui/btn_next", NextS4Pos).Hidden();
        tut1 = Ui.HintStep(r, "TutStep1", ToppingPanelPos + new Vector2(20, 300), ToppingCupPos + new Vector2(0, 60)).Hidden();
        tut2 = Ui.HintStep(r, "TutStep2", new Vector2(150, 120), StrawCupPos + new Vector2(0, 140)).Hidden();
        tut3 = Ui.HintStep(r, "TutStep3", ToppingCupPos + new Vector2(40, -60), ToppingCupPos + new Vector2(10, -20)).Hidden();
        capture = Ui.Stretch(r, "CaptureContent").Nest(c =>
            photoNode = Ui.Node(c, "PicturePreview", new Vector2(0, 30), new Vector2(1000, 560)).Nest(p =>
                // The frame's window (1000x560 at x 50, y 44 of 1100x700) lies 26 above its centre.
                Ui.Image(p, "PhotoFrame", Art.Get("ui/photo_frame"), new Vector2(0, -26)))).Hidden();
        // A wide clear hit area: the finger enters the copy on its first move even when it is a
        // thin straw and the finger is quick.
        drag = Ui.Hit(r, "ItemDrag", Vector2.Zero, new Vector2(320, 320)).Nest(d =>
            dragContent = Ui.Image(d, "Content", null, Vector2.Zero, raycast: true)).SceneObject.Hidden();

        for (int i = 0; i < strawHits.Count; i++)
        {
            var item = strawHits[i].SceneObject.AddComponent<ItemToppingS4>();
            item.icon = strawIcons[i];
            s.itemStraws.Add(item);
        }
        // Both places of the cup stand at its depth (the straw page moves it to the second).
        foreach (var t in new[] { cup.Transform, posCupStraws.Transform })
            t.LocalPosition = t.LocalPosition with { Z = ToppingCupDepth };
        panel.Transform.LocalScale = new Vector3(0.9f);
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.content = items.RectTransform;
        var photo = photoNode.AddComponent<RawImage>();
        photo.raycastTarget = false;
        var itemDrag = drag.AddComponent<ItemDrag>();
        itemDrag.content = dragContent;
        itemDrag.content.minHitSize = new Vector2(320, 320); // the copy's own touch area, whatever its picture

        s.contentStraws = straws;
        s.cupObj = cup;
        s.posCupStraws = posCupStraws.Transform;
        s.pimbo = pimbo;
        s.contentTopping = topping;
        s.ScrollTopping = panel.Rect;
        s.vertical = scroll;
        s.contentDecors = items.RectTransform;
        s.buttonNextS4 = next;
        s.tutStep1 = tut1;
        s.tutStep2 = tut2;
        s.tutStep3 = tut3;
        s.captureContent = capture;
        s.picturePreview = photo;
        s.itemDrag = itemDrag;
        return root;
    }
}
