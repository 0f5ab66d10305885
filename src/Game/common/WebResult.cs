using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using Engine;

namespace Nuvo.Common;

/// <summary>How a request ended, in the four outcomes the downloads and the ad-server client tell apart.</summary>
public enum WebResult
{
    InProgress,
    Success,
    /// <summary>No usable answer: refused, unreachable, timed out, aborted, or a URL that may not be fetched.</summary>
    ConnectionError,
    /// <summary>The server answered with a status that is not 2xx (a redirect included: none is followed).</summary>
    ProtocolError,
    /// <summary>An answer that is too large or cannot be used (an image that does not decode).</summary>
    DataProcessingError,
}
