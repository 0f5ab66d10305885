/*
 * Builds a one-scene showcase of the engine's controls, apart from the game's own scenes. Open
 * registers the scene and loads it at once. Build then lays out the whole tree and afterwards
 * attaches behaviour to the parts it kept in locals. Those locals are captured by the listeners,
 * so the tap count, the hold ticks and the labels live as long as the closures do. The popup is
 * registered as a template early in Build and is made by Popup when it is shown through the
 * scene's own panel manager.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>The controls' showcase (--toolkit): a snapping carousel of cups, pressable buttons,
/// a hold button counting its ticks, a slider, a scrolling list and a popup shown through a
/// panel manager of its own.</summary>
public static class Toolkit
{
    public sealed class ToolkitPanels : UIPanels<ToolkitPanels> { }
    /// <summary>
    /// The type by which the popup button asks the panel manager for its panel; Popup puts this
    /// component on the template's root.
    /// </summary>
    public sealed class ToolkitPopup : Panel { }
    sealed class CupItem : ItemSwiftInterface { }

    public static void Open(World w)
    {
        // Registration comes first because the load goes by name. Build reads World.Current
        // instead of taking w, so w is expected to be the current world when the scene is built.
        w.Scenes.Register("Toolkit", Build);
        w.Scenes.LoadNow("Toolkit");
    }

    static void Build()
    {
        var w = World.Current;
        // Must run before the cups and toppings are read below: they come from
        // ResourcesData.Instance, which this call creates.
        ScenePieces.BuildShared();
        ScenePieces.BuildAds();
        w.Resources.Register("UI/ToolkitPopup", new Template("ToolkitPopup", Popup));
        var o = new SceneObject("ToolkitPanels", ui: true);
        o.AddComponent<Canvas>();
        var panels = o.AddComponent<ToolkitPanels>();
        var cups = ResourcesData.Instance.GameDataSO.Cups;
        var decor = ResourcesData.Instance.GameDataSO.DecorsData;
        var all = decor.Sprinkles.Concat(decor.Candy).Concat(decor.Fruit).ToList();

        // Filled in by the nested builders below. Nest runs its action before returning, so each
        // of these is set by the time listeners are attached; a part used after the tree must be
        // assigned inside it.
        Image view = null!, holdImg = null!, fill = null!, sliderBg = null!, sfill = null!, knob = null!, list = null!;
        Text tapLabel = null!, valueLabel = null!;
        ButtonBase grow = null!, reward = null!, rewardInter = null!, promoInter = null!, promoVideo = null!, open = null!, link = null!;
        SceneObject items = null!;
        Ui.Stretch(o.Transform, "Toolkit").Nest(root =>
        {
            Ui.Background(root, "Background", Art.Get("scene/bg/pickcup"));

            // Carousel of cups.
            view = Ui.Image(root, "Carousel", Art.Get("ui/panel_toppings"), new Vector2(0, 250), new Vector2(1500, 430), raycast: true);
            view.color = new Color(1, 1, 1, 0.35f);
            // With a view 1500 wide and items 300 wide, the side padding is (1500 - 300) / 2 =
            // 600, so the first cup's centre lies at 600 + 150 = 750, the middle of the view. The
            // item width given here must match the width of the cups made below, or the end cups
            // would miss the centre.
            var (content, _) = Ui.Carousel(view, "Content", 300, 40, "CarouselBar", new Vector2(0, 20), new Vector2(600, 16), 1.1f, 0.75f, masked: true);
            content.SceneObject.Nest(c =>
            {
                for (int i = 0; i < cups.Count; i++)
                    Ui.Image(c, "Cup" + i, cups[i], Vector2.Zero, new Vector2(300, 380), raycast: true).SceneObject.AddComponent<CupItem>();
            });
            // The layout component was added while the content was still empty, so it is run again
            // now that the cups are its children.
            content.SceneObject.GetComponent<HorizontalLayoutGroup>()!.Layout();

            // Buttons that grow on press.
            grow = MenuTemplates.Button(root, "ButtonGrow", "ui/btn_play", new Vector2(-700, -250), size: 200);
            tapLabel = Ui.Label(root, "TapCount", "0", 64, new Vector2(-700, -400), new Vector2(300, 90));

            // A hold button with its ticks.
            holdImg = Ui.Image(root, "ButtonHold", Art.Get("ui/btn_hold"), new Vector2(-330, -250), raycast: true);
            Ui.Image(root, "HoldMeter", Art.Get("ui/slider_bar"), new Vector2(-330, -420), new Vector2(320, 40)).Nest(m =>
                fill = Ui.Image(m, "Fill", Art.Get("ui/slider_fill"), Vector2.Zero, new Vector2(320, 40)));

            // A slider.
            sliderBg = Ui.Image(root, "Slider", Art.Get("ui/slider_bar"), new Vector2(180, -250), new Vector2(520, 60), raycast: true).Nest(b =>
            {
                sfill = Ui.Image(b, "Fill", Art.Get("ui/slider_fill"), Vector2.Zero);
                knob = Ui.Image(b, "Knob", Art.Get("ui/slider_knob"), Vector2.Zero, raycast: true);
            });
            valueLabel = Ui.Label(root, "SliderValue", "50%", 56, new Vector2(180, -360), new Vector2(300, 80));

            // A vertical list of toppings.
            list = Ui.Image(root, "List", Art.Get("ui/panel_toppings"), new Vector2(780, -180), new Vector2(300, 560), raycast: true).Nest(l =>
                items = Ui.Node(l, "Items", Vector2.Zero, new Vector2(300, all.Count * 210 + 20), anchor: new(0.5f, 1), pivot: new(0.5f, 1)).Nest(it =>
                {
                    // Slots are 190 tall at a pitch of 210, which leaves gaps of 20. Slot 0 is
                    // centred at -110 and spans -15 to -205 from the top. Three toppings make the
                    // content 3 * 210 + 20 = 650 tall, more than the list's 560, so it scrolls.
                    // Change the pitch here and in the content height together.
                    for (int i = 0; i < all.Count; i++)
                        Ui.Image(it, "Slot" + i, Art.Get("ui/topping_slot"), new Vector2(0, -110 - i * 210), new Vector2(190, 190), anchor: new(0.5f, 1), raycast: true).Nest(slot =>
                            Ui.Image(slot, "Icon", all[i], Vector2.Zero).Transform.LocalScale = new Vector3(1.2f));
                }));

            // Ads from the sandbox network: a rewarded video, and the count-down dialog before one.
            reward = MenuTemplates.Button(root, "ButtonRewardVideo", "ui/video_badge", new Vector2(-700, 440));
            rewardInter = MenuTemplates.Button(root, "ButtonRewardInter", "ui/btn_play", new Vector2(-560, 440), size: 110);
            // The cross-promotion screens.
            promoInter = MenuTemplates.Button(root, "ButtonPromoInter", "promo/splashy_hippo/icon", new Vector2(680, 440), size: 130);
            promoVideo = MenuTemplates.Button(root, "ButtonPromoVideo", "ui/video_badge", new Vector2(840, 440));
            // A popup through the panel manager.
            open = MenuTemplates.Button(root, "ButtonPopup", "ui/btn_settings", new Vector2(-850, 440));
            // A link that leaves the game, behind the grown-ups' gate.
            link = MenuTemplates.Button(root, "ButtonStoreLink", "ui/btn_next", new Vector2(-420, 440), size: 110);
        });

        // One counter shared by the grow button, the rewarded video and both promotion screens, so
        // the label shows their sum.
        int taps = 0;
        void AddTaps(int n) { taps += n; tapLabel.text = taps.ToString(CultureInfo.InvariantCulture); }
        grow.onClick.AddListener(() =>
        {
            AddTaps(1);
            grow.Transform.TweenPunchScale(new Vector3(0.15f), 0.35f, 8, 1f);
        });

        var hold = holdImg.SceneObject.AddComponent<ButtonHold>();
        hold.Init(0.2f, 5f, 1);
        hold.activeScale = 1.08f;
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = 0;
        int ticks = 0;
        // The meter fills by 1/26 a tick: 13 ticks show half, 26 fill it, and further ticks stay
        // capped at 1.
        hold.onProgess.AddListener(() => { ticks++; fill.fillAmount = Math.Min(1f, ticks / 26f); });
        // The count goes to zero at once while the bar drains over 0.3 seconds, so the next hold
        // counts from the start.
        EventDispatcherReset(hold, () => { ticks = 0; fill.TweenFill(0, 0.3f); });

        var slider = sliderBg.SceneObject.AddComponent<Slider>();
        slider.fillRect = sfill.Rect;
        slider.handleRect = knob.Rect;
        // MathF.Round takes halves to the even number: 0.125 becomes 12.5 and shows 12%, while
        // 0.375 becomes 37.5 and shows 38%.
        slider.onValueChanged.AddListener(v => valueLabel.text = ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%");
        slider.value = 0.5f;

        list.SceneObject.AddComponent<RectMask2D>();
        var listScroll = list.SceneObject.AddComponent<ScrollRect>();
        listScroll.horizontal = false;
        listScroll.content = items.RectTransform;

        reward.onClick.AddListener(() => Nuvo.Ads.AdsManager.Instance.ShowRewardVideo(() => AddTaps(10), null));
        // Does nothing when no dialog instance exists. The video started from here passes no
        // callbacks, so it leaves the tap count alone.
        rewardInter.onClick.AddListener(() => Nuvo.Ads.RewardInterstitialPopup.Instance?.OpenDialog(
            () => Nuvo.Ads.AdsManager.Instance.ShowRewardVideo(null, null), "logo"));
        // Each completion of a cross-promotion screen adds 100 to the tap count.
        promoInter.onClick.AddListener(() => Nuvo.CrossPromoIAA.CrossPromoIAA.Instance?.ShowIntertitials(() => AddTaps(100)));
        promoVideo.onClick.AddListener(() => Nuvo.CrossPromoIAA.CrossPromoIAA.Instance?.ShowRewardedVideo(() => AddTaps(100)));
        // The showcase already sits under the manager's object, so the popup is moved behind its
        // siblings in order to be drawn over them. Show may return null, and then nothing is
        // moved.
        open.onClick.AddListener(() => panels.Show<ToolkitPopup>(null, ToolkitPanels.ShowType.KeepCurrent)?.Transform.SetAsLastSibling());
        link.onClick.AddListener(() => ParentalGate.OpenLink("market://details?id=com.nuvo.slushyrolls"));
    }

    /// <summary>Resets a hold meter when its button is let go.</summary>
    static void EventDispatcherReset(ButtonHold hold, Action reset)
    {
        // The event reaches every listener of its type, so the id picks out this button's release.
        // The registration outlives the button, and the IsAlive test keeps it from touching the
        // meter afterwards.
        Nuvo.EventDispatcher.RegisterListener<EventKey.StopPourWater>(e => { if (e.id == hold.id && hold.IsAlive) reset(); });
    }

    static SceneObject Popup()
    {
        var root = Ui.Stretch(null, "ToolkitPopup");
        var panel = root.AddComponent<ToolkitPopup>();
        Image card = null!;
        ButtonBase close = null!;
        root.Nest(r =>
        {
            // Covers the parent and takes the pointer, so taps beside the card don't reach the
            // controls underneath.
            Ui.Fill(r, "Dim", null, new Color(0.18f, 0.08f, 0.16f, 0.5f), raycast: true);
            card = Ui.Image(r, "Card", Art.Get("ui/popup_small"), Vector2.Zero, raycast: true).Nest(c =>
            {
                Ui.Label(c, "Title", "Hello!", 90, new Vector2(0, 90), new Vector2(600, 130));
                close = MenuTemplates.Button(c, "ButtonClose", "ui/btn_close", new Vector2(0, -150));
            });
        });

        card.Transform.LocalScale = new Vector3(0.7f);
        card.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
        // Hiding waits for the shrink to finish; hiding straight away would cut the animation off.
        close.onClick.AddListener(() => card.Transform.TweenScale(0.7f, 0.15f).SetEase(Ease.InBack).OnComplete(() => panel.Hide()));
        return root;
    }
}
