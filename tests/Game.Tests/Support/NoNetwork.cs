using System.Runtime.CompilerServices;
using Nuvo.Common;

namespace Game.Tests;

/// <summary>No test reaches the network by accident: a world without a handler of its own has
/// every request refused, as if nothing listened (the shipped settings point the house-ad client
/// at a server on this machine, which another program may be running).</summary>
sealed class RefusingHandler : HttpMessageHandler
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        Task.FromException<HttpResponseMessage>(new HttpRequestException("Connection refused (tests do not use the network)"));

    [ModuleInitializer]
    internal static void Install() => WebTransport.UseHandlerEverywhere(new RefusingHandler());
}
