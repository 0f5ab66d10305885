using System.Text;
using Engine;

namespace Game.Tests.Chaos;

/// <summary>
/// One seeded session in a world of its own: from the mode selection into one of the two modes,
/// one or two servings, each step preceded by a burst of chaos and then played to its end by the
/// solver. A serving left by back or Escape is followed by a fresh one. The seed decides
/// everything (the mode, the gestures, the world's own random source, whether ads are on). With
/// ads on, the game meets an ad wherever it asks for one; the chaos may tap anywhere over it and
/// the solver closes it the way a child must.
/// </summary>
public sealed class ChaosSession : IDisposable
{
    public enum Mode { Drink, Cream }

    /// <summary>Game time the solver may spend on one serving.</summary>
    public static float Budget(Mode mode) => mode == Mode.Drink ? 180f : 240f;

    /// <summary>Game time a single step may take the solver before the session gives up on it.</summary>
    const float StepLimit = 40f;

    /// <summary>Game time after which a session counts as one that never ends (the chaos can send
    /// a drink round the juice making again and again, but not for ever).</summary>
    const float SessionLimit = 1800f;

    readonly GamePlay game;
    readonly Random rng;
    readonly ChaosFingers fingers;
    readonly Child kid;
    readonly CreamChild creamKid;
    readonly DrinkSolver drinkSolver;
    readonly CreamSolver creamSolver;
    readonly ChaosWatch watch;
    readonly ChaosAds? ads;

    public ChaosSession(int seed)
    {
        Seed = seed;
        rng = new Random(seed);
        game = new GamePlay(DataFolder(), seed);
        var adsRng = AdsRandom(seed);
        WithAds = adsRng.Next(2) == 0;
        if (WithAds) ads = ChaosAds.Install(game.Play, adsRng);
        else TestHouseAds.Install();
        Trace = new ChaosTrace(game.World);
        fingers = new ChaosFingers(game.Play, rng, Trace);
        kid = new Child(game.Play);
        creamKid = new CreamChild(game);
        drinkSolver = new DrinkSolver(kid);
        creamSolver = new CreamSolver(creamKid);
        watch = new ChaosWatch(game.World);
        ModeOfSeed = rng.Next(2) == 0 ? Mode.Drink : Mode.Cream;
    }

    /// <summary>The ads' own source of randomness, so that the sessions without ads play as they
    /// always did.</summary>
    static Random AdsRandom(int seed) => new(unchecked(seed * 7919 + 104729));

    /// <summary>What a seed plays, without playing it: its mode and whether it meets ads.</summary>
    public static (Mode mode, bool ads) Kind(int seed) =>
        (new Random(seed).Next(2) == 0 ? Mode.Drink : Mode.Cream, AdsRandom(seed).Next(2) == 0);

    /// <summary>A save folder in memory where the machine has one: the save is written through
    /// (temp file, flush to disk, rename) on every change, and thousands of sessions need not wait
    /// on the disk for it.</summary>
    static string DataFolder() =>
        GameScene.NewDataFolder("nuvo-test-chaos-", Directory.Exists("/dev/shm") ? "/dev/shm" : null);

    public int Seed { get; }
    public Mode ModeOfSeed { get; }
    public bool WithAds { get; }
    public ChaosTrace Trace { get; }
    public int Servings { get; private set; }
    public int AdsSeen => watch.AdsSeen;
    public World World => game.World;

    public void Dispose()
    {
        ads?.Settle();
        game.Dispose();
    }

    /// <summary>Plays the session; null when every rule held, else what broke.</summary>
    public string? Run()
    {
        try
        {
            game.Show<SelectModePanel>();
            game.Play.Step(2);
            int wanted = rng.Next(1, 3);
            for (int served = 0; served < wanted;)
            {
                var outcome = Serve();
                if (outcome != null) return outcome;
                if (watch.Failure != null) return watch.Failure;
                served = Servings;
            }
            watch.CheckSavedFile();
            return watch.Failure ?? UnexpectedErrors();
        }
        catch (Exception e)
        {
            return watch.Failure ?? "exception: " + e;
        }
    }

    string? UnexpectedErrors()
    {
        var errors = game.Log.Errors.Where(e => !ChaosExpectedLog.IsExpected(e)).ToList();
        return errors.Count == 0 ? null : "error lines: " + string.Join(" | ", errors);
    }

    bool InMode => ModeOfSeed == Mode.Drink
        ? HUDSystem.Instance.panels.OfType<IngamePanel>().Any(p => p.SceneObject.ActiveInHierarchy)
        : HUDSystem.Instance.panels.OfType<IngameCream>().Any(p => p.SceneObject.ActiveInHierarchy);

    double Now => game.World.Time.UnscaledTime;

    /// <summary>Game time spent waiting for ads to close (a house screen lets the game's clocks
    /// run; a sandbox one stops them).</summary>
    double AdTime => ads?.TimeUnderAds ?? 0;

    /// <summary>One serving, from wherever the game is to its end (or until the chaos leaves the
    /// mode, which ends it unfinished). Returns what broke, or null.</summary>
    string? Serve()
    {
        var err = GoIntoMode();
        if (err != null) return err;
        int cups = PlayerData.CountCupComplete, creams = PlayerData.CountCreamComplete;
        var first = creamSolver.Serving;
        double solving = 0, chaosInStep = 0, t0 = 0, adsAt0 = 0;
        Trace.Add($"serving starts ({ModeOfSeed})");
        while (true)
        {
            if (watch.Failure != null) return watch.Failure;
            if (Now > SessionLimit) return $"the session has not ended after {SessionLimit} s of game time";
            if (rng.Next(10) < 7) Chaos(fingers.Burst);
            if (!InMode) { Trace.Add("the chaos left the mode"); return null; }
            if (UnexpectedErrors() is { } e) return e;
            t0 = Now;
            adsAt0 = AdTime;
            chaosInStep = 0;
            var before = StepName();
            Trace.Add("solver plays " + before);
            while (StepName() == before && !Done() && Solving() < StepLimit && InMode)
            {
                CloseTopPopup();
                // A closed ad lets the game go on where it asked for it (a finished cup goes on
                // to the cup choice): that is this step's end, not a move for the solver.
                if (StepName() != before || Done() || !InMode) break;
                if (ModeOfSeed == Mode.Drink) drinkSolver.Move(); else creamSolver.Move();
                if (watch.Failure != null) return watch.Failure;
                if (Done()) break; // the next serving is not this one's
                // Fingers that do not wait for the step to settle.
                if (rng.Next(10) < 3 && InMode)
                {
                    Chaos(fingers.Gesture);
                    if (!InMode) { Trace.Add("the chaos left the mode"); return watch.Failure; }
                }
            }
            solving += Solving();
            if (Done())
            {
                Servings++;
                Trace.Add($"serving done after {solving:0.0} s of solving");
                return solving <= Budget(ModeOfSeed) ? null
                    : $"the solver needed {solving:0.0} s for the serving (budget {Budget(ModeOfSeed)} s)";
            }
            if (!InMode) return $"the solver left the mode while playing {before}";
            if (StepName() == before)
                return $"the solver could not finish {before} in {StepLimit} s";
            if (solving > Budget(ModeOfSeed))
                return $"the serving is not finished after {solving:0.0} s of solving (budget {Budget(ModeOfSeed)} s)";
        }

        // The chaos's own time is not the solver's; and when the chaos chose a new juice to make
        // (an empty dispenser tapped while pouring), the serving now includes that juice, so the
        // solver's count starts again from there.
        void Chaos(Action act)
        {
            double c0 = Now, ad0 = AdTime;
            var step = ModeOfSeed == Mode.Drink ? drinkSolver.State : default;
            int juice = PlayerData.idJuiceMaker;
            act();
            // An ad the chaos brought up (leaving the mode asks for one) stands between its back
            // and the menu: the solver closes it before anyone looks where the game went.
            ads?.CloseIfShown(Trace);
            // A leave the chaos set off (its Escape closing the ad that leaving asked for) lands
            // when that ad's answer arrives: let it land before the solver looks where it is.
            if (ads != null) game.Play.Step(3);
            chaosInStep += Now - c0 - (AdTime - ad0);
            if (ModeOfSeed == Mode.Drink && InMode && step is StateGame.PouringJuice or StateGame.FillDispenser
                && (drinkSolver.State == StateGame.MakeIce || PlayerData.idJuiceMaker != juice))
            {
                Trace.Add("the chaos chose a juice to make: the solver's count starts again");
                solving = 0;
                t0 = Now;
                adsAt0 = AdTime;
                chaosInStep = 0;
            }
        }

        // The solver's time in this step: neither the chaos's nor the ads'.
        double Solving() => Now - t0 - chaosInStep - (AdTime - adsAt0);

        bool Done() => ModeOfSeed == Mode.Drink
            ? PlayerData.CountCupComplete > cups && drinkSolver.State == StateGame.PickCup
            : PlayerData.CountCreamComplete > creams && creamSolver.Serving is { } s && s != first && s.Current == CreamRollState.PouringMilk;
    }

    SessionCream1? lastServing;
    int servingsBuilt;

    /// <summary>The step being played; a cream step carries the number of its serving (each
    /// serving is built anew, and its steps start over).</summary>
    string StepName()
    {
        if (ModeOfSeed == Mode.Drink) return drinkSolver.State.ToString();
        var s = creamSolver.Serving;
        if (s == null) return "no serving";
        if (s != lastServing) { lastServing = s; servingsBuilt++; }
        return $"serving {servingsBuilt} {s.Current}";
    }

    /// <summary>From the menus (or a popup) into the session's mode, as a child does it.</summary>
    string? GoIntoMode()
    {
        for (int i = 0; i < 20 && !InMode; i++)
        {
            CloseTopPopup();
            var select = HUDSystem.Instance.panels.OfType<SelectModePanel>().FirstOrDefault(p => p.SceneObject.ActiveInHierarchy);
            var home = HUDSystem.Instance.panels.OfType<HomePanel>().FirstOrDefault(p => p.SceneObject.ActiveInHierarchy);
            var other = ModeOfSeed == Mode.Drink
                ? HUDSystem.Instance.panels.OfType<IngameCream>().FirstOrDefault(p => p.SceneObject.ActiveInHierarchy)?.buttonBack
                : HUDSystem.Instance.panels.OfType<IngamePanel>().FirstOrDefault(p => p.SceneObject.ActiveInHierarchy)?.buttonBack;
            if (other != null) game.Play.Tap(other); // the chaos went into the other mode
            else if (select != null)
            {
                var card = ModeOfSeed == Mode.Drink ? select.buttonSlushy : select.buttonCream;
                game.Play.Tap(card!);
            }
            else if (home?.buttonPlay != null) game.Play.Tap(home.buttonPlay);
            game.Play.Wait(1f);
        }
        return InMode ? null : "the child could not get back into the mode";
    }

    void CloseTopPopup()
    {
        ads?.CloseIfShown(Trace);
        var setting = HUDSystem.Instance.panels.OfType<SettingPopup>().FirstOrDefault(p => p.SceneObject.ActiveInHierarchy);
        if (setting?.buttonClose != null) { Trace.Add("solver closes the settings"); game.Play.Tap(setting.buttonClose); game.Play.Wait(0.4f); }
        // The chaos's stars on the rating question can open the grown-ups' gate, which only a
        // grown-up's sum or its close button ends.
        if (ParentalGate.Current is { IsOpen: true, buttonClose: { } gateClose }) { Trace.Add("solver closes the grown-ups' gate"); game.Play.Tap(gateClose); game.Play.Wait(0.4f); }
        var rate = HUDSystem.Instance.panels.OfType<RateUsPopup>().FirstOrDefault(p => p.SceneObject.ActiveInHierarchy);
        if (rate?.maybe != null && rate.maybe.SceneObject.ActiveInHierarchy) { Trace.Add("solver closes the rating question"); game.Play.Tap(rate.maybe); game.Play.Wait(0.4f); }
    }

    public string Report(string failure)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"chaos seed {Seed} ({ModeOfSeed}{(WithAds ? ", ads" : "")}) failed: {failure}");
        sb.AppendLine($"replay: NUVO_CHAOS_SEED={Seed} dotnet test tests/Game.Tests --filter FullyQualifiedName~Chaos");
        sb.AppendLine("on the screen at the end: " + fingers.DescribeScreen());
        sb.AppendLine("trace:");
        sb.Append(Trace);
        return sb.ToString();
    }
}
