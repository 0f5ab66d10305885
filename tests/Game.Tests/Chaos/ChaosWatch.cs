using Engine;

namespace Game.Tests.Chaos;

/// <summary>
/// Checks, at the end of every frame, what must hold whatever the child did: no drag copy shown
/// without a finger down, steps that only move forward within one serving, nothing built or
/// changed by a serving or a mode screen that is gone, and a save with no negative portions and
/// counters that only grow. While a full-screen ad covers the game, the game beneath stands still:
/// its step does not change and no drag copy appears. No link ever leaves the game: only a
/// grown-up passes the gate, never the child's taps on it. The first broken rule is kept with its frame.
/// </summary>
public sealed class ChaosWatch
{
    /// <summary>Frames a drag copy may stay up after the finger left: it hides itself on release.</summary>
    const int CopyGraceFrames = 1;

    readonly World world;
    int copyUpWithoutFinger;
    IngamePanel? drink;
    IngameCream? cream;
    StateGame drinkStep;
    bool drinkShown;
    SessionCream1? serving;
    CreamRollState servingStep;
    int cups, creams;
    bool underAd, copyBeforeAd, gateWasOpen;
    string stepBeforeAd = "";

    public ChaosWatch(World world)
    {
        this.world = world;
        world.Hooks.EndOfFrame += Check;
    }

    public string? Failure { get; private set; }
    /// <summary>Full-screen ads the game showed in this session.</summary>
    public int AdsSeen { get; private set; }
    /// <summary>Times the grown-ups' gate opened in this session.</summary>
    public int GatesSeen { get; private set; }

    void Fail(string what)
    {
        Failure ??= $"frame {world.Time.FrameCount}: {what}";
    }

    void Check()
    {
        if (Failure != null) return;
        drink ??= HUDSystem.Instance.panels.OfType<IngamePanel>().FirstOrDefault();
        cream ??= HUDSystem.Instance.panels.OfType<IngameCream>().FirstOrDefault();
        if (ChaosAds.Showing(world)) CheckUnderAd();
        else
        {
            underAd = false;
            CheckCopies();
            CheckDrink();
            CheckCream();
        }
        CheckSave();
        CheckLinks();
    }

    void CheckLinks()
    {
        bool open = ParentalGate.Current != null;
        if (open && !gateWasOpen) GatesSeen++;
        gateWasOpen = open;
        if (world.UrlOpener is RecordingUrlOpener { Opened: [var first, ..] })
            Fail($"a link left the game without a grown-up: {first}");
    }

    /// <summary>What the first frame under an ad shows is what every later one must show. A
    /// finger lifted under the ad is seen when the game thaws, so the copy's grace waits too.</summary>
    void CheckUnderAd()
    {
        string step = StepNow();
        bool copy = CopyUp();
        if (!underAd) { underAd = true; AdsSeen++; stepBeforeAd = step; copyBeforeAd = copy; return; }
        if (step != stepBeforeAd) Fail($"the game moved from {stepBeforeAd} to {step} under an ad");
        if (copy && !copyBeforeAd) Fail("a drag copy appeared under an ad");
    }

    string StepNow()
    {
        var d = drink is { IsAlive: true } dp && dp.SceneObject.ActiveInHierarchy ? dp.stateGame.ToString() : "-";
        var c = cream is { IsAlive: true } cp && cp.sessionCreamGO is { IsAlive: true } s ? s.Current.ToString() : "-";
        return $"drink {d}, cream {c}";
    }

    bool CopyUp()
    {
        var drinkCopy = drink is { } d && d.IsAlive && d.session4 is { } s4 && s4.IsAlive ? s4.itemDrag : null;
        var creamCopy = cream is { } c && c.IsAlive && c.sessionCreamGO is { } s && s.IsAlive ? s.itemDrag : null;
        return Up(drinkCopy) || Up(creamCopy);
    }

    void CheckCopies()
    {
        bool up = CopyUp();
        copyUpWithoutFinger = up && !world.Pointer.IsHeld ? copyUpWithoutFinger + 1 : 0;
        if (copyUpWithoutFinger > CopyGraceFrames) Fail("a drag copy is shown with no finger down");
    }

    static bool Up(ItemDrag? copy) => copy != null && copy.IsAlive && copy.SceneObject.ActiveInHierarchy;

    /// <summary>The drink's steps only move forward, but for two loops the game has by design: a
    /// finished cup starts the next at the cup choice, and after a fill another empty dispenser
    /// starts the juice making again.</summary>
    void CheckDrink()
    {
        if (drink == null || !drink.IsAlive) return;
        bool shown = drink.SceneObject.ActiveInHierarchy;
        var step = drink.stateGame;
        if (!shown)
        {
            if (drinkShown) drinkStep = step;
            else if (step != drinkStep) Fail($"the hidden drink screen changed its step from {drinkStep} to {step}");
            foreach (var s in new Component?[] { drink.session1, drink.session2, drink.session3, drink.session4 })
                if (s != null && s.IsAlive && s.SceneObject.ActiveSelf)
                    Fail($"the hidden drink screen still runs {s.GetType().Name}");
        }
        else if (drinkShown && step < drinkStep && step != StateGame.PickCup && !(drinkStep == StateGame.FillDispenser && step == StateGame.MakeIce))
            Fail($"the drink went back from {drinkStep} to {step}");
        else if (!drinkShown && step != StateGame.PickCup)
            Fail($"the drink screen came back at {step}, not at the cup choice");
        drinkShown = shown;
        drinkStep = step;
    }

    void CheckCream()
    {
        var panel = cream;
        if (panel == null || !panel.IsAlive) return;
        var s = panel.sessionCreamGO;
        bool live = s != null && s.IsAlive;
        if (!panel.SceneObject.ActiveInHierarchy && live && world.Time.FrameCount > 0)
            Fail("a serving was built behind the hidden cream screen");
        int servings = 0;
        foreach (Transform c in panel.Transform.Children)
            if (c.SceneObject.GetComponent<SessionCream1>() is { } one && one.IsAlive) servings++;
        if (servings > 1) Fail($"{servings} servings at once on the cream screen");
        if (!live) { serving = null; return; }
        if (s != serving) { serving = s; servingStep = s!.Current; return; }
        if (s!.Current < servingStep) Fail($"the serving went back from {servingStep} to {s.Current}");
        servingStep = s.Current;
    }

    /// <summary>The save on disk, read as a new start of the game would read it, holds what the
    /// running game holds.</summary>
    public void CheckSavedFile()
    {
        if (Failure != null) return;
        var live = world.Prefs;
        var disk = new Preferences(live.FilePath, new Logger());
        foreach (var key in new[] { PlayerData.countCupComplete, PlayerData.countCreamComplete, PlayerData.isTut, PlayerData.isTutCream, PlayerData.hasRateUS, PlayerData.countMaybeLater })
            if (disk.GetInt(key) != live.GetInt(key)) Fail($"the saved {key} is {disk.GetInt(key)}, the game holds {live.GetInt(key)}");
        if (disk.GetString(PlayerData.gameData) != live.GetString(PlayerData.gameData))
            Fail($"the saved record is {disk.GetString(PlayerData.gameData)}, the game holds {live.GetString(PlayerData.gameData)}");
    }

    void CheckSave()
    {
        for (int id = 0; id < 14; id++)
            if (PlayerData.GetCountDispenser(id) < 0)
                Fail($"dispenser {id} holds {PlayerData.GetCountDispenser(id)} portions");
        int c = PlayerData.CountCupComplete, r = PlayerData.CountCreamComplete;
        if (c < cups) Fail($"the finished-cup count fell from {cups} to {c}");
        if (r < creams) Fail($"the finished-serving count fell from {creams} to {r}");
        cups = Math.Max(cups, c);
        creams = Math.Max(creams, r);
    }
}
