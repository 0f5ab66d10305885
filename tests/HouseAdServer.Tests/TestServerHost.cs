/*
 * Starts a complete server for a test and gives the test a client, the captured log, the options
 * and direct access to the server's services. StartAsync prepares the storage, builds and starts
 * the app, then makes a client that fits the transport. The post helpers send commands through
 * that client with the access key in the query. DisposeAsync undoes it in reverse, stopping the
 * app before its schema and folder go. The PostgreSQL attribute and the backend list both depend
 * on one environment variable.
 */
using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using HouseAdServer.Faults;
using HouseAdServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using Xunit;

namespace HouseAdServer.Tests;

/// <summary>Every line any logger writes, formatted, with its exception.</summary>
public sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// A concurrent queue, because requests handled in parallel log from several threads at once.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
    public void Dispose() { }

    sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// Accepts every level; together with the Trace minimum set in StartAsync, this keeps the
        /// detailed lines too.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format) =>
            owner.Lines.Enqueue($"{level} {category}: {format(state, e)} {e}");
    }
}

/// <summary>
/// One server for one test, in memory (or on a loopback port), with a data folder of its own
/// (SQLite) or a schema of its own (PostgreSQL, when NUVO_TEST_POSTGRES gives a connection string).
/// </summary>
public sealed class TestServerHost : IAsyncDisposable
{
    public const string Key = "nuvo-local-dev-key";
    public const string PostgresVariable = "NUVO_TEST_POSTGRES";

    /// <summary>
    /// An empty variable counts as unset, so callers only have to test for null.
    /// </summary>
    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>The backends every storage-touching test runs on: SQLite always, PostgreSQL when configured.</summary>
    public static TheoryData<string> Backends
    {
        get
        {
            var d = new TheoryData<string> { "sqlite" };
            if (PostgresConnection is not null) d.Add("postgres");
            return d;
        }
    }

    public required WebApplication App { get; init; }
    public required HttpClient Client { get; init; }
    public required LogCapture Log { get; init; }
    public required ServerOptions Options { get; init; }
    public required string Folder { get; init; }
    /// <summary>
    /// Set only when StartAsync created a schema for this host; null tells DisposeAsync that there
    /// is none to drop.
    /// </summary>
    string? schema;

    public AdStore Store => App.Services.GetRequiredService<AdStore>();
    public FaultSwitches Faults => App.Services.GetRequiredService<FaultSwitches>();

    public static async Task<TestServerHost> StartAsync(string backend = "sqlite", bool loopback = false,
        Func<ServerOptions, ServerOptions>? adjust = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "houseads-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string? schema = null;
        string? pg = null;
        if (backend == "postgres")
        {
            string root = PostgresConnection ?? throw new InvalidOperationException($"{PostgresVariable} is not set");
            // The letter prefix keeps the name a valid unquoted identifier, since a GUID may begin
            // with a digit. The name is put into the SQL text because an identifier cannot be a
            // parameter.
            schema = "t_" + Guid.NewGuid().ToString("N");
            await using (var c = new NpgsqlConnection(root))
            {
                await c.OpenAsync();
                await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
                await cmd.ExecuteNonQueryAsync();
            }
            // With the search path set, table names without a schema resolve to this test's own
            // schema, which keeps tests on the same database apart.
            pg = new NpgsqlConnectionStringBuilder(root) { SearchPath = schema }.ToString();
        }
        // Port 0 lets the system choose a free port, so hosts can run side by side.
        var options = new ServerOptions
        {
            Port = 0, DataDir = Path.Combine(folder, "data"), Postgres = pg, TestFaults = true,
            CampaignRefresh = TimeSpan.Zero,
        };
        // Runs last and can therefore override any default. A connection string supplied here
        // leaves the schema field null, which lets a second host share a database that another
        // host owns.
        if (adjust is not null) options = adjust(options);
        var log = new LogCapture();
        var app = await HouseAdApp.CreateAsync(options, b =>
        {
            // Replaces the network server with the in-memory one; a loopback host keeps the real
            // listener.
            if (!loopback) b.WebHost.UseTestServer();
            b.Logging.AddProvider(log);
            b.Logging.SetMinimumLevel(LogLevel.Trace);
        });
        // Must come before the client is made: the chosen port is known only once the server
        // listens, and the in-memory client needs a started server.
        await app.StartAsync();
        var client = loopback
            ? new HttpClient { BaseAddress = new Uri(app.Services.GetRequiredService<Api.PublicBase>().Value) }
            : app.GetTestClient();
        return new TestServerHost { App = app, Client = client, Log = log, Options = options, Folder = folder, schema = schema };
    }

    /// <summary>A user record as the game writes it, for device <paramref name="device"/>.</summary>
    public static Dictionary<string, string> Record(string device = "device-1", int store = 1001, string country = "US",
        string region = "CA", string fbToken = "push-token-SECRET") => new()
    {
        ["device_id"] = device, ["email"] = "player@nuvo.example", ["country_code"] = country, ["region_code"] = region,
        ["year_of_birth"] = "2020", ["gender"] = "m", ["device_type"] = "Desktop", ["brand"] = "Unknow",
        ["manufacturer"] = "Unknow", ["os_system"] = "Linux", ["os_version"] = "Unknow", ["screen_resolution"] = "1280x720",
        ["game_store_id"] = store.ToString(System.Globalization.CultureInfo.InvariantCulture), ["fb_token"] = fbToken,
        ["fb_topic"] = "Game",
    };

    public Task<HttpResponseMessage> PostAsync(string cmd, object body, string key = Key) =>
        PostRawAsync(cmd, JsonSerializer.Serialize(body), key);

    /// <summary>
    /// Takes the body as it is, so a test can send malformed JSON. An error status is returned and
    /// not thrown; callers check it themselves.
    /// </summary>
    public Task<HttpResponseMessage> PostRawAsync(string cmd, string body, string key = Key) =>
        Client.PostAsync($"/api/v1/{cmd}/?access_token={Uri.EscapeDataString(key)}", new StringContent(body, Encoding.UTF8, "application/json"));

    public static async Task<JsonElement> JsonAsync(HttpResponseMessage r) =>
        (await r.Content.ReadFromJsonAsync<JsonElement>()).Clone();

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
        // Dropped only after the app has stopped, so no request still uses the tables. CASCADE is
        // needed because the schema is not empty by then.
        if (schema is not null && PostgresConnection is { } root)
        {
            await using var c = new NpgsqlConnection(root);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // Pooled SQLite connections keep the database file open, which can block the deletion
        // below. The call clears the pools of the whole process, not just this host's.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A folder that cannot be deleted stays in the temporary folder and does not fail the
        // test.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Skipped, with the reason, when no PostgreSQL server is given to the tests.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    /// <summary>
    /// Leaving Skip null lets the test run; any text skips it and is shown as the reason.
    /// </summary>
    public PostgresFactAttribute()
    {
        if (TestServerHost.PostgresConnection is null)
            Skip = $"PostgreSQL tests need a connection string in {TestServerHost.PostgresVariable} (.ci/run starts a throwaway server and sets it)";
    }
}
