namespace Engine;

public enum RotateMode
{
    /// <summary>Each Euler angle turns the shortest way (never more than 180 degrees).</summary>
    Fast,
    /// <summary>The angles move by the full difference asked for (full turns allowed).</summary>
    FastBeyond360,
}
