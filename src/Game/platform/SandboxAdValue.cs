/*
 * Carries the paid event's amount in millionths of the currency: 2500 means 0.0025 units.
 */
using Engine;

namespace Nuvo.Platform;

/// <summary>What an impression earned.</summary>
public sealed class SandboxAdValue(long valueMicros, string currencyCode, SandboxPrecision precision)
{
    public long Value { get; } = valueMicros;
    public string CurrencyCode { get; } = currencyCode;
    public SandboxPrecision Precision { get; } = precision;
}
