namespace Engine;

/// <summary>Which components of a vector a tween drives; the others are left to other code.</summary>
[Flags]
public enum Axes { X = 1, Y = 2, Z = 4, XY = X | Y, All = X | Y | Z }
