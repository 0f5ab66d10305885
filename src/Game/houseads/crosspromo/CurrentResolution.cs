using Engine;

namespace Nuvo.CrossPromoIAA;

/// <summary>The screen shapes the promotion screens have pictures and clips for.</summary>
public enum CurrentResolution { NormalScreen = 0, LongScreen = 1, TabletScreen = 2 }
