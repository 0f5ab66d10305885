using System.Globalization;
using System.Numerics;
using Engine;
using Nuvo.Common;

/// <summary>The settings asset of the grown-ups' gate. A build aimed at grown-ups may switch
/// the gate off; the game ships with it on, and a missing asset keeps it on.</summary>
public sealed class ParentalGateSetting
{
    public const string AssetName = "Parental gate setting";
    public bool enabled = true;
}
