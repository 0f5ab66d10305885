/*
 * Pairs a numeric code with a readable message, both fixed at construction; SandboxAdNetwork
 * returns one when it refuses a load or show, and null when it goes ahead.
 */
using Engine;

namespace Nuvo.Platform;

/// <summary>Why a load or a show failed.</summary>
public sealed class SandboxAdError(int code, string message)
{
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3, AlreadyShown = 4, ShowInProgress = 5, ShowFailed = 6;
    public int Code { get; } = code;
    public string Message { get; } = message;
    public string Domain => "sandbox.ads";
    public int GetCode() => Code;
    public string GetMessage() => Message;
    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";
}
