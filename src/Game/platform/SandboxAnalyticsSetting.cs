using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Nuvo.Platform;

/// <summary>The check's answer, read from the "GA setting" asset (a failure can be asked for in tests).</summary>
[Serializable]
public sealed class SandboxAnalyticsSetting
{
    /// <summary>"Available" or the name of a failure status.</summary>
    public string dependencyStatus = nameof(DependencyStatus.Available);
}
