/*
 * Holds two strings fixed at construction and hands them out unchanged, through getters and in a
 * ToString text that labels the ad as a sandbox test.
 */
using Engine;

namespace Nuvo.Platform;

/// <summary>Which adapter served an ad.</summary>
public sealed class SandboxResponseInfo(string responseId, string adapterClassName)
{
    public const string AdapterName = "Nuvo.Platform.SandboxAdapter";
    public string ResponseId { get; } = responseId;
    public string GetResponseId() => ResponseId;
    public string GetMediationAdapterClassName() => adapterClassName;
    public override string ToString() => $"{{ ResponseId: {ResponseId}, MediationAdapterClassName: {adapterClassName}, Network: sandbox (test ad) }}";
}
