/*
 * Measures the house-ad server's throughput and latency against a bare endpoint in the same
 * process and checks its stored event counts against the answers its clients received. RunAsync
 * starts the real server on a fresh temporary folder, posts one ad-get to it, and hands the
 * answer's bytes to ConstantEndpointAsync, which serves them to every post. LoadDriver then loads
 * the two in turn, slice by slice, and the merged results feed the count check, Report and the
 * exit code. Both servers must be listening before their addresses are read, and the folder is
 * deleted only after both are disposed.
 */
using System.Globalization;
using System.Net;
using System.Text;
using HouseAdServer;
using HouseAdServer.Api;
using HouseAdServer.Load;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Bench;

/// <summary>
/// The house-ad server under load on loopback, against SQLite: first a minimal endpoint that
/// answers every post with a constant (the same ad-get answer text, from memory), then the real
/// server, each with the same clients for the same time, in one run. Reports requests per second
/// and the ad-get latency of both, and checks that every answered tracking post is stored once.
/// </summary>
public static class HouseAdLoad
{
    public static async Task<int> RunAsync(string[] args)
    {
        int seconds = Arg(args, "--seconds", 60);
        int clients = Arg(args, "--clients", 64);
        string folder = Path.Combine(Path.GetTempPath(), "houseads-load-" + Guid.NewGuid().ToString("N"));
        string key = Uri.EscapeDataString("nuvo-local-dev-key");
        try
        {
            // Port 0 lets the system pick a free port, so the base address is read from PublicBase
            // only after StartAsync.
            await using var server = await HouseAdApp.CreateAsync(new ServerOptions { Port = 0, DataDir = folder },
                b => b.Logging.SetMinimumLevel(LogLevel.Warning));
            await server.StartAsync();
            string serverBase = server.Services.GetRequiredService<PublicBase>().Value;
            Uri ServerUrl(string cmd) => new($"{serverBase}/api/v1/{cmd}/?access_token={key}");

            // The constant: what ad-get answers, captured once, then served as is to every post.
            using var http = new HttpClient();
            using var probe = await http.PostAsync(ServerUrl(Commands.AdGet), new StringContent(
                """{"device_id":"probe","game_store_id":"1001","country_code":"US","region_code":"CA"}""", Encoding.UTF8, "application/json"));
            byte[] constant = await probe.Content.ReadAsByteArrayAsync();
            await using var baseline = await ConstantEndpointAsync(constant);
            string baselineBase = baseline.Urls.First();

            // The machine is shared: the two alternate in slices of a few seconds, so that both
            // see the same share of whatever else runs.
            int slices = Math.Max(1, seconds / 5);
            var slice = TimeSpan.FromSeconds((double)seconds / slices);
            Console.WriteLine($"house-ads load: {clients} clients, {seconds} s each for the constant and the server in {slices} alternating slices, the five commands in turn, SQLite");
            var constantRuns = new List<LoadResult>();
            var serverRuns = new List<LoadResult>();
            for (int i = 0; i < slices; i++)
            {
                constantRuns.Add(await LoadDriver.RunAsync(c => new Uri($"{baselineBase}/api/v1/{c}/?access_token={key}"), clients, slice, int.MaxValue, "base"));
                serverRuns.Add(await LoadDriver.RunAsync(ServerUrl, clients, slice, int.MaxValue, "load"));
            }
            var constantRun = LoadResult.Merge(constantRuns);
            var serverRun = LoadResult.Merge(serverRuns);

            var store = server.Services.GetRequiredService<HouseAdServer.Storage.AdStore>();
            bool countedOnce = true;
            foreach (var cmd in Commands.All)
            {
                // The probe that captured the constant was stored too, but the load driver never
                // counted it, so one ad-get is taken off: 5,001 stored rows match 5,000 answers.
                long stored = await store.CountEventsAsync(cmd) - (cmd == Commands.AdGet ? 1 : 0);
                if (stored != serverRun.Ok[cmd]) countedOnce = false;
                Console.WriteLine($"  {cmd,-14} answered {serverRun.Ok[cmd],8}  stored {stored,8}  errors {serverRun.Errors[cmd]}");
            }
            Report("constant endpoint", constantRun);
            Report("house-ad server", serverRun);
            double ratio = serverRun.RequestsPerSecondOf(Commands.AdGet) / constantRun.RequestsPerSecondOf(Commands.AdGet);
            double p99 = serverRun.Percentile(Commands.AdGet, 0.99);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ad-get throughput ratio server/constant: {ratio:0.00} (goal >= 0.5); ad-get p99 {p99:0.0} ms (goal < 20); errors {serverRun.TotalErrors}; every post stored once: {countedOnce}"));
            foreach (var e in serverRun.ErrorSamples) Console.WriteLine("  error: " + e);
            // Only errors or a count mismatch make the exit code 1; the throughput and p99 goals
            // are printed but do not affect it.
            return serverRun.TotalErrors == 0 && countedOnce ? 0 : 1;
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after the server is
            // disposed, which would block the delete on some systems. A delete that still fails
            // with an IOException leaves the folder behind without hiding the run's result.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    static void Report(string name, LoadResult r) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{name,-18}: {r.RequestsPerSecond,8:0} req/s in all, ad-get {r.RequestsPerSecondOf(Commands.AdGet),7:0} req/s, " +
        $"ad-get p50 {r.Percentile(Commands.AdGet, 0.5):0.00} ms p99 {r.Percentile(Commands.AdGet, 0.99):0.00} ms, errors {r.TotalErrors}"));

    static async Task<WebApplication> ConstantEndpointAsync(byte[] answer)
    {
        var b = WebApplication.CreateSlimBuilder();
        b.Logging.ClearProviders();
        b.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = b.Build();
        // The request body is not read and the command is ignored, so the cost is little more than
        // Kestrel, routing and the write.
        app.MapPost("/api/v1/{cmd}", async (HttpContext ctx) =>
        {
            ctx.Response.ContentType = "application/json";
            ctx.Response.ContentLength = answer.Length;
            await ctx.Response.Body.WriteAsync(answer);
        });
        // Started before it is returned, because Urls shows the port actually bound only once the
        // app is listening.
        await app.StartAsync();
        return app;
    }

    static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        // The value is the argument after the first match of the name. A missing name, a name in
        // last place, text that is no integer, zero or a negative number gives the fallback:
        // "--seconds 30" yields 30, "--seconds 0" yields 60.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}
