using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using Engine;

namespace Nuvo.Common;

/// <summary>
/// The bounds of one request. <see cref="TimeoutSeconds"/> limits the whole request,
/// <see cref="StallSeconds"/> (0: none) the time without a received byte, both on the world's
/// real-time clock (see <see cref="WebTransport.Clock"/>); <see cref="MaxBytes"/> caps the body
/// while it streams. Unless <see cref="PlainHttpAnywhere"/>, only https URLs, or http to this
/// machine, are fetched. <see cref="CheckFile"/> looks at a body streamed into a file before it is
/// kept (a reason to refuse it, or null).
/// </summary>
public sealed record WebLimits(double TimeoutSeconds, long MaxBytes, double StallSeconds = 0, bool PlainHttpAnywhere = false)
{
    public const long KiB = 1024, MiB = 1024 * 1024;
    public Func<string, string?>? CheckFile { get; init; }
    /// <summary>The most pixels a downloaded picture may have (a small file can claim a huge size).</summary>
    public long MaxPixels { get; init; } = 16 * 1024 * 1024;
}
