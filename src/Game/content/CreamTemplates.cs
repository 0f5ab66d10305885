using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>
/// The ice-cream-roll mode's templates: the panel "UI/IngameCream" and one serving
/// ("Cream/Serving"), laid out in canvas units of the 1920x1080 reference (y up, from the centre).
/// The serving stands <see cref="ServingDepth"/> canvas units in front of the canvas plane, at
/// the depth where a decoration copy held at world z 100 (matching within 30 units in space)
/// reaches the cup within <see cref="DecorDropReach"/> world units on the screen, while the
/// serving's own drags (bowl, sauce, cup) stay on its plane.
/// </summary>
public static class CreamTemplates
{
    public const string ServingName = "Cream/Serving";
    /// <summary>On-screen reach of a decoration drop around the cup's place, in world units: the
    /// cup with its rolls (its pictures stand above its place), not the counter beside it.</summary>
    public const float DecorDropReach = 2.2f;
    public static readonly float ServingWorldZ = SpaceTable.TargetZForReach(SessionCream1.DecorMatchDistance, DecorDropReach);
    /// <summary>The serving's world z as a depth towards the camera, in canvas units.</summary>
    public static readonly float ServingDepth = SpaceTable.CanvasDepth(ServingWorldZ);

    static readonly Vector2 PanAt = new(-250, -190);
    // The pan's inner surface, where the milk, the cream pictures (560x420) and the smears lie.
    static readonly Vector2 SurfaceAt = new(0, 17);
    static readonly Vector2 SurfaceSize = new(560, 420);
    // The cream of the spread sheet inside its 560x420 picture: x 27..533, y 37..391 from the top.
    static readonly Vector4 SheetInset = new(27 / 560f, 29 / 420f, 27 / 560f, 37 / 420f);
    // The customer's place is its belly, 100 above its feet (stars burst there, the cup flies
    // 3 world units above it, into the head).
    static readonly Vector2 CustomerAt = new(700, -330);
    static readonly Vector2 PosCupAt = new(330, -330 - CupLift * CupScale);
    // A cup's pictures stand this far above its place, so the decorations (dropped 150 to 300
    // above the place) land on the rolls' tops instead of floating over them.
    const float CupLift = 60, CupScale = 0.92f;
    static readonly string[] DecorArt = { "sprinkles_0", "sprinkles_3", "candy_1", "candy_4", "fruit_0", "fruit_1" };

    public static void Register(World w)
    {
        var serving = Template.Staged(ServingName, Serving);
        w.Resources.Register(ServingName, serving);
        w.Resources.Register("UI/IngameCream", new Template("IngameCream", () => Panel(serving)));
    }

    /// <summary>World point of a place given in the serving's canvas units (the serving fills the
    /// canvas, centred on the camera axis).</summary>
    static Vector3 W(Vector2 canvas) => SpaceTable.CanvasToWorld(canvas, ServingWorldZ);

    static SceneObject Panel(Template serving)
    {
        var root = Ui.Stretch(null, "IngameCream");
        var panel = root.AddComponent<IngameCream>();
        panel.sessionCreamPre = serving;
        panel.buttonBack = MenuTemplates.Button(root.Transform, "ButtonBack", "ui/btn_back", new Vector2(120, -110), anchor: new Vector2(0, 1));
        return root;
    }

    static SceneObject Hand(Transform parent, string name, Vector2 at, Vector2 to, float angle = 0)
    {
        var hand = Ui.HintHand(parent, name, at, W(to));
        hand.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        return hand.Hidden();
    }

    /// <summary>The serving in stages of about equal cost (a few milliseconds each), so that it
    /// can be built behind the white cover a few stages a frame.</summary>
    static IEnumerable<SceneObject?> Serving()
    {
        var root = Ui.Stretch(null, "SessionCream");
        root.Transform.LocalPosition = root.Transform.LocalPosition with { Z = ServingDepth };
        var s = root.AddComponent<SessionCream1>();
        s.creamRollState = CreamRollState.PouringMilk;
        yield return root;
        var r = root.Transform;
        var make = Ui.Stretch(r, "MakeCream");
        foreach (var stage in BuildMake(s, make.Transform)) yield return stage;
        yield return null;
        var feed = Ui.Stretch(r, "FeedCream").Hidden();
        foreach (var stage in BuildFeed(s, feed.Transform)) yield return stage;
        yield return null;
        var drag = Ui.Image(r, "ItemDrag", null, Vector2.Zero, new Vector2(120, 120), raycast: true).Hidden();
        drag.minHitSize = new Vector2(320, 320); // a quick finger stays on the copy it carries
        var item = drag.SceneObject.AddComponent<ItemDrag>();
        item.content = drag;
        s.makeCream = make;
        s.feedCream = feed;
        s.itemDrag = item;
    }

    static IEnumerable<SceneObject?> BuildMake(SessionCream1 s, Transform make)
    {
        SceneObject towel = null!, posTowel = null!, dirty = null!, transFruit = null!, scratch = null!, spreaderAt = null!;
        SceneObject bowls = null!, cups = null!, posCup = null!, sauces = null!, decor = null!;
        Image panImg = null!, milk = null!, scraperImg = null!, chopper = null!, scroll = null!;
        IceCreamRoll rolls = null!;
        var bowlRoots = new List<SceneObject>();
        var pieces = new List<List<Image>>();
        var sauceImgs = new List<Image>();
        var decorSlots = new List<(Image slot, Image icon)>();
        // The scraper works in pan space; its hint hands slide along each stroke.
        var scraperStarts = new[] { new Vector3(-180, 10, 0), new Vector3(180, 10, 0), new Vector3(0, 150, 0), new Vector3(0, -130, 0) };
        var strokeHands = new SceneObject[4];

        Ui.Background(make, "Background", Art.Get("scene/bg/cream_make"));
        // The towel waits below the counter and slides in beside the pan for chopping.
        towel = Ui.Image(make, "Towel", Art.Get("scene/towel"), new Vector2(-780, -640)).SceneObject;
        posTowel = Ui.Node(make, "PosTowel", new Vector2(-780, -420));
        // The pan and everything that lies on it.
        panImg = Ui.Image(make, "Pan", Art.Get("scene/pan"), PanAt).Nest(p =>
        {
            // The milk puddle grows from the middle; the scraper strokes swap in the cream pictures,
            // drawn in the same frame.
            milk = Ui.Image(p, "MilkPour", Art.Get("scene/milk_puddle"), SurfaceAt, SurfaceSize);
            dirty = Ui.Image(p, "Dirty", Art.Get("scene/pan_dirty"), SurfaceAt, SurfaceSize).SceneObject.Hidden();
            transFruit = Ui.Node(p, "TransFruit", new Vector2(0, -60));
            scratch = Ui.Node(p, "ScratchCream", SurfaceAt, SurfaceSize).Hidden();
            rolls = BuildRolls(p);
            scraperImg = Ui.Image(p, "Scraper", Art.Get("scene/scraper"), Vector2.Zero, raycast: true).Hidden();
            // The tools wait at the pan's right edge until the finger takes them.
            chopper = Ui.Image(p, "Chopper", Art.Get("scene/chopper"), new Vector2(330, 40), pivot: new Vector2(0.5f, 0.1f)).Hidden();
            // The spreader's place follows 2 world units right of the finger; its picture is drawn
            // that far back to the left (in the place's 0.8 scale), so the blade stays under the finger.
            spreaderAt = Ui.Node(p, "Spreader", new Vector2(300 + 2 * Camera.CanvasUnitsPerWorldUnit, 60)).Nest(sp =>
                Ui.Image(sp, "SpreaderArt", Art.Get("scene/spreader"), new Vector2(-2 * Camera.CanvasUnitsPerWorldUnit / 0.8f, 0), pivot: new Vector2(0.1f, 0.15f))).Hidden();
        });
        yield return null;
        for (int i = 0; i < 4; i++)
        {
            var from = PanAt + new Vector2(scraperStarts[i].X, scraperStarts[i].Y) + new Vector2(20, -20);
            var dir = i switch { 0 => new Vector2(250, 0), 1 => new Vector2(-250, 0), 2 => new Vector2(0, -250), _ => new Vector2(0, 250) };
            strokeHands[i] = Hand(make, "HandScraper" + i, from, from + dir * 0.4f);
        }
        var pan = panImg.SceneObject.AddComponent<CreamOnPan>();
        BuildMilkBottle(s, make, pan);
        yield return null;
        // One bowl of fruit per cream flavour.
        bowls = Ui.Node(make, "GroupBowl").Nest(g =>
        {
            for (int f = 0; f < Catalogue.CreamFlavours.Length; f++)
            {
                var fruit = Art.Get(Catalogue.CreamFolder(f) + "/fruit");
                var bowlPieces = new List<Image>();
                bowlRoots.Add(Ui.Node(g, "Bowl_" + Catalogue.CreamFlavours[f], new Vector2(640, 250 - f * 220), new Vector2(340, 170)).Nest(b =>
                {
                    for (int k = 0; k < 5; k++)
                        bowlPieces.Add(Ui.Image(b, "Fruit" + k, fruit, new Vector2(-110 + k * 55, 55 + (k % 2) * 22), raycast: true));
                    Ui.Image(b, "BowlFront", Art.Get("scene/bowl_fruit"), Vector2.Zero, raycast: true);
                }));
                pieces.Add(bowlPieces);
            }
        }).Hidden();
        yield return null;
        // Cups to choose from, and the place the chosen cup goes.
        cups = Ui.Node(make, "GroupCups").Nest(g =>
        {
            for (int c = 0; c < 3; c++) BuildCup(g, c, new Vector2(330 + c * 245, -330 - CupLift * CupScale));
        }).Hidden();
        posCup = Ui.Node(make, "PosCup", PosCupAt);
        yield return null;
        // Sauce bottles.
        sauces = Ui.Node(make, "GroupCreamPour").Nest(g =>
        {
            for (int j = 0; j < 3; j++)
                sauceImgs.Add(Ui.Image(g, "Sauce" + j, Art.Get($"scene/sauce_bottle_{j}"), new Vector2(470 + j * 190, 120), raycast: true));
        }).Hidden();
        // Decoration buttons.
        decor = Ui.Node(make, "GroupDecor").Nest(g =>
        {
            for (int d = 0; d < DecorArt.Length; d++)
            {
                // The drink mode draws the decorations large for its big cup; on the smaller cream
                // cup (and on its button) they show at 70 % of that.
                var art = Art.Get("catalogue/decor/" + DecorArt[d]);
                var sized = new Sprite(art.Name, art.Texture, art.NativeSize * 0.7f) { Uv = art.Uv, Pivot = art.Pivot, PixelsPerUnit = art.PixelsPerUnit };
                Image icon = null!;
                var slot = Ui.Image(g, "Decor" + d, Art.Get("ui/topping_slot"), new Vector2(560 + (d % 2) * 205, 240 - (d / 2) * 200), new Vector2(180, 180), raycast: true)
                    .Nest(sl => icon = Ui.Image(sl, "Icon", sized, Vector2.Zero));
                decorSlots.Add((slot, icon));
            }
        }).Hidden();
        yield return null;
        // Hint hands, drawn over everything of the making scene.
        s.handMilk = Hand(make, "HandMilk", new Vector2(-700, 20), new Vector2(-690, -20));
        s.handPouring = Hand(make, "HandPouring", new Vector2(640, 40), PanAt + new Vector2(0, 40));
        s.handDestroy = Hand(make, "HandDestroy", PanAt + new Vector2(-200, 40), PanAt + new Vector2(180, 40));
        s.handScrapScream = Hand(make, "HandScrapScream", PanAt + new Vector2(-200, 120), PanAt + new Vector2(150, -120));
        // The rolling hint follows the strip that is active now.
        scroll = Ui.HandPicture(make, "HandScroll", PanAt + new Vector2(250, 150)).Hidden();
        // a lost child's hint (the tutorial has none here): tap the middle cup
        s.handCup = Hand(make, "HandCup", new Vector2(600, -300), new Vector2(590, -330));

        yield return null;
        // Nothing lies on the pan before the bottle pours.
        milk.Transform.LocalScale = Vector3.Zero;
        pan.milkPour = milk;
        pan.transFruit = transFruit.Transform;
        pan.scraperAnim = chopper.Transform;
        pan.scraperScratch = spreaderAt.Transform;
        var card = scratch.AddComponent<ScratchCard>();
        card.brushRadius = 75f;
        card.Alpha = 0f;
        var scraper = scraperImg.SceneObject.AddComponent<ScraperTool>();
        scraper.cream = pan;
        scraper.posStart = scraperStarts;
        scraper.rotateAnle = new[] { new Vector3(0, 0, 90), new Vector3(0, 0, 270), new Vector3(0, 0, 0), new Vector3(0, 0, 180) };
        scraper.handTut = strokeHands;
        for (int f = 0; f < bowlRoots.Count; f++)
        {
            var bowl = bowlRoots[f].AddComponent<BowlFruitCream>();
            bowl.pan = pan;
            bowl.idFlavor = f;
            foreach (var piece in pieces[f])
            {
                piece.minHitSize = new Vector2(Ui.TouchMin, Ui.TouchMin);
                bowl.listItem.Add(piece);
            }
        }
        for (int j = 0; j < sauceImgs.Count; j++)
        {
            var pour = sauceImgs[j].SceneObject.AddComponent<CreamPour>();
            pour.idFlavor = j;
            s.listCreamPour.Add(pour);
        }
        foreach (var (slot, icon) in decorSlots) slot.SceneObject.AddComponent<ToppingCream>().icon = icon;
        var rollHint = scroll.SceneObject.AddComponent<RollHint>();
        rollHint.rolls = rolls;
        rollHint.travel = 3.2f;

        s.towel = towel;
        s.posTowel = posTowel.Transform;
        s.cream = pan;
        s.dirty = dirty;
        s.scratchCream = scratch;
        s.scratchCard = card;
        s.iceCreamRoll = rolls;
        s.scraperTool = scraper;
        s.groupBowl = bowls;
        s.groupCups = cups;
        s.posCup = posCup.Transform;
        s.groupCreamPour = sauces;
        s.groupDecor = decor;
        s.handScroll = scroll.SceneObject;
    }

    static void BuildMilkBottle(SessionCream1 s, Transform make, CreamOnPan pan)
    {
        Image img = null!;
        var root = Ui.Node(make, "MilkBottle", new Vector2(-760, 60), new Vector2(180, 360)).Nest(r =>
            img = Ui.Image(r, "Bottle", Art.Get("scene/milk_bottle"), Vector2.Zero, raycast: true)).Hidden();
        // From the tilted bottle's mouth down to the middle of the puddle, where it grows from.
        var streamTop = PanAt + new Vector2(-5, 405);
        var stream = Ui.Image(make, "MilkStream", Art.Get("scene/milk_pour"), streamTop, new Vector2(60, streamTop.Y - (PanAt.Y + SurfaceAt.Y)), pivot: new Vector2(0.5f, 1f));

        var bottle = root.AddComponent<MilkBottle>();
        img.alphaHitTestMinimumThreshold = 0.1f;
        bottle.button = img.SceneObject.AddComponent<ButtonBase>();
        bottle.cream = pan;
        stream.Transform.LocalScale = new Vector3(1, 0, 1);
        var anim = root.AddComponent<Animator>();
        var rt = root.RectTransform!;
        var home = rt.AnchoredPosition;
        var over = PanAt + new Vector2(-150, 480);
        anim.AddState(new PropertyState("Pour", null, 2.4f, t =>
        {
            // in (0 .. 0.2), pour (0.2 .. 0.8), back (0.8 .. 1)
            float tilt = t < 0.2f ? t / 0.2f : t > 0.8f ? (1 - t) / 0.2f : 1f;
            float e = tilt * tilt * (3 - 2 * tilt);
            rt.AnchoredPosition = Vector2.Lerp(home, over, e);
            rt.LocalEulerAngles = new Vector3(0, 0, -115 * e);
            float flow = t < 0.22f || t > 0.8f ? 0 : MathF.Min(1, MathF.Min((t - 0.22f) / 0.06f, (0.8f - t) / 0.06f));
            stream.Transform.LocalScale = new Vector3(1, flow, 1);
        }));
        anim.Enabled = false;
        bottle.anim = anim;
        s.milkBottle = bottle;
    }

    static IceCreamRoll BuildRolls(Transform pan)
    {
        // The six strips share the sheet's cream exactly (not the picture's empty margin), so the
        // handle travels from the cream's right edge to its left edge.
        float creamW = SurfaceSize.X * (1 - SheetInset.X - SheetInset.Z);
        float creamH = SurfaceSize.Y * (1 - SheetInset.Y - SheetInset.W);
        float creamTop = SurfaceSize.Y / 2 - SurfaceSize.Y * SheetInset.W;
        float rowH = creamH / 6;
        float creamLeft = -SurfaceSize.X / 2 + SurfaceSize.X * SheetInset.X;
        var strips = new List<(Image strip, Image content, SceneObject area, Image roll, Image handle)>();
        var group = Ui.Node(pan, "IceCreamRoll", SurfaceAt, SurfaceSize).Nest(g =>
        {
            for (int i = 0; i < 6; i++)
            {
                Image content = null!, rollImg = null!, handle = null!;
                SceneObject area = null!;
                // Pivot at the left end: the slider's place is where its roll ends up.
                var strip = Ui.Image(g, "Roll" + i, Art.Get("scene/roll_slider_track"), new Vector2(creamLeft, creamTop - (i + 0.5f) * rowH), new Vector2(creamW, rowH), pivot: new Vector2(0, 0.5f), raycast: true).Nest(st =>
                {
                    content = Ui.Image(st, "ContentCream", null, Vector2.Zero, new Vector2(creamW, rowH));
                    area = Ui.Node(st, "HandleArea", Vector2.Zero, new Vector2(1, rowH)).Nest(h =>
                    {
                        // The roll's curl sits on the handle (the edge between the cream still flat on the
                        // left and the bare pan on the right); its flat part lies on the cream ahead of it.
                        rollImg = Ui.Image(h, "CreamRoll", null, Vector2.Zero, new Vector2(220, 140), pivot: new Vector2(0.95f, 0.45f));
                        // The whole handle takes the finger, also its half beyond the strip's end: its
                        // presses and drags reach the strip's slider above it.
                        handle = Ui.Image(h, "Handle", Art.Get("scene/roll_slider_handle"), new Vector2(0, 0), new Vector2(84, 84), raycast: true).Hidden();
                    });
                });
                strips.Add((strip, content, area, rollImg, handle));
            }
        }).Hidden();
        var roll = group.AddComponent<IceCreamRoll>();
        foreach (var (strip, content, area, rollImg, handle) in strips)
        {
            // The strip itself is only the finger's surface; the cream shows on it.
            strip.color = new Color(1, 1, 1, 0f);
            var slider = strip.SceneObject.AddComponent<Slider>();
            content.type = ImageType.Filled;
            content.fillMethod = FillMethod.Horizontal;
            slider.handleRect = area.RectTransform;
            rollImg.Transform.LocalScale = new Vector3(0.5f);
            handle.minHitSize = new Vector2(Ui.TouchMin, Ui.TouchMin);
            slider.value = 1f;
            var src = strip.SceneObject.AddComponent<SliderRollCream>();
            src.contentCream = content;
            src.creamRoll = rollImg;
            src.sliderRoll = slider;
            src.handle = handle.SceneObject;
            src.sheetInset = SheetInset;
            roll.sliderRollCreams.Add(src);
        }
        return roll;
    }


    static readonly Template DecorTemplate = new("Cream/Decor", () =>
    {
        var img = Ui.Image(null!, "Decor", null, Vector2.Zero, new Vector2(100, 100));
        return img.SceneObject;
    });

    static void BuildCup(Transform parent, int look, Vector2 at)
    {
        var slotPlaces = new (float x, float y, float a)[] { (-80, 40, 12), (-28, 58, 4), (28, 58, -4), (80, 40, -12), (-50, 95, 8), (45, 95, -8) };
        var slots = new List<Image>();
        Image front = null!, sauce = null!;
        SceneObject pre = null!;
        var root = Ui.Node(parent, "Cup" + look, at, new Vector2(260, 240)).Nest(c =>
        {
            Ui.Node(c, "Rolls", new Vector2(0, 60 + CupLift)).Nest(r =>
            {
                foreach (var (x, y, a) in slotPlaces)
                {
                    var slot = Ui.Image(r, "Slot" + slots.Count, null, new Vector2(x, y), new Vector2(90, 150)).Hidden();
                    slot.Transform.LocalEulerAngles = new Vector3(0, 0, a < 0 ? 360 + a : a);
                    slots.Add(slot);
                }
            });
            front = Ui.Image(c, "CupFront", Art.Get($"scene/cream_cup_{look}"), new Vector2(0, CupLift), raycast: true);
            // The sauce drapes over the rolls' tops.
            sauce = Ui.Image(c, "Sauce", null, new Vector2(0, 175 + CupLift), new Vector2(300, 200)).Hidden();
            pre = DecorTemplate.Instantiate(c).Hidden();
        });
        root.Transform.LocalScale = new Vector3(CupScale);
        var cup = root.AddComponent<CupCream>();
        cup.creamRolls.AddRange(slots);
        front.alphaHitTestMinimumThreshold = 0.1f;
        // held small in the towel when it is fed: the finger takes it a little beyond its picture
        front.minHitSize = front.Rect.SizeDelta * 1.3f;
        cup.buttonCup = front.SceneObject.AddComponent<ButtonBase>();
        cup.creamDecor = sauce;
        cup.toppingPre = pre.GetComponent<Engine.Image>();
    }

    static IEnumerable<SceneObject?> BuildFeed(SessionCream1 s, Transform feed)
    {
        var names = new[] { "lupo", "momo", "pipi" };
        var customers = new List<(SceneObject node, SceneObject skeleton)>();
        Ui.Background(feed, "Background", Art.Get("scene/bg/cream_feed"));
        var towel = Ui.Image(feed, "TowelFeed", Art.Get("scene/towel"), PanAt + new Vector2(0, -230));
        foreach (var name in names)
        {
            SceneObject skeleton = null!;
            var node = Ui.Node(feed, "Customer_" + name, CustomerAt, new Vector2(400, 500)).Nest(c =>
                skeleton = Ui.Node(c, "Skeleton", new Vector2(0, -100), new Vector2(400, 500))).Hidden();
            customers.Add((node, skeleton));
        }
        var hand = Hand(feed, "HandFeed", PanAt + new Vector2(0, -110), CustomerAt + new Vector2(-60, 200));

        s.towelFeed = towel.Transform;
        for (int i = 0; i < names.Length; i++)
        {
            // a customer's rig is the heaviest piece of the serving: one a stage
            yield return null;
            var ch = customers[i].node.AddComponent<CharacterAnim>();
            ch.isPimbo = names[i] == "lupo";
            var sk = customers[i].skeleton.AddComponent<SkeletonGraphic>();
            sk.Data = Characters.Rig(names[i]);
            sk.AnimationState.SetAnimation(0, ch.idleAnim, true);
            ch.skeletonAnim = sk;
            s.characters.Add(ch);
        }
        s.handFeed = hand;
    }
}
