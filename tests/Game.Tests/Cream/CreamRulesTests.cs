/*
 * Checks the cream mode's rules at their edges: how near a drop has to land, when a step may end,
 * which repeated reports must have no effect, and what must stay quiet after the child leaves.
 * Helpers such as PlayToPour and PlayToFeed bring a test to the step it examines; it then drops
 * things just inside and just outside a limit, or looks just before and just after a delay.
 * CreamLeavingTests taps back while something is still pending and opens the mode again, to see
 * that the new serving is untouched. Play counts, analytics events and EventDispatcher listeners
 * show how often something happened.
 */
using System.Numerics;
using Engine;
using Nuvo;
using Xunit;

namespace Game.Tests.Cream;

[Collection(WorkerThreads.Name)]
public class CreamRulesTests
{
    /// <summary>
    /// Finds the named child of the Sound object and reads its AudioSource's PlayCount. This is a
    /// running total, so the tests compare it with an earlier reading; a wrong name ends in an
    /// exception, not in 0.
    /// </summary>
    static int Plays(CreamChild kid, string source) => kid.Game.Sound.Transform.Find(source)!.SceneObject.GetComponent<AudioSource>()!.PlayCount;

    [Fact]
    public void Spreading_finishes_once_per_entry_though_reports_keep_coming()
    {
        using var kid = new CreamChild(TestAnalytics.Start);
        kid.PlayToScratch();
        var card = kid.Serving.scratchCard!;
        // So far only the fill has reported (all hidden): that report played the two sounds.
        Assert.Equal(1f, card.HiddenShare);
        Assert.Equal(1, Plays(kid, "Laugh"));
        var reports = new List<float>();
        // Subscribed after the fill, so the first report of 1 is not in this list.
        card.ProgressChanged += reports.Add;
        int stars = 0;
        Action<EventKey.EffectStar> count = _ => stars++;
        // The dispatcher is reached statically and not through kid, so the delegate is kept in a
        // variable and the same one is removed at the end.
        EventDispatcher.RegisterListener(count);

        kid.RubSheet(0.3f);
        Assert.Equal(CreamRollState.ScratchCream, kid.State);
        Assert.Contains(reports, r => r > 0.05f && r < 1f);
        Assert.Equal(0, stars);

        kid.RubSheet();
        // The clear at once reports 0 again while the handler is still subscribed.
        Assert.Contains(0f, reports);
        // Two reports at or below 0.05 are needed: the one that finishes the sheet and the 0 sent
        // by the clear. Both look like a finished sheet, so the single star below shows that only
        // one of them was acted on.
        Assert.True(reports.Count(r => r <= 0.05f) >= 2, string.Join(", ", reports));
        Assert.Equal(0f, card.HiddenShare);
        Assert.Equal(Vector3.Zero, kid.Serving.cream!.milkPour!.Transform.LocalScale);
        Assert.Equal(1, stars);
        kid.RubSheet(0.3f); // more rubbing inside the last second
        kid.Wait(0.9f);
        Assert.Equal(CreamRollState.PickCreamCup, kid.State);
        // A second finish would bring its own change of step about a second later. The extra 1.5 s
        // gives it time to show up as a second star or a second event.
        kid.Wait(1.5f);
        Assert.Equal(1, stars);
        Assert.Equal(1, kid.Count("Play_StepPickCreamCup"));
        EventDispatcher.RemoveListener(count);
    }

    [Fact]
    public void Every_step_is_reported_once_per_entry()
    {
        using var kid = new CreamChild(TestAnalytics.Start);
        kid.PlayToFeed();
        var steps = kid.Events().Where(e => e.StartsWith("Play_Step", StringComparison.Ordinal)).ToList();
        // The expected list comes from the enum, in the order of its values. There is no Take
        // here, so a repeated step fails the test just as a missing one does.
        Assert.Equal(Enum.GetNames<CreamRollState>().Select(n => "Play_Step" + n), steps);
    }

    [Fact]
    public void Sauce_matches_within_4_5_units_of_the_cup_and_misses_beyond()
    {
        using var kid = new CreamChild();
        kid.PlayToPour();
        var cup = kid.Serving.cupCream!;
        var pours = kid.Serving.listCreamPour;

        int incorrect = Plays(kid, "Incorrect");
        var beside = pours[1];
        var start = beside.Transform.Position;
        // 4.7 is 0.2 units beyond the limit of 4.5, and the 4.3 used further down is 0.2 within
        // it, so the pair brackets the limit.
        kid.DragObjectTo(beside, cup.Transform.Position + new Vector3(4.7f, 0, 0));
        Assert.False(beside.isMatch);
        Assert.Equal(incorrect + 1, Plays(kid, "Incorrect"));
        kid.Wait(0.6f);
        Assert.True(Vector3.Distance(start, beside.Transform.Position) < 1e-3f);
        Assert.True(beside.canDrag);
        // The distance check tolerates 1e-3 on any axis; the depth has to come back exactly.
        Assert.Equal(start.Z, beside.Transform.Position.Z);

        // The same sauce is tried again, which also proves that a miss does not use it up. After
        // the match it can no longer be dragged, and the count of Incorrect stays where the miss
        // left it.
        kid.DragObjectTo(beside, cup.Transform.Position + new Vector3(4.3f, 0, 0));
        Assert.True(beside.isMatch);
        Assert.False(beside.canDrag);
        Assert.Equal(incorrect + 1, Plays(kid, "Incorrect"));
    }

    [Fact]
    public void Decorations_land_within_the_cups_reach_and_the_third_ends_the_step()
    {
        using var kid = new CreamChild(TestAnalytics.Start);
        kid.PlayToDecor();
        var cup = kid.Serving.cupCream!;
        var at = cup.Transform.Position;
        // Counts the active children of the cup named Decor, and looks them up anew at each call
        // because every landed drop adds one.
        int Spawned() => cup.Transform.Children.Count(c => c.Name == "Decor" && c.SceneObject.ActiveSelf);
        // The copy is held at z 100, the cup stands at the depth where 30 units in space reach
        // 2.2 on the screen: the cup and its rolls, not the counter beside them.
        Assert.Equal(Game.Content.CreamTemplates.DecorDropReach, SpaceTable.ScreenReach(30f, 100f, at.Z), 3);
        // 2.22 lies just over the reach of about 2.2 and the 2.17 tried afterwards just under it,
        // so together they pin the limit to within 0.05 units.
        foreach (var beside in new[] { 2.22f, 3f, 5.2f })
        {
            kid.DropDecor(0, kid.ScreenOfWorld(at + new Vector3(beside, 0, 0)));
            Assert.Equal(0, Spawned());
            Assert.False(kid.Serving.itemDrag!.SceneObject.ActiveSelf);
        }
        kid.DropDecor(0, kid.ScreenOfWorld(at + new Vector3(2.17f, 0, 0)));
        Assert.Equal(1, Spawned());
        kid.DropDecor(1, kid.ScreenOfWorld(at));
        // The group has to stay open after the second decoration and close with the third, before
        // any time is waited.
        Assert.True(kid.Serving.groupDecor!.ActiveSelf);
        kid.DropDecor(2, kid.ScreenOfWorld(at + new Vector3(0, 1, 0)));
        Assert.Equal(3, Spawned());
        Assert.False(kid.Serving.groupDecor.ActiveSelf);
        // Nothing is logged 0.4 s after the third drop and one event is there after 0.6 s, so the
        // delay is about half a second.
        kid.Wait(0.4f);
        Assert.Equal(0, kid.Count("Watch_Reward_Cream"));
        kid.Wait(0.2f);
        // No interstitial is ready here, so the fade follows at once.
        Assert.Equal(1, kid.Count("Watch_Reward_Cream"));
        Assert.True(kid.Game.Resources.whiteFade!.SceneObject.ActiveSelf);
        kid.WaitFeed();
    }

    [Fact]
    public void A_missed_feeding_drop_plays_incorrect_and_returns_to_where_the_drag_began()
    {
        using var kid = new CreamChild();
        kid.PlayToFeed();
        var cup = kid.Serving.cupCream!;
        var who = kid.Customer;
        var start = cup.Transform.Position;
        // Starting within reach would make the test meaningless: a cup that had returned could not
        // be told from one that was near enough to feed.
        Assert.True(Vector3.Distance(start, who.Transform.Position) >= 7f, "the cup does not start within reach");
        int incorrect = Plays(kid, "Incorrect");
        // 7.2 units is just outside the reach of 7, and the 6.8 used for the second drop is just
        // inside.
        kid.DragObjectTo(cup, who.Transform.Position + new Vector3(-7.2f, 0, 0));
        Assert.Equal(incorrect + 1, Plays(kid, "Incorrect"));
        kid.Wait(0.6f);
        Assert.True(Vector3.Distance(start, cup.Transform.Position) < 1e-3f, $"back at {cup.Transform.Position}, began at {start}");
        Assert.Equal(0, PlayerData.CountCreamComplete);

        kid.DragObjectTo(cup, who.Transform.Position + new Vector3(-6.8f, 0, 0));
        kid.Wait(0.2f);
        Assert.Equal(incorrect + 1, Plays(kid, "Incorrect"));
        Assert.Equal(1, PlayerData.CountCreamComplete);
        Assert.Equal(CharacterAnim.AnimState.Eat, who.animState);
        Assert.Equal(Vector3.Zero, cup.Transform.LocalScale);
    }

    [Fact]
    public void Rolls_go_in_turn_a_partial_drag_stays_and_the_last_landing_announces_the_sauce_first()
    {
        using var kid = new CreamChild();
        kid.PlayToScratch();
        kid.RubSheet();
        kid.Until(CreamRollState.PickCreamCup, 3);
        kid.TapCup(1);
        kid.Until(CreamRollState.IceCreamRoll, 2);
        var sliders = kid.Serving.iceCreamRoll!.sliderRollCreams;
        // The pictures a strip shows as it is rolled up, for flavour 0, the one played here.
        var states = kid.World.Resources.Load<GameDataSO>("Data/GameDataSO")!.CreamRolls[0].RollStates;
        Assert.True(sliders[0].sliderRoll!.interactable);
        Assert.All(sliders.Skip(1), s => Assert.False(s.sliderRoll!.interactable));

        // The second strip does not move while the first is the active one.
        kid.RollStrip(1);
        Assert.Equal(1f, sliders[1].sliderRoll!.value);
        // Partway: it stays there and shows that stage.
        kid.RollStrip(0, to: 0.4f);
        // An untouched strip stands at 1 and is rolled downwards. Let go near 0.4 it lies between
        // 0.25 and 0.5, the stretch in which states[2] is shown.
        Assert.InRange(sliders[0].sliderRoll!.value, 0.25f, 0.5f);
        Assert.Same(states[2], sliders[0].creamRoll!.sprite);
        // Half a second later the strip has neither sprung back nor unlocked the next one: only a
        // strip rolled to its end passes the turn on.
        kid.Wait(0.5f);
        Assert.InRange(sliders[0].sliderRoll!.value, 0.25f, 0.5f);
        Assert.False(sliders[1].sliderRoll!.interactable);

        var steps = new List<CreamRollState>();
        Action<EventKey.ActiveStateCream> seen = e => steps.Add(e.creamRollState);
        EventDispatcher.RegisterListener(seen);
        kid.RollAll();
        // Six rolled strips give exactly one state event. An announcement for each landing would
        // put more entries in this list.
        Assert.Equal(new[] { CreamRollState.PourCream }, steps);
        Assert.Equal(CreamRollState.PourCream, kid.State);
        Assert.All(sliders, s => Assert.False(s.sliderRoll!.interactable));
        Assert.Equal(6, kid.Serving.cupCream!.creamRolls.Count(r => r.SceneObject.ActiveSelf));

        // The sixth landing announces the sauce before the chain's completion callback runs.
        var order = new List<string>();
        Action<EventKey.ActiveStateCream> announce = _ => order.Add("announced");
        EventDispatcher.RegisterListener(announce);
        // Index 5 is the sixth roll. Calling the animation directly on another cup, without any
        // strip, leaves only the order of the event and the callback to observe.
        kid.Cup(2).AnimCreamRoll(Vector3.Zero, 5, () => order.Add("callback"));
        kid.Wait(0.6f);
        EventDispatcher.RemoveListener(announce);
        EventDispatcher.RemoveListener(seen);
        Assert.Equal(new[] { "announced", "callback" }, order);
    }

    [Fact]
    public void The_six_strips_share_the_sheets_cream_and_lie_where_the_card_drew_it()
    {
        using var kid = new CreamChild();
        kid.PlayToScratch();
        var card = kid.Serving.scratchCard!;
        var cardRect = card.Rect.Rect;
        // The corners are measured while the card is on show, before the rubbing moves the mode
        // on. The strips are compared with these saved positions later.
        Vector2 cardLo = CreamChild.Screen(card.Transform, new Vector2(cardRect.X, cardRect.Y));
        Vector2 cardHi = CreamChild.Screen(card.Transform, new Vector2(cardRect.XMax, cardRect.YMax));
        kid.RubSheet();
        kid.Until(CreamRollState.PickCreamCup, 3);
        kid.TapCup(0);
        kid.Until(CreamRollState.IceCreamRoll, 2);

        var sheet = kid.World.Resources.Load<GameDataSO>("Data/GameDataSO")!.CreamRolls[0].CreamStates[4];
        var sliders = kid.Serving.iceCreamRoll!.sliderRollCreams;
        // The margins around the cream, as shares of the sheet: X left, Y bottom, Z right, W top.
        // With all four at zero the checks below could not tell whether the margins are used, so
        // that case is refused.
        var inset = sliders[0].sheetInset;
        Assert.NotEqual(Vector4.Zero, inset);
        float du = sheet.Uv.Z - sheet.Uv.X, dv = sheet.Uv.W - sheet.Uv.Y;
        // Texture v grows upwards, so the strips are counted down from the top. With v from 0 to
        // 1, a top margin of 0.1 and a bottom margin of 0.2, the cream runs from 0.9 to 0.2; each
        // of six strips is about 0.117 high and the first covers 0.9 to 0.783.
        float top = sheet.Uv.W - dv * inset.W, bottom = sheet.Uv.Y + dv * inset.Y;
        float h = (top - bottom) / sliders.Count;
        // Screen box of the cream inside the card (screen y grows downwards).
        float cardTop = MathF.Min(cardLo.Y, cardHi.Y), cardH = MathF.Abs(cardHi.Y - cardLo.Y), cardW = cardHi.X - cardLo.X;
        float creamL = cardLo.X + cardW * inset.X, creamR = cardHi.X - cardW * inset.Z;
        // The same margins in pixels, measured downwards: a card 300 pixels high with 0.1 above
        // and 0.2 below holds 210 pixels of cream, 35 for each of six strips.
        float creamTop = cardTop + cardH * inset.W, creamH = cardH * (1 - inset.Y - inset.W);
        for (int i = 0; i < sliders.Count; i++)
        {
            var uv = sliders[i].contentCream!.sprite!.Uv;
            Assert.Equal(sheet.Uv.X + du * inset.X, uv.X, 4);
            Assert.Equal(sheet.Uv.Z - du * inset.Z, uv.Z, 4);
            Assert.Equal(top - i * h, uv.W, 4);
            Assert.Equal(top - (i + 1) * h, uv.Y, 4);
            // The strip's surface (where the finger rolls it) covers exactly its band of cream.
            var t = sliders[i].sliderRoll!.Transform;
            var r = ((RectTransform)t).Rect;
            var lo = CreamChild.Screen(t, new Vector2(r.X, r.Y));
            var hi = CreamChild.Screen(t, new Vector2(r.XMax, r.YMax));
            // Precision 0 rounds both sides to whole pixels, which absorbs small errors from the
            // projection.
            Assert.Equal(creamL, lo.X, 0);
            Assert.Equal(creamR, hi.X, 0);
            // The lower edge expected of strip i is the upper edge expected of strip i + 1, so the
            // bands may neither leave a gap nor overlap.
            Assert.Equal(creamTop + i * creamH / sliders.Count, MathF.Min(lo.Y, hi.Y), 0);
            Assert.Equal(creamTop + (i + 1) * creamH / sliders.Count, MathF.Max(lo.Y, hi.Y), 0);
        }
    }

    [Fact]
    public void The_rolling_hint_shows_the_drag_on_the_strip_that_is_active_now()
    {
        using var kid = new CreamChild();
        kid.PlayToScratch();
        kid.RubSheet();
        kid.Until(CreamRollState.PickCreamCup, 3);
        kid.TapCup(0);
        kid.Until(CreamRollState.IceCreamRoll, 2);
        var hand = kid.Serving.handScroll!;
        var hint = hand.GetComponent<RollHint>()!;
        var sliders = kid.Serving.iceCreamRoll!.sliderRollCreams;
        Assert.True(hand.ActiveSelf);
        foreach (int row in new[] { 0, 1, 4 })
        {
            // Rolls whichever strip is interactable until the wanted row has its turn. The wait
            // lets the next strip unlock before it is looked up again.
            while (!sliders[row].sliderRoll!.interactable) { kid.RollStrip(Array.FindIndex(sliders.ToArray(), s => s.sliderRoll!.interactable)); kid.Wait(0.6f); }
            var xs = new List<float>();
            for (int k = 0; k < 12; k++)
            {
                kid.Wait(0.2f);
                var at = sliders[row].handle!.Transform.Position;
                Assert.Equal(at.Y, hand.Transform.Position.Y, 3);
                // The hand may go from the handle to hint.travel units left of it. The handle is
                // read anew for each of the 12 samples, so the hint has to belong to the active
                // row.
                Assert.InRange(hand.Transform.Position.X, at.X - hint.travel - 1e-3f, at.X + 1e-3f);
                xs.Add(hand.Transform.Position.X);
            }
            // It slides, it does not stand still.
            Assert.True(xs.Max() - xs.Min() > hint.travel * 0.8f);
        }
    }

    [Fact]
    public void No_hints_after_a_served_cup_also_after_a_restart()
    {
        // A data folder that outlives the first run (test folders are removed with their world).
        var folder = Path.Combine(Path.GetTempPath(), "nuvo-cream-restart-" + Guid.NewGuid().ToString("N"));
        // Both worlds are disposed when PlayTwice returns or throws, so the folder is deleted only
        // after they have let go of it.
        try { PlayTwice(folder); }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Runs two worlds one after the other on the same folder. The block disposes the first before
    /// the second opens, as closing and starting the game again would.
    /// </summary>
    static void PlayTwice(string folder)
    {
        using (var kid = new CreamChild(dataFolder: folder))
        {
            kid.PlayToFeed();
            Assert.True(kid.Serving.handFeed!.ActiveSelf);
            Assert.False(PlayerData.IsTutCream);
        }
        using var again = new CreamChild(dataFolder: folder);
        var s = again.Serving;
        Assert.False(s.handMilk!.ActiveSelf);
        again.TapMilk();
        again.Until(CreamRollState.PourFruit, 4);
        Assert.False(s.handPouring!.ActiveSelf);
        // The scraper's hints follow the drink mode's flag, still set here.
        again.DragTo(again.Bowl(0), again.PanCenter);
        again.Until(CreamRollState.DestroyFruit, 4);
        Assert.False(s.handDestroy!.ActiveSelf);
        again.ChopAll();
        again.Until(CreamRollState.Scraper, 2);
        again.Play.Step(2);
        Assert.True(s.scraperTool!.handTut[0].ActiveSelf);
        Assert.False(s.scraperTool.handTut[1].ActiveSelf);
    }
}

[Collection(WorkerThreads.Name)]
public class CreamLeavingTests
{
    /// <summary>
    /// Shows the panel directly through HUDSystem instead of tapping a button. The tests then
    /// expect a new serving in kid.Serving.
    /// </summary>
    static void ChooseCreamAgain(CreamChild kid) => HUDSystem.Instance.Show<IngameCream>(null, HUDSystem.ShowType.KeepCurrent);

    [Fact]
    public void Back_destroys_the_serving_at_once_and_the_milks_pending_step_never_reaches_the_next()
    {
        using var kid = new CreamChild();
        var old = kid.Serving;
        kid.TapMilk();
        // One second into the pour of two and a half, so the change of step is still pending when
        // the child leaves.
        kid.Wait(1f);
        kid.TapBack();
        Assert.False(old.IsAlive);
        Assert.Null(kid.Panel.sessionCreamGO);
        Assert.False(kid.Panel.SceneObject.ActiveSelf);
        Assert.True(HUDSystem.Instance.GetPanel<SelectModePanel>()!.SceneObject.ActiveSelf);

        ChooseCreamAgain(kid);
        kid.Wait(0.5f);
        var fresh = kid.Serving;
        Assert.NotSame(old, fresh);
        // The old change of step was due about 1.5 s after the back tap. By now well over 3 s have
        // passed, and the new serving must still wait for its milk.
        kid.Wait(3f);
        Assert.Equal(CreamRollState.PouringMilk, fresh.Current);
        Assert.True(fresh.milkBottle!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Back_during_the_eat_chain_leaves_no_rebuild_behind()
    {
        using var kid = new CreamChild();
        kid.PlayToFeed();
        var who = kid.Customer;
        // The animation lengths are read from the customer, so the test follows a change to them.
        // The 1.3 s is written out here and has to follow if the chain's other delays change.
        float chain = who.GetTimeAnimation(CharacterAnim.AnimState.Eat) + who.GetTimeAnimation(CharacterAnim.AnimState.Special)
            + who.GetTimeAnimation(CharacterAnim.AnimState.Happy) + 1.3f;
        kid.Feed();
        Assert.Equal(CharacterAnim.AnimState.Eat, who.animState);
        kid.Wait(chain - 1.1f); // within the last second, before ReplayCream
        int replays = 0;
        Action count = () => replays++;
        EventDispatcher.RegisterListener<EventKey.ReplayCream>(count);
        kid.TapBack();
        // By now a test interstitial has loaded (in frame time): leaving shows it; the child closes it.
        Assert.True(kid.CloseAdIfShown());
        kid.Play.Step();
        ChooseCreamAgain(kid);
        kid.Wait(0.5f);
        var fresh = kid.Serving;
        // Far longer than the second or so that was left of the chain, so a surviving callback
        // would have fired by now.
        kid.Wait(3f);
        EventDispatcher.RemoveListener<EventKey.ReplayCream>(count);
        Assert.Equal(0, replays);
        Assert.Same(fresh, kid.Serving);
        Assert.True(fresh.IsAlive);
        // The cup counted when it was fed, so leaving during the chain does not take it back.
        Assert.Equal(1, PlayerData.CountCreamComplete);
    }

    [Fact]
    public void Back_before_the_decorations_interstitial_keeps_the_next_serving_at_its_start()
    {
        using var kid = new CreamChild(TestAnalytics.Start);
        kid.PlayToDecor();
        var at = kid.Serving.cupCream!.Transform.Position;
        for (int d = 0; d < 3; d++) kid.DropDecor(d, kid.ScreenOfWorld(at));
        // Still inside the half second or so between the third decoration and its event, so the
        // follow-up is pending when the child goes back.
        kid.Wait(0.2f);
        kid.TapBack();
        ChooseCreamAgain(kid);
        kid.Wait(0.5f);
        var fresh = kid.Serving;
        kid.Wait(2f);
        // A follow-up that got through would show as a later state, a hidden makeCream or a logged
        // event; the three checks cover each of these.
        Assert.Equal(CreamRollState.PouringMilk, fresh.Current);
        Assert.True(fresh.makeCream!.ActiveSelf);
        Assert.Equal(0, kid.Count("Watch_Reward_Cream"));
    }
}
