/*
 * Plays the game without a display from the mode selection into a mode and looks at it frame by
 * frame while the first scene is being built. Session sets up the game and the selection; its
 * Choose taps a card, waits until the build is busy and cuts it into single pieces, after which
 * StepWhileBuilding or plain steps move through it. The tests look at the white cover, at what a
 * raycast hits and at the scene controllers under the mode's panel. The last test starts no build
 * and holds the cover itself, to reach its time limit.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.QuickFingers;

/// <summary>A mode chosen from the selection builds its first scene a piece a frame behind the
/// white cover, which waits at full white: no frame shows a half-built scene, no finger reaches
/// anything under the cover, and back at any frame of the build leaves the selection clean, from
/// where the mode plays again.</summary>
[Collection(WorkerThreads.Name)]
public sealed class CoveredBuildTests
{
    public enum Mode { Drink, Cream }

    sealed class Session : IDisposable
    {
        public readonly GamePlay Game = new();
        public readonly CreamChild Hands;
        public readonly Mode Mode;

        public Session(Mode mode)
        {
            Mode = mode;
            Hands = new CreamChild(Game);
            // Takes away the ads' close delay before anything is shown, for the Back test, which
            // may have an ad to close.
            Game.World.Resources.Register(Nuvo.Platform.SandboxAdsSetting.AssetName, new Nuvo.Platform.SandboxAdsSetting { interCloseDelay = 0 });
            Game.Hud.SceneObject.AddComponent<BackKey>(); // Escape, as the game's panel manager has it
            Game.Show<SelectModePanel>();
            Play.Step(2);
        }

        public Play Play => Game.Play;
        public World World => Game.World;
        public SelectModePanel Selection => HUDSystem.Instance.panels.OfType<SelectModePanel>().Single();
        /// <summary>
        /// Looked up anew on each read and null while the mode has no panel, so Scenes and Building
        /// also work before a card is tapped.
        /// </summary>
        public Panel? Panel => Mode == Mode.Cream
            ? HUDSystem.Instance.panels.OfType<IngameCream>().FirstOrDefault()
            : HUDSystem.Instance.panels.OfType<IngamePanel>().FirstOrDefault();
        CoveredBuild? Build => Panel switch { IngameCream c => c.build, IngamePanel d => d.build, _ => null };
        bool Building => Build is { Busy: true };

        /// <summary>The mode's scene controllers under its panel, shown or not.</summary>
        public List<Component> Scenes() => Panel == null ? new() : Mode == Mode.Cream
            ? Panel.SceneObject.GetComponentsInChildren<SessionCream1>(includeInactive: true).Cast<Component>().ToList()
            : Panel.SceneObject.GetComponentsInChildren<Session1>(includeInactive: true).Cast<Component>().ToList();

        /// <summary>Taps the mode's card and waits for its build to begin; from then a piece a frame.</summary>
        public void Choose()
        {
            Play.Tap(Mode == Mode.Cream ? Selection.buttonCream! : Selection.buttonSlushy!);
            Assert.True(Play.Until(() => Building, 2), "the build behind the cover never began");
            // Set only after the wait, because Building is what proves that Build is not null. A
            // zero budget spreads the build over frames that can be checked one by one.
            Build!.Budget = TimeSpan.Zero;
        }

        /// <summary>
        /// Checks before it steps, so the frame Choose ended on is checked too, and nothing is
        /// checked once the build is done.
        /// </summary>
        public void StepWhileBuilding(Action eachFrame)
        {
            while (Building) { eachFrame(); Play.Step(); }
        }

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(Mode.Cream)]
    [InlineData(Mode.Drink)]
    public void The_first_scene_is_built_behind_full_white_and_nothing_under_it_takes_a_finger(Mode mode)
    {
        using var s = new Session(mode);
        s.Choose();
        var fade = s.Game.Resources.whiteFade!;
        var screen = new Vector2(s.World.Screen.Width, s.World.Screen.Height);
        int frames = 0;
        s.StepWhileBuilding(() =>
        {
            frames++;
            Assert.True(fade.SceneObject.ActiveInHierarchy && fade.Alpha >= 1f, $"frame {frames} of the build: the white is at {fade.Alpha}");
            // Passes on an empty list as well, as in frames where the controller does not exist
            // yet.
            Assert.All(s.Scenes(), c => Assert.False(c.SceneObject.ActiveInHierarchy));
            foreach (var at in new[] { 0.5f * screen, new Vector2(0.1f, 0.1f) * screen, new Vector2(0.8f, 0.7f) * screen, new Vector2(0.08f, 0.85f) * screen })
                Assert.Same(fade.SceneObject, s.World.Events.Raycast(at));
        });
        // Guards the checks above, which would prove nothing if the loop had never run.
        Assert.True(frames >= (mode == Mode.Cream ? 5 : 1), $"built in {frames} frames");
        Assert.True(s.Play.Until(() => !fade.SceneObject.ActiveInHierarchy, 1));
        var scene = Assert.Single(s.Scenes());
        Assert.True(scene.SceneObject.ActiveInHierarchy);
        if (mode == Mode.Cream)
        {
            Assert.Equal(CreamRollState.PouringMilk, s.Hands.State);
            // Shows that the scene is live and not merely visible: a tap on the milk must lead on
            // to the fruit step.
            s.Hands.TapMilk(); // the first step plays
            Assert.True(s.Play.Until(() => s.Hands.State == CreamRollState.PourFruit, 4));
        }
        else
        {
            var session = (Session1)scene;
            Assert.True(session.stepPickCup!.ActiveInHierarchy);
            Assert.NotEmpty(session.cupItemS1s);
            Assert.Equal(session.Transform, s.Panel!.Transform.GetChild(0)); // behind the panel's buttons
        }
    }

    /// <summary>
    /// The number is how many frames into the build Back is pressed. Three is still inside the
    /// cream build, which the test above holds to at least five frames; the drink build is only
    /// sure of one.
    /// </summary>
    [Theory]
    [InlineData(Mode.Cream, 0)]
    [InlineData(Mode.Cream, 3)]
    [InlineData(Mode.Drink, 0)]
    [InlineData(Mode.Drink, 1)]
    public void Back_during_the_build_leaves_the_selection_clean_and_the_mode_plays_again(Mode mode, int framesIn)
    {
        using var s = new Session(mode);
        s.Choose();
        s.Play.Step(framesIn);
        s.World.Keys.Feed(true);
        s.Play.Step();
        // The result is left unchecked on purpose: the world may freeze or not, and the next call
        // closes an ad only if there is one.
        s.Play.Until(() => s.World.Frozen, 0.5f);
        s.Hands.CloseAdIfShown();
        var fade = s.Game.Resources.whiteFade!;
        Assert.True(s.Play.Until(() => s.Selection.SceneObject.ActiveSelf && !fade.SceneObject.ActiveInHierarchy, 3));
        // Gives any leftover of the stopped build time to show up before the checks.
        s.Play.Wait(0.5f);
        Assert.False(s.Panel!.SceneObject.ActiveSelf);
        Assert.Empty(s.Scenes()); // nothing half-built stays behind the hidden panel
        Assert.DoesNotContain(s.Game.Log.Errors, e => e.Contains("IngamePanel") || e.Contains("IngameCream"));

        // Taps without Choose, since only the end matters this time: one visible scene and no
        // cover.
        s.Play.Tap(mode == Mode.Cream ? s.Selection.buttonCream! : s.Selection.buttonSlushy!);
        Assert.True(s.Play.Until(() => s.Scenes().Count == 1 && s.Scenes()[0].SceneObject.ActiveInHierarchy && !fade.SceneObject.ActiveInHierarchy, 3));
        s.Play.Wait(0.3f);
        // Still one after the wait, so no second build has added another scene.
        Assert.Single(s.Scenes());
    }

    [Fact]
    public void A_build_that_never_ends_lets_the_cover_go_after_its_limit_with_one_warning()
    {
        using var s = new Session(Mode.Cream);
        var resources = s.Game.Resources;
        // The condition says whether to go on holding, so one that is always true never lets the
        // cover go by itself.
        resources.FadeWhite(() => Assert.True(resources.HoldCover(() => true)));
        var fade = resources.whiteFade!;
        Assert.True(s.Play.Until(() => fade.Alpha >= 1f, 1));
        // Stops half a second short of the limit, where the cover must still be fully white. The
        // 1.5 seconds allowed next take in that rest and the fading out.
        s.Play.Wait((float)ResourcesData.HoldLimitSeconds - 0.5f);
        Assert.True(fade.SceneObject.ActiveInHierarchy && fade.Alpha >= 1f);
        Assert.True(s.Play.Until(() => !fade.SceneObject.ActiveInHierarchy, 1.5f));
        Assert.Single(s.Game.Log.Warnings, w => w.Contains("white cover"));
    }
}
