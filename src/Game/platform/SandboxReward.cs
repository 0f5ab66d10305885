/*
 * Pairs a reward's type and amount, both fixed at construction.
 */
using Engine;

namespace Nuvo.Platform;

public sealed class SandboxReward(string type, double amount)
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
