namespace Engine;

/// <summary>Where a filled image starts: 0 = left or bottom, 1 = right or top.</summary>
public enum FillOrigin { BottomOrLeft = 0, TopOrRight = 1 }
