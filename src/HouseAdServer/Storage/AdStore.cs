/*
 * Stores posts and campaigns and reads them back as campaign lists, statistics and user records.
 * InitAsync has to run before the other calls on a new database, since it creates the tables they
 * use. Each operation opens its own connection through the dialect. WriteBatchAsync is the main
 * write path: it filters out known user records, then writes users, events and the two per-day
 * counters in one transaction. StatsAsync reads those counters rather than the events. The state
 * kept between calls is the map of last written records, guarded by a lock.
 */
using System.Data.Common;
using System.Globalization;
using HouseAdServer.Api;
using HouseAdServer.Campaigns;

namespace HouseAdServer.Storage;

/// <summary>
/// The server's database: user records, one row per post, posts per game, command and day,
/// ad-get deliveries per campaign and day, and the campaigns. The same statements run on SQLite
/// and PostgreSQL. A user record is rewritten only when it changed, and the per-day counts are
/// added up per batch, so a post costs little more than appending its row.
/// </summary>
public sealed class AdStore(SqlDialect dialect) : IAsyncDisposable
{
    /// <summary>
    /// The first entry has to be device_id: the table definition and the upsert both skip it as the
    /// key and treat the rest as plain columns. The names go straight into SQL as column and
    /// parameter names, so each must be a valid identifier. This field must also stay above
    /// UpsertUserSql, because static initialisers run in textual order.
    /// </summary>
    static readonly string[] UserColumns = UserRecord.Members;
    /// <summary>
    /// Caps the memory used by the map of written records. Forgetting a record costs one redundant
    /// upsert, which then changes no row.
    /// </summary>
    const int MaxRemembered = 50_000;

    // The record last written for each device, when this process is the database's only writer:
    // a device posts the same record again and again, and then nothing needs writing. Filled
    // only after a commit, so it never claims a record the database lacks.
    readonly Dictionary<string, string>? written = dialect.SoleWriter ? new(StringComparer.Ordinal) : null;

    public string DatabaseName => dialect.Name;

    /// <summary>
    /// A non-empty PostgreSQL connection string wins over DataDir.
    /// </summary>
    public static AdStore Create(ServerOptions options) => new(
        string.IsNullOrEmpty(options.Postgres) ? new SqliteDialect(options.DataDir) : new PostgresDialect(options.Postgres));

    /// <summary>Creates the tables when missing and copies the seed's campaigns into an empty campaign table.</summary>
    public async Task InitAsync(IEnumerable<Campaign> seedCampaigns)
    {
        await using var c = await dialect.OpenAsync();
        // The count and the seed copy belong in the same locked section as the table creation: two
        // processes that both read a count of zero would each insert the seed.
        await dialect.WithSetupLockAsync(c, async () =>
        {
            // Every member column is NOT NULL, which the upsert depends on: its <> comparisons
            // would yield NULL, not true, against a NULL value.
            string users = string.Join(", ", UserColumns.Skip(1).Select(m => $"{m} TEXT NOT NULL"));
            // IF NOT EXISTS leaves an existing table exactly as it is, so a column added to this
            // text does not appear in a database created earlier.
            await ExecAsync(c, $"""
                CREATE TABLE IF NOT EXISTS ad_users (device_id TEXT PRIMARY KEY, {users},
                    first_ms BIGINT NOT NULL, changed_ms BIGINT NOT NULL);
                CREATE TABLE IF NOT EXISTS ad_events ({dialect.IdentityColumn}, at_ms BIGINT NOT NULL,
                    day TEXT NOT NULL, cmd TEXT NOT NULL, device_id TEXT NOT NULL, game_store_id INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS ad_daily (day TEXT NOT NULL, game_store_id INTEGER NOT NULL, cmd TEXT NOT NULL,
                    posts BIGINT NOT NULL, PRIMARY KEY (day, game_store_id, cmd));
                CREATE TABLE IF NOT EXISTS ad_served (day TEXT NOT NULL, campaign_id INTEGER NOT NULL,
                    game_store_id INTEGER NOT NULL, served BIGINT NOT NULL, PRIMARY KEY (day, campaign_id, game_store_id));
                CREATE TABLE IF NOT EXISTS ad_campaigns ({dialect.IdentityColumn}, ad_game_store_id INTEGER NOT NULL,
                    title TEXT NOT NULL, short_text TEXT NOT NULL, icon TEXT NOT NULL, banner TEXT NOT NULL,
                    video TEXT NOT NULL, website TEXT NOT NULL, install_url TEXT NOT NULL, games TEXT NOT NULL,
                    countries TEXT NOT NULL, regions TEXT NOT NULL, active INTEGER NOT NULL);
                """);
            await using var count = c.CreateCommand();
            count.CommandText = "SELECT COUNT(*) FROM ad_campaigns";
            // Removed campaigns are still rows and are counted here, so a publisher who removes
            // them all does not get the seed back at the next start.
            if (Convert.ToInt64(await count.ExecuteScalarAsync(), CultureInfo.InvariantCulture) == 0)
            {
                foreach (var campaign in seedCampaigns) await InsertCampaignAsync(c, campaign);
            }
        });
    }

    public async Task<List<Campaign>> CampaignsAsync()
    {
        await using var c = await dialect.OpenAsync();
        await using var cmd = c.CreateCommand();
        // The reader below picks columns by position, so the order here and the indexes there must
        // change together.
        cmd.CommandText = """
            SELECT id, ad_game_store_id, title, short_text, icon, banner, video, website, install_url,
                games, countries, regions FROM ad_campaigns WHERE active = 1 ORDER BY id
            """;
        var list = new List<Campaign>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
        {
            // The three lists are stored as comma-joined text, and empty text gives an empty list.
            // An entry in games that is not a number would make int.Parse throw and fail the whole
            // read.
            list.Add(new Campaign
            {
                Id = r.GetInt32(0), AdGameStoreId = r.GetInt32(1), Title = r.GetString(2), Short = r.GetString(3),
                Icon = r.GetString(4), Banner = r.GetString(5), Video = r.GetString(6), Website = r.GetString(7),
                InstallUrl = r.GetString(8),
                Games = SplitList(r.GetString(9)).Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList(),
                Countries = SplitList(r.GetString(10)), Regions = SplitList(r.GetString(11)),
            });
        }
        return list;
    }

    /// <summary>
    /// Returns the id the database assigned; the Id in the argument is ignored.
    /// </summary>
    public async Task<int> AddCampaignAsync(Campaign campaign)
    {
        await using var c = await dialect.OpenAsync();
        return await InsertCampaignAsync(c, campaign);
    }

    /// <summary>Stops serving a campaign; its statistics stay.</summary>
    public async Task<bool> RemoveCampaignAsync(int id)
    {
        await using var c = await dialect.OpenAsync();
        await using var cmd = c.CreateCommand();
        // The row is only flagged, so StatsAsync can still join its title. The test of active
        // makes a second removal match no row and return false.
        cmd.CommandText = "UPDATE ad_campaigns SET active = 0 WHERE id = @id AND active = 1";
        Add(cmd, "@id", id);
        return await cmd.ExecuteNonQueryAsync() == 1;
    }

    /// <summary>Writes the posts in one transaction: all of them or none.</summary>
    public async Task WriteBatchAsync(IReadOnlyList<PostWrite> writes)
    {
        await using var c = await dialect.OpenAsync();
        // Leaving the method before the commit disposes the transaction and rolls everything back.
        // The write queue relies on this when it retries a failed batch, as otherwise the counters
        // would add the same posts twice.
        await using var tx = await c.BeginTransactionAsync();

        // Within one batch only the newest record of each device is written, and only if it changed.
        var latest = new Dictionary<string, (PostWrite Write, string Values)>(StringComparer.Ordinal);
        foreach (var w in writes)
        {
            // The whole record becomes one string, in column order, so that comparing it with the
            // remembered one is a single equality test.
            string values = string.Join('\u001f', UserColumns.Select(m => w.User.Values[m]));
            lock (gate)
            {
                if (written is not null && written.TryGetValue(w.User.DeviceId, out var known) && known == values)
                {
                    // An earlier post in this batch may have queued a different record. If A is
                    // stored and the batch holds B and then A, B is queued first and must be
                    // dropped here, or the database would end with B although the newest post said
                    // A.
                    latest.Remove(w.User.DeviceId);
                    continue;
                }
            }
            // Later posts overwrite earlier ones, so the order of writes decides which record is
            // newest, not the At values.
            latest[w.User.DeviceId] = (w, values);
        }
        await using (var user = c.CreateCommand())
        {
            user.Transaction = tx;
            user.CommandText = UpsertUserSql;
            // The parameters are created once, in the order of UserColumns, and refilled by index
            // for each row, so one command serves the whole batch.
            var userParams = UserColumns.Select(m => Add(user, "@" + m, "")).ToArray();
            var userNow = Add(user, "@now", 0L);
            foreach (var (w, _) in latest.Values)
            {
                for (int i = 0; i < UserColumns.Length; i++) userParams[i].Value = w.User.Values[UserColumns[i]];
                userNow.Value = w.At.ToUnixTimeMilliseconds();
                await user.ExecuteNonQueryAsync();
            }
        }
        await using (var ev = c.CreateCommand())
        {
            ev.Transaction = tx;
            ev.CommandText = "INSERT INTO ad_events (at_ms, day, cmd, device_id, game_store_id) VALUES (@at, @day, @cmd, @device, @game)";
            var evAt = Add(ev, "@at", 0L);
            var evDay = Add(ev, "@day", "");
            var evCmd = Add(ev, "@cmd", "");
            var evDevice = Add(ev, "@device", "");
            var evGame = Add(ev, "@game", 0);
            // Goes over all writes, not just latest: a post whose user record is unchanged still
            // gets its event row.
            foreach (var w in writes)
            {
                evAt.Value = w.At.ToUnixTimeMilliseconds();
                evDay.Value = Day(w.At);
                evCmd.Value = w.Cmd;
                evDevice.Value = w.User.DeviceId;
                evGame.Value = w.User.GameStoreId;
                await ev.ExecuteNonQueryAsync();
            }
        }

        // Counts are summed in memory first so that each counter row is touched once per batch.
        // Three posts of one command from game 1001 on the same day become a single upsert with n
        // = 3.
        var served = new Dictionary<(string Day, int Campaign, int Game), long>();
        var daily = new Dictionary<(string Day, int Game, string Cmd), long>();
        foreach (var w in writes)
        {
            string day = Day(w.At);
            var dayKey = (day, w.User.GameStoreId, w.Cmd);
            daily[dayKey] = daily.GetValueOrDefault(dayKey) + 1;

            // The list is empty for posts that were served no campaign, and they then add nothing
            // here.
            foreach (int id in w.Served)
            {
                var key = (day, id, w.User.GameStoreId);
                served[key] = served.GetValueOrDefault(key) + 1;
            }
        }

        await using (var dc = c.CreateCommand())
        {
            dc.Transaction = tx;
            // A missing row is inserted with n; an existing one is increased. With 10 stored and n
            // = 3 the row becomes 13: ad_daily.posts is the stored value and excluded.posts the
            // incoming one.
            dc.CommandText = """
                INSERT INTO ad_daily (day, game_store_id, cmd, posts) VALUES (@day, @game, @cmd, @n)
                ON CONFLICT (day, game_store_id, cmd) DO UPDATE SET posts = ad_daily.posts + excluded.posts
                """;
            var dDay = Add(dc, "@day", "");
            var dGame = Add(dc, "@game", 0);
            var dCmd = Add(dc, "@cmd", "");
            var dN = Add(dc, "@n", 0L);
            foreach (var ((day, game, cmd), n) in daily)
            {
                dDay.Value = day;
                dGame.Value = game;
                dCmd.Value = cmd;
                dN.Value = n;
                await dc.ExecuteNonQueryAsync();
            }
        }

        if (served.Count > 0)
        {
            await using var sv = c.CreateCommand();
            sv.Transaction = tx;
            // Adds to the stored count in the same way as ad_daily, keyed by campaign and by the
            // game that asked.
            sv.CommandText = """
                INSERT INTO ad_served (day, campaign_id, game_store_id, served) VALUES (@day, @campaign, @game, @n)
                ON CONFLICT (day, campaign_id, game_store_id) DO UPDATE SET served = ad_served.served + excluded.served
                """;
            var sDay = Add(sv, "@day", "");
            var sCampaign = Add(sv, "@campaign", 0);
            var sGame = Add(sv, "@game", 0);
            var sN = Add(sv, "@n", 0L);
            foreach (var ((day, campaign, game), n) in served)
            {
                sDay.Value = day;
                sCampaign.Value = campaign;
                sGame.Value = game;
                sN.Value = n;
                await sv.ExecuteNonQueryAsync();
            }
        }
        await tx.CommitAsync();
        // Without sole ownership of the database there is no map: another process could change a
        // row, and a stale entry would then suppress a write that is needed.
        if (written is null) return;
        lock (gate)
        {
            // Drops everything rather than picking entries to evict. With 49,900 remembered and
            // 200 in this batch the sum is 50,100, so the map is emptied and then holds those 200.
            // Devices already in the map are counted twice in the sum, so it may be emptied a
            // little early.
            if (written.Count + latest.Count > MaxRemembered) written.Clear();
            foreach (var (device, (_, values)) in latest) written[device] = values;
        }
    }

    /// <summary>
    /// Guards written, which overlapping WriteBatchAsync calls would otherwise read and change at
    /// once. It is held for the map work alone and released before any await.
    /// </summary>
    readonly Lock gate = new();

    /// <summary>
    /// Per day from <paramref name="fromDay"/>: the posts of each game ("game 1001") by command,
    /// and how often each campaign ("campaign 3 Title") was in an ad-get answer. Tracking posts
    /// name no ad, so impressions, counts and clicks are known per posting game.
    /// </summary>
    public async Task<List<StatsRow>> StatsAsync(string fromDay)
    {
        await using var c = await dialect.OpenAsync();
        // Keyed by day and subject. Slots 0 to 4 hold the posts per command and slot 5 the
        // campaign deliveries, in the order of the numeric members of StatsRow.
        var rows = new Dictionary<(string, string), long[]>();
        await using (var cmd = c.CreateCommand())
        {
            // Days are yyyy-MM-dd text, so comparing them as strings follows the calendar.
            cmd.CommandText = "SELECT day, game_store_id, cmd, posts FROM ad_daily WHERE day >= @from";
            Add(cmd, "@from", fromDay);
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync())
            {
                var key = (r.GetString(0), $"game {r.GetInt32(1)}");
                if (!rows.TryGetValue(key, out var n)) rows[key] = n = new long[6];
                // The position in Commands.All is the slot, so reordering that array would move
                // counts into the wrong StatsRow members. A command it does not list gives -1 and
                // is not counted.
                int slot = Array.IndexOf(Commands.All, r.GetString(2));
                if (slot >= 0) n[slot] += r.GetInt64(3);
            }
        }
        await using (var cmd = c.CreateCommand())
        {
            // The sum merges the rows of the different games into one per campaign and day. The
            // left join keeps deliveries whose campaign row does not exist.
            cmd.CommandText = """
                SELECT s.day, s.campaign_id, c.title, SUM(s.served) FROM ad_served s
                LEFT JOIN ad_campaigns c ON c.id = s.campaign_id WHERE s.day >= @from
                GROUP BY s.day, s.campaign_id, c.title
                """;
            Add(cmd, "@from", fromDay);
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync())
            {
                // With no title the subject is "campaign 3 " before TrimEnd removes the trailing
                // space.
                string title = r.IsDBNull(2) ? "" : r.GetString(2);
                var key = (r.GetString(0), $"campaign {r.GetInt32(1)} {title}".TrimEnd());
                if (!rows.TryGetValue(key, out var n)) rows[key] = n = new long[6];
                n[5] += r.GetInt64(3);
            }
        }
        // The order within a day is by text, not by number: "campaign 10 X" comes before "campaign
        // 2 Y", and campaigns come before games.
        return rows.OrderBy(kv => kv.Key.Item1, StringComparer.Ordinal).ThenBy(kv => kv.Key.Item2, StringComparer.Ordinal)
            .Select(kv => new StatsRow(kv.Key.Item1, kv.Key.Item2, kv.Value[0], kv.Value[1], kv.Value[2], kv.Value[3], kv.Value[4], kv.Value[5]))
            .ToList();
    }

    /// <summary>How many posts of <paramref name="cmd"/> are stored (all days).</summary>
    public async Task<long> CountEventsAsync(string cmd)
    {
        await using var c = await dialect.OpenAsync();
        await using var q = c.CreateCommand();
        q.CommandText = "SELECT COUNT(*) FROM ad_events WHERE cmd = @cmd";
        Add(q, "@cmd", cmd);
        // The scalar arrives as object, so it is converted rather than cast to one exact integer
        // type.
        return Convert.ToInt64(await q.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    /// <summary>The stored user record of a device (its members, and how many posts it made), or null.</summary>
    public async Task<(Dictionary<string, string> Values, long Posts)?> UserAsync(string deviceId)
    {
        await using var c = await dialect.OpenAsync();
        await using var q = c.CreateCommand();
        // The post count is selected after the members, so its index is UserColumns.Length, and
        // each member's index equals its position in UserColumns.
        q.CommandText = $"""
            SELECT {string.Join(", ", UserColumns)}, (SELECT COUNT(*) FROM ad_events e WHERE e.device_id = ad_users.device_id)
            FROM ad_users WHERE device_id = @d
            """;
        Add(q, "@d", deviceId);
        await using var r = await q.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        var values = new Dictionary<string, string>();
        for (int i = 0; i < UserColumns.Length; i++) values[UserColumns[i]] = r.GetString(i);
        return (values, r.GetInt64(UserColumns.Length));
    }

    /// <summary>
    /// Built once, as the text depends on nothing but the column names.
    /// </summary>
    static readonly string UpsertUserSql = BuildUpsertUser();

    static string BuildUpsertUser()
    {
        string cols = string.Join(", ", UserColumns);
        string vals = string.Join(", ", UserColumns.Select(m => "@" + m));
        string sets = string.Join(", ", UserColumns.Skip(1).Select(m => $"{m} = excluded.{m}"));
        // An unchanged record is left as it is: no row is written.
        string changed = string.Join(" OR ", UserColumns.Skip(1).Select(m => $"ad_users.{m} <> excluded.{m}"));
        return $"""
            INSERT INTO ad_users ({cols}, first_ms, changed_ms) VALUES ({vals}, @now, @now)
            ON CONFLICT (device_id) DO UPDATE SET {sets}, changed_ms = excluded.changed_ms WHERE {changed}
            """;
    }

    /// <summary>
    /// The day is taken in UTC, so posts from different time zones share one calendar: 01:30 on the
    /// 5th at +02:00 counts for the 4th. The invariant culture keeps the format sortable whatever
    /// the machine's locale.
    /// </summary>
    public static string Day(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// The store owns the dialect it was given and disposes it, so the dialect must not be used
    /// afterwards.
    /// </summary>
    public ValueTask DisposeAsync() => dialect.DisposeAsync();

    /// <summary>
    /// Runs on the caller's open connection, which lets InitAsync insert the seed from within its
    /// setup lock. New rows start active, and RETURNING hands the id back as the scalar result.
    /// </summary>
    static async Task<int> InsertCampaignAsync(DbConnection c, Campaign k)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT INTO ad_campaigns (ad_game_store_id, title, short_text, icon, banner, video, website,
                install_url, games, countries, regions, active)
            VALUES (@ad, @title, @short, @icon, @banner, @video, @website, @install, @games, @countries, @regions, 1)
            RETURNING id
            """;
        Add(cmd, "@ad", k.AdGameStoreId);
        Add(cmd, "@title", k.Title);
        Add(cmd, "@short", k.Short);
        Add(cmd, "@icon", k.Icon);
        Add(cmd, "@banner", k.Banner);
        Add(cmd, "@video", k.Video);
        Add(cmd, "@website", k.Website);
        Add(cmd, "@install", k.InstallUrl);
        // The lists are joined with bare commas and split again by SplitList, so an entry
        // containing a comma would come back as two.
        Add(cmd, "@games", string.Join(",", k.Games.Select(g => g.ToString(CultureInfo.InvariantCulture))));
        Add(cmd, "@countries", string.Join(",", k.Countries));
        Add(cmd, "@regions", string.Join(",", k.Regions));
        return Convert.ToInt32(await cmd.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Removing empty entries matters for "": a plain split would return one empty string instead
    /// of no items.
    /// </summary>
    static List<string> SplitList(string s) => s.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    /// <summary>
    /// Returns the parameter so that batch loops can change its Value between executions; callers
    /// with a single row ignore the result.
    /// </summary>
    static DbParameter Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
        return p;
    }

    static Task ExecAsync(DbConnection c, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // The local function awaits the execution before disposing the command. A using statement
        // in this non-async method would dispose it as soon as the task was returned, possibly
        // while the statement was still running.
        return ExecAndDispose(cmd);

        static async Task ExecAndDispose(DbCommand cmd)
        {
            await using (cmd) await cmd.ExecuteNonQueryAsync();
        }
    }
}
