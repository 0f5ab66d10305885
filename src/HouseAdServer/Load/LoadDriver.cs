/*
 * Measures a server under load by posting to it from many simulated devices and summing up the
 * answers. RunAsync starts one ClientAsync task per device, all sharing one HttpClient and one
 * clock, and each fills its own ClientTally. When all have finished, the tallies are added up per
 * command into a LoadResult, which computes rates and percentiles. LoadResult.Merge joins several
 * such runs into one.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;
using HouseAdServer.Api;

namespace HouseAdServer.Load;

/// <summary>What a load run saw: answered posts and errors per command, and every latency.</summary>
public sealed class LoadResult
{
    public required TimeSpan Elapsed { get; init; }
    public required IReadOnlyDictionary<string, long> Ok { get; init; }
    public required IReadOnlyDictionary<string, long> Errors { get; init; }
    /// <summary>Latencies in milliseconds per command, sorted.</summary>
    public required IReadOnlyDictionary<string, double[]> LatencyMs { get; init; }
    /// <summary>
    /// A few messages for a reader, at most ten; the full numbers are in Errors.
    /// </summary>
    public required IReadOnlyList<string> ErrorSamples { get; init; }

    public long TotalOk => Ok.Values.Sum();
    public long TotalErrors => Errors.Values.Sum();
    /// <summary>
    /// Counts answered posts only. After Merge it is the average over the summed time: 1000 posts
    /// in 10 s and 3000 in another 10 s give 4000 / 20 = 200 per second.
    /// </summary>
    public double RequestsPerSecond => TotalOk / Elapsed.TotalSeconds;
    public double RequestsPerSecondOf(string cmd) => Ok.GetValueOrDefault(cmd) / Elapsed.TotalSeconds;

    /// <summary>Several runs as one: counts and times added, latencies pooled.</summary>
    public static LoadResult Merge(IReadOnlyList<LoadResult> runs) => new()
    {
        Elapsed = TimeSpan.FromTicks(runs.Sum(r => r.Elapsed.Ticks)),
        Ok = Commands.All.ToDictionary(c => c, c => runs.Sum(r => r.Ok.GetValueOrDefault(c))),
        Errors = Commands.All.ToDictionary(c => c, c => runs.Sum(r => r.Errors.GetValueOrDefault(c))),
        LatencyMs = Commands.All.ToDictionary(c => c, c =>
        {
            // Pooled into a new array, which leaves the runs untouched, and sorted again because
            // sorted arrays joined end to end are not in order. Percentile relies on that order.
            var all = runs.SelectMany(r => r.LatencyMs.GetValueOrDefault(c) ?? []).ToArray();
            Array.Sort(all);
            return all;
        }),
        ErrorSamples = runs.SelectMany(r => r.ErrorSamples).Take(10).ToList(),
    };

    /// <summary>
    /// Nearest rank, with p as a fraction from 0 to 1: for 4 latencies and p = 0.5, ceil(2) - 1 = 1
    /// picks the second smallest. The clamp keeps p = 0, which gives -1, on the first value.
    /// Without latencies the result is NaN.
    /// </summary>
    public double Percentile(string cmd, double p)
    {
        var l = LatencyMs.GetValueOrDefault(cmd) ?? [];
        return l.Length == 0 ? double.NaN : l[Math.Clamp((int)Math.Ceiling(p * l.Length) - 1, 0, l.Length - 1)];
    }
}

/// <summary>
/// Many simulated devices posting at once, each one request after another in the game's order
/// (token, ad-get, ad-impression, ad-count, ad-click, then again), until the time or the number
/// of rounds runs out. A post counts as answered only with HTTP 200 and "code": 200.
/// </summary>
public static class LoadDriver
{
    public static async Task<LoadResult> RunAsync(Func<string, Uri> urlFor, int clients, TimeSpan duration, int maxRounds,
        string devicePrefix, int gameStoreId = 1001)
    {
        // One connection allowed per client, so posts do not queue inside the handler and inflate
        // the latencies. Redirects are not followed, so one counts as an error.
        using var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = clients, UseProxy = false, AllowAutoRedirect = false,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        };
        // A post that runs over the timeout throws TaskCanceledException, which ClientAsync
        // records as an error with a latency of about 30 s.
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        var urls = Commands.All.ToDictionary(c => c, urlFor);
        // Shared by all the clients, so the duration is measured from one common start rather than
        // from when each task gets going.
        var stop = Stopwatch.StartNew();
        var perClient = await Task.WhenAll(Enumerable.Range(0, clients).Select(i =>
            Task.Run(() => ClientAsync(http, urls, $"{devicePrefix}-{i}", gameStoreId, stop, duration, maxRounds))));
        // Taken before the totals are worked out, so that the summing does not lower the measured
        // rate.
        var elapsed = stop.Elapsed;

        var ok = Commands.All.ToDictionary(c => c, c => perClient.Sum(p => p.Ok[c]));
        var errors = Commands.All.ToDictionary(c => c, c => perClient.Sum(p => p.Errors[c]));
        var latency = Commands.All.ToDictionary(c => c, c =>
        {
            var all = perClient.SelectMany(p => p.Latency[c]).ToArray();
            Array.Sort(all);
            return all;
        });
        return new LoadResult
        {
            Elapsed = elapsed, Ok = ok, Errors = errors, LatencyMs = latency,
            ErrorSamples = perClient.SelectMany(p => p.Samples).Take(10).ToList(),
        };
    }

    /// <summary>
    /// Written by a single client task and read only after Task.WhenAll, so the plain counters need
    /// no locking. Every command has an entry from the start, which lets the sums index without
    /// checking.
    /// </summary>
    sealed class ClientTally
    {
        public readonly Dictionary<string, long> Ok = Commands.All.ToDictionary(c => c, _ => 0L);
        public readonly Dictionary<string, long> Errors = Commands.All.ToDictionary(c => c, _ => 0L);
        public readonly Dictionary<string, List<double>> Latency = Commands.All.ToDictionary(c => c, _ => new List<double>());
        public readonly List<string> Samples = new();
    }

    static async Task<ClientTally> ClientAsync(HttpClient http, Dictionary<string, Uri> urls, string device, int store,
        Stopwatch clock, TimeSpan duration, int maxRounds)
    {
        var tally = new ClientTally();
        // Encoded once, since a device sends the same record with every post.
        byte[] body = Encoding.UTF8.GetBytes(Record(device, store));
        // The time is checked only between rounds. A round that has begun is finished, so every
        // device completes whole sequences and the run may last somewhat longer than the duration.
        for (int round = 0; round < maxRounds && clock.Elapsed < duration; round++)
        {
            // Each post is awaited before the next, so a device has at most one request open and
            // the order of Commands.All is the order the server sees from it.
            foreach (var cmd in Commands.All)
            {
                long start = Stopwatch.GetTimestamp();
                string? problem;
                try
                {
                    // A fresh content object for each post, because it is disposed after sending;
                    // the byte array behind it is reused.
                    using var content = new ByteArrayContent(body);
                    content.Headers.ContentType = new("application/json");
                    using var r = await http.PostAsync(urls[cmd], content);
                    string text = await r.Content.ReadAsStringAsync();
                    // The body's code is looked at only after HTTP 200; the server can report a
                    // failure in either place.
                    problem = r.StatusCode != HttpStatusCode.OK ? $"{cmd}: HTTP {(int)r.StatusCode}"
                        : CodeOf(text) != 200 ? $"{cmd}: code is not 200" : null;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    problem = $"{cmd}: {e.GetType().Name}: {e.Message}";
                }
                // Covers sending, reading the body and checking it. Failed posts are included, so
                // the number of latencies equals Ok plus Errors.
                tally.Latency[cmd].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (problem is null) tally.Ok[cmd]++;
                else
                {
                    tally.Errors[cmd]++;
                    // At most three per client, so one failing device cannot fill all ten samples
                    // of the result.
                    if (tally.Samples.Count < 3) tally.Samples.Add(problem);
                }
            }
        }
        return tally;
    }

    /// <summary>
    /// Null when the text is not JSON or has no code that fits an int. Null is not equal to 200, so
    /// the caller counts such an answer as an error.
    /// </summary>
    static int? CodeOf(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.TryGetProperty("code", out var c) && c.TryGetInt32(out int v) ? v : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Carries every member in UserRecord.Members, with only the device id and the store varying.
    /// The store id is sent as a string of plain digits, culture-independent, which is the form
    /// UserRecord.TryRead parses.
    /// </summary>
    static string Record(string device, int store) => JsonSerializer.Serialize(new Dictionary<string, string>
    {
        ["device_id"] = device, ["email"] = "load@nuvo.example", ["country_code"] = "US", ["region_code"] = "CA",
        ["year_of_birth"] = "2020", ["gender"] = "m", ["device_type"] = "Desktop", ["brand"] = "Unknow",
        ["manufacturer"] = "Unknow", ["os_system"] = "Linux", ["os_version"] = "Unknow", ["screen_resolution"] = "1280x720",
        ["game_store_id"] = store.ToString(System.Globalization.CultureInfo.InvariantCulture), ["fb_token"] = "",
        ["fb_topic"] = "Game",
    });
}
