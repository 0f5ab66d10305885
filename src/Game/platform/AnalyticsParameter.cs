using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Nuvo.Platform;

/// <summary>A named event parameter: a 64-bit integer, an integer or a string.</summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, long value) { Name = name; Value = value; }
    public AnalyticsParameter(string name, int value) { Name = name; Value = value; }
    public AnalyticsParameter(string name, string value) { Name = name; Value = value ?? ""; }
    public string Name { get; }
    public object Value { get; }
}
