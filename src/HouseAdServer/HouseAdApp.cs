/*
 * Assembles the whole server from its options and returns it ready to run. CreateAsync loads the
 * seed, registers the shared services, lets the caller adjust the builder, then builds the app and
 * sets up the database before adding middleware and routes. API posts go to CommandEndpoint,
 * location requests to GeoAsync and test controls to FaultMiddleware. The caller starts the app,
 * and only then is the listening address printed.
 */
using System.Net;
using HouseAdServer.Api;
using HouseAdServer.Campaigns;
using HouseAdServer.Faults;
using HouseAdServer.Geo;
using HouseAdServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace HouseAdServer;

/// <summary>Builds the server: its services, its request pipeline and its routes.</summary>
public static class HouseAdApp
{
    public const string ApiBase = "/api/v1";

    /// <summary>
    /// Builds the server and sets up its database. <paramref name="configure"/> runs last on the
    /// builder (tests host the server in memory or add a log capture there).
    /// </summary>
    public static async Task<WebApplication> CreateAsync(ServerOptions options, Action<WebApplicationBuilder>? configure = null)
    {
        // Read before anything else is built, so an unreadable seed ends the start before the
        // store is created.
        var seed = SeedFile.Load(options.SeedFile);
        // Anchors the content root beside the program, so settings files found through it do not
        // depend on the working directory.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });

        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "HH:mm:ss ";
            o.UseUtcTimestamp = true;
        });
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        // The framework's request lines print the query string, which carries the access key.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.AspNetCore.HttpLogging", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Routing", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.StaticFiles", LogLevel.Warning);

        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            // Text that is not an IP address, such as a host name, falls back to listening on
            // loopback only.
            if (IPAddress.TryParse(options.Address, out var ip)) k.Listen(ip, options.Port);
            else k.ListenLocalhost(options.Port);
        });

        var store = AdStore.Create(options);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(seed);
        builder.Services.AddSingleton(seed.AccessKeys());
        // Registered through a factory because the container disposes what its factories return,
        // if disposable, but not instances handed to it directly.
        builder.Services.AddSingleton(_ => store);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<WriteQueue>();
        builder.Services.AddSingleton(sp => new CampaignCache(store, options.CampaignRefresh, sp.GetRequiredService<TimeProvider>(),
            sp.GetRequiredService<ILogger<CampaignCache>>()));
        builder.Services.AddSingleton<PublicBase>();
        builder.Services.AddSingleton<CommandEndpoint>();
        builder.Services.AddSingleton(new FaultSwitches(options.TestFaults));
        // Built when first resolved, since it needs the logger; warnings about bad ranges
        // therefore appear then, not here.
        builder.Services.AddSingleton(sp => new GeoTable(seed.Geo, w => sp.GetRequiredService<ILogger<GeoTable>>().LogWarning("{Warning}", w)));

        // Runs after the registrations above, so a service added here wins when a single one is
        // resolved. Replacing AdStore would not reach CampaignCache, InitAsync or the start line,
        // which use the local store.
        configure?.Invoke(builder);
        var app = builder.Build();
        // Awaited before the app is returned, so no request can arrive before the database is set
        // up.
        await store.InitAsync(seed.Campaigns.Select(c => c.ToCampaign()));

        // Order matters: the log is outermost and so also wraps made-up fault answers, and the
        // faults come before the static files, so they can hit asset paths too.
        app.UseMiddleware<RequestLog>();
        app.UseMiddleware<FaultMiddleware>();
        // PhysicalFileProvider throws when the folder is missing. The check runs once, so a folder
        // created later is served only after a restart.
        if (Directory.Exists(options.AssetsDir))
        {
            app.UseStaticFiles(new StaticFileOptions { FileProvider = new PhysicalFileProvider(options.AssetsDir), RequestPath = "/assets" });
        }
        else
        {
            app.Logger.LogWarning("assets: folder '{Dir}' is missing; icons, banners and videos will not be found", options.AssetsDir);
        }

        var endpoint = app.Services.GetRequiredService<CommandEndpoint>();
        app.MapPost(ApiBase + "/{cmd}", (HttpContext ctx, string cmd) => endpoint.HandleAsync(ctx, cmd));
        app.MapGet("/json/", (HttpContext ctx, GeoTable geo, FaultSwitches faults) => GeoAsync(ctx, geo, faults, options));
        app.MapPost("/test/faults", (HttpContext ctx, FaultSwitches faults) => FaultMiddleware.ControlAsync(ctx, faults));

        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("HouseAdServer");
        // Waits for the started event because only then are the addresses bound; with port 0 this
        // is where the chosen port becomes known. A host that reports no addresses, such as an
        // in-memory one, falls back to PublicBase.
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            var addresses = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features
                .Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()?.Addresses;
            string where = addresses?.FirstOrDefault()?.TrimEnd('/') ?? app.Services.GetRequiredService<PublicBase>().Value;
            string assets = app.Services.GetRequiredService<PublicBase>().Value;
            // Scripts and the process test read this line to learn the port.
            Console.Out.WriteLine($"house-ad server listening on {where} (API {where}{ApiBase}, assets from {assets}/assets, storage {store.DatabaseName})");
            Console.Out.Flush();
            if (options.TestFaults) logger.LogWarning("test fault switches are on: this server is for tests only");
        });
        return app;
    }

    static Task GeoAsync(HttpContext ctx, GeoTable geo, FaultSwitches faults, ServerOptions options)
    {
        // The option is fixed for the life of the process, while the switch can be flipped between
        // requests by a test; either one is enough.
        if (options.GeoFail || faults.GeoFail) return CommandEndpoint.AnswerAsync(ctx, 503, "look-up unavailable");
        var answer = geo.Lookup(ctx.Connection.RemoteIpAddress ?? IPAddress.Loopback);
        if (answer is null) return CommandEndpoint.AnswerAsync(ctx, 404, "no location for this address");
        return ctx.Response.WriteAsJsonAsync(answer, ctx.RequestAborted);
    }
}
