using System.Globalization;

namespace Game.Tests;

/// <summary>A grown-up at the gate: reads the sum and types it.</summary>
public static class GateKit
{
    public static ParentalGate Open => ParentalGate.Current ?? throw new InvalidOperationException("The parental gate is not asking");

    public static void Type(Play play, string digits)
    {
        var gate = Open;
        foreach (var c in digits) play.Tap(gate.digitKeys[c - '0']);
    }

    public static string Answer(ParentalGate gate) => (gate.Question.first + gate.Question.second).ToString(CultureInfo.InvariantCulture);

    /// <summary>Passes the open gate without frames (for loops of many shows).</summary>
    public static void PassNow()
    {
        var gate = Open;
        foreach (var c in Answer(gate)) gate.PressDigit(c - '0');
        gate.Confirm();
    }

    public static void Pass(Play play)
    {
        var gate = Open;
        Type(play, Answer(gate));
        play.Tap(gate.okKey!);
    }
}
