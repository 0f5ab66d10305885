/*
 * Checks the sum that a grown-up must solve before a protected action runs. A request hands
 * ParentalGate two callbacks, one for passing and one for refusal, and the tests count their calls
 * to show that a request ends in exactly one of them. GateKit finds the open gate, works out its
 * answer and types digits, while ParentalGate.Current going back to null shows that the request is
 * over. The link test goes through OpenLink, where the world's URL opener has a say in the result
 * as well.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests;

public sealed class ParentalGateTests : IDisposable
{
    readonly GamePlay game = new();
    Play Play => game.Play;
    public void Dispose() => game.Dispose();

    /// <summary>
    /// Start at 0 for every test case, because xUnit creates a new instance of the class for each.
    /// </summary>
    int passed, refused;

    /// <summary>
    /// The step gives the gate a frame to appear before a test taps on it. With the gate switched
    /// off, the pass callback has already run by the time this returns.
    /// </summary>
    void Ask()
    {
        ParentalGate.Ask(() => passed++, () => refused++);
        Play.Step();
    }

    [Fact]
    public void The_right_sum_passes_once_and_every_ask_is_a_new_three_digit_sum_of_two_digit_numbers()
    {
        var questions = new HashSet<(int, int)>();
        for (int i = 0; i < 20; i++)
        {
            Ask();
            var gate = GateKit.Open;
            var (a, b) = gate.Question;
            Assert.InRange(a, 10, 99);
            Assert.InRange(b, 10, 99);
            // Two numbers up to 99 give at most 198, and a sum below 100 is not allowed, so the
            // answer has three digits and fills the three slots exactly.
            Assert.InRange(a + b, 100, 198);
            Assert.Equal($"{a} + {b} = ?", gate.questionText!.text);
            Assert.Equal(["", "", ""], gate.answerSlots.Select(t => t.text));
            questions.Add((a, b));
            // Types two of the three digits. For the answer 134 the slots then read "1", "3" and
            // "", and nothing has passed yet.
            GateKit.Type(Play, GateKit.Answer(gate)[..2]);
            Assert.Equal([GateKit.Answer(gate)[..1], GateKit.Answer(gate)[1..2], ""], gate.answerSlots.Select(t => t.text));
            Assert.Equal(i, passed);
            GateKit.Type(Play, GateKit.Answer(gate)[2..]);
            Play.Tap(gate.okKey!);
            Assert.Equal(i + 1, passed);
            Assert.Null(ParentalGate.Current);
            Assert.False(gate.SceneObject.ActiveSelf);
        }
        Assert.Equal(0, refused);
        // Random sums may repeat now and then, so up to five repeats are accepted, while a fixed
        // or barely changing question fails.
        Assert.True(questions.Count >= 15, $"only {questions.Count} different sums in 20 asks");
    }

    [Theory]
    [InlineData("wrong sum")]
    [InlineData("a fourth digit")]
    [InlineData("tick before any digit")]
    [InlineData("close button")]
    [InlineData("tap beside the card")]
    [InlineData("back key")]
    public void Every_other_ending_refuses_and_opens_nothing(string how)
    {
        // Added for all rows, though only the back key row makes use of it.
        game.Hud.SceneObject.AddComponent<BackKey>();
        Ask();
        var gate = GateKit.Open;
        var answer = GateKit.Answer(gate);
        switch (how)
        {
            case "wrong sum":
                // Sums lie between 100 and 198, so adding 1 still gives three digits: the value is
                // wrong, not the length.
                var wrong = (int.Parse(answer, CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture);
                GateKit.Type(Play, wrong);
                Play.Tap(gate.okKey!);
                break;
            case "a fourth digit":
                // The first three digits are right, yet a fourth one refuses. For 134 the keys are
                // 1, 3, 4, 0.
                GateKit.Type(Play, answer + "0");
                Play.Tap(gate.okKey!); // the tick after the gate closed does nothing more
                break;
            case "tick before any digit": Play.Tap(gate.okKey!); break;
            case "close button": Play.Tap(gate.buttonClose!); break;
            case "tap beside the card": Play.TapAt(new Vector2(20, 20)); break;
            case "back key": game.World.Keys.Feed(true); Play.Step(); break;
        }
        // Exactly one refusal is expected, so an ending that reports twice fails as well as one
        // that passes.
        Assert.Equal((0, 1), (passed, refused));
        Assert.Null(ParentalGate.Current);
        Assert.False(gate.SceneObject.ActiveSelf);
        Assert.Empty(((RecordingUrlOpener)game.World.UrlOpener).Opened);
    }

    [Fact]
    public void Asked_again_while_open_the_earlier_request_is_refused_and_one_answer_passes_only_the_later()
    {
        // The first request needs counters of its own, because Ask reports to the fields and the
        // two outcomes have to be told apart.
        int firstPassed = 0, firstRefused = 0;
        ParentalGate.Ask(() => firstPassed++, () => firstRefused++);
        Play.Step();
        var question = GateKit.Open.Question;
        Ask();
        Assert.Equal((0, 1), (firstPassed, firstRefused));
        Assert.Equal(question, GateKit.Open.Question); // the grown-up's sum stays on the card
        GateKit.Pass(Play);
        Assert.Equal((0, 1, 1, 0), (firstPassed, firstRefused, passed, refused));
    }

    [Fact]
    public void A_link_opens_only_through_a_passed_gate_and_counts_only_when_the_opener_took_it()
    {
        // Kept in a variable because the world's opener is replaced further down.
        var store = (RecordingUrlOpener)game.World.UrlOpener;
        int opened = 0, notOpened = 0;
        ParentalGate.OpenLink("https://example.org/app", () => opened++, () => notOpened++);
        Play.Step();
        Assert.Empty(store.Opened);
        Play.Tap(GateKit.Open.buttonClose!);
        Assert.Equal((0, 1), (opened, notOpened));
        Assert.Empty(store.Opened);

        ParentalGate.OpenLink("https://example.org/app", () => opened++, () => notOpened++);
        Play.Step();
        GateKit.Pass(Play);
        // The counters are not reset between the three requests, so the 1 for notOpened is still
        // the closed gate from before.
        Assert.Equal((1, 1), (opened, notOpened));
        Assert.Equal(["https://example.org/app"], store.Opened);

        game.World.UrlOpener = new RefusingOpener();
        ParentalGate.OpenLink("ftp://example.org/app", () => opened++, () => notOpened++);
        Play.Step();
        GateKit.Pass(Play);
        Assert.Equal((1, 2), (opened, notOpened)); // passed, but the opener refused: no click
    }

    /// <summary>
    /// Turns down every address, so the third request fails whatever its link is.
    /// </summary>
    sealed class RefusingOpener : IUrlOpener { public bool Open(string url) => false; }

    [Fact]
    public void A_thousand_attempts_of_random_taps_on_the_gate_never_pass_it()
    {
        // The fixed seed repeats the same sequence of taps on each run, so a failure can be
        // reproduced.
        var rnd = new Random(20261224);
        var gate0 = (ParentalGate?)null;
        int passes = 0, taps = 0;
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            bool wasPassed = false;
            ParentalGate.Ask(() => wasPassed = true);
            Play.Step();
            // The gate is looked up once and then reused, which relies on later asks showing the
            // same gate object again.
            var gate = gate0 ??= GateKit.Open;
            // half the attempts tap anywhere in the window, half only the gate's own buttons (the
            // worst case: every tap lands on a key)
            var buttons = gate.digitKeys.Append(gate.okKey!).Append(gate.buttonClose!).ToArray();
            bool anywhere = attempt % 2 == 0;
            for (int tap = 0; tap < 40 && gate.IsOpen; tap++)
            {
                if (anywhere) Play.TapAt(new Vector2(rnd.Next(game.World.Screen.Width), rnd.Next(game.World.Screen.Height)));
                else Play.Tap(buttons[rnd.Next(buttons.Length)]);
                taps++;
            }
            // A gate left open after 40 taps is closed here, so the next attempt starts with a
            // request of its own and not on top of an open one.
            if (gate.IsOpen) gate.Close();
            if (wasPassed) passes++;
        }
        Assert.Equal(0, passes);
        // Demands more than two taps per attempt on average. Without it, a gate that closed at
        // once would give zero passes and prove nothing.
        Assert.True(taps > 2000, $"{taps} taps");
    }

    [Fact]
    public void A_house_screen_that_holds_the_game_clock_still_can_still_ask_the_gate()
    {
        // Game time is stopped before the ask, so the whole opening of the gate has to work
        // without it.
        game.World.Time.TimeScale = 0f;
        Ask();
        Play.Wait(0.5f);
        Assert.Equal(1f, GateKit.Open.content!.LocalScale.X, 3); // its pop-in ran on real time
        GateKit.Pass(Play);
        Assert.Equal((1, 0), (passed, refused));
    }

    [Fact]
    public void A_build_for_grown_ups_switches_the_gate_off_and_the_link_opens_at_once()
    {
        // The setting is registered before the ask, under the name by which the gate looks it up.
        // No gate appears, so the pass callback is the only result.
        game.World.Resources.Register(ParentalGateSetting.AssetName, new ParentalGateSetting { enabled = false });
        Ask();
        Assert.Equal((1, 0), (passed, refused));
        Assert.Null(ParentalGate.Current);
    }

    [Fact]
    public void The_gate_ships_on_and_is_drawn_above_every_screen_and_house_screen_but_under_the_test_ads()
    {
        // No setting is registered in this test, so this checks the default.
        Assert.True(ParentalGate.IsRequired);
        var home = game.Show<HomePanel>();
        Ask();
        var canvas = GateKit.Open.SceneObject.GetComponent<Canvas>()!;
        Assert.True(canvas.SortOrder > 20000 && canvas.SortOrder < Nuvo.Platform.SandboxAdOverlay.SortOrder);
        // the home screen's play button lies under the gate: a tap there does not reach it
        Play.Tap(home.buttonPlay!);
        // Home would have been hidden if its play button had received the tap. The zero counts add
        // that the tap was not taken as one beside the card, which would have refused.
        Assert.True(home.SceneObject.ActiveSelf);
        Assert.Equal((0, 0), (passed, refused));
    }
}
