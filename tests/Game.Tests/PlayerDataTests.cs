/*
 * Pins how the player's progress is stored, loaded and repaired. Each test makes a headless host,
 * whose preferences hold the soft data as JSON under "GD" and the flags under keys of their own,
 * and then drives the static PlayerData against it. Many tests seed the preferences before the
 * load and read them back after a change, since a change is saved at once. A log recorder shows
 * what was loaded and saved, because both write the record's text as an info line.
 */
using Engine;
using Xunit;

namespace Game.Tests;

public class PlayerDataTests
{
    /// <summary>
    /// The record a new player gets: twelve dispensers at zero and no premium cups.
    /// </summary>
    const string NewRecord = "{\"dispenserData\":[0,0,0,0,0,0,0,0,0,0,0,0],\"premiumCupData\":[]}";

    /// <summary>
    /// Has to be called before the load or save under test, as the recorder sees only what is
    /// logged after its sink is added.
    /// </summary>
    static LogRecorder Record(HeadlessHost host)
    {
        var rec = new LogRecorder();
        host.World.Log.AddSink(rec.Sink);
        return rec;
    }

    /// <summary>
    /// Counts saves by the JSON each one logs. A load logs the stored text in the same way, so this
    /// is a true count only where the load found no record.
    /// </summary>
    static int Saves(LogRecorder rec) => rec.Infos.Count(l => l.StartsWith("{\"dispenserData\"", StringComparison.Ordinal));

    [Fact]
    public void Fresh_install_has_everything_on_pending_and_empty()
    {
        using var host = new HeadlessHost();
        var rec = Record(host);
        PlayerData.LoadPlayerData();

        Assert.True(PlayerData.IsSoundFX);
        Assert.True(PlayerData.IsMucsic);
        Assert.True(PlayerData.IsTut);
        Assert.True(PlayerData.IsTutCream);
        Assert.False(PlayerData.HasRateUS);
        Assert.Equal(0, PlayerData.CountMaybeLater + PlayerData.CountCupComplete + PlayerData.CountCreamComplete);
        Assert.All(Enumerable.Range(0, 12), id => Assert.Equal(0, PlayerData.GetCountDispenser(id)));
        Assert.False(PlayerData.IsOwnedPremiumCup(10));
        Assert.Equal((0, 0, 0, 0, false), (PlayerData.idJuiceMaker, PlayerData.idCup, PlayerData.idTray, PlayerData.idCreamRoll, PlayerData.isSpecial));
        Assert.Equal([""], rec.Infos);
        // Loading alone writes nothing; the key appears with the first save below.
        Assert.False(host.World.Prefs.HasKey("GD"));

        PlayerData.SavePlayerData();
        Assert.Equal(NewRecord, host.World.Prefs.GetString("GD"));
        Assert.Equal(["", NewRecord], rec.Infos);
    }

    /// <summary>
    /// The first four flags are stored inverted, so true is 0 and false is 1, which lets a key that
    /// was never written read as on. hasRateUS is stored straight, 1 for true, and so starts as
    /// false.
    /// </summary>
    [Theory]
    [InlineData("soundFX", false, 1)]
    [InlineData("soundFX", true, 0)]
    [InlineData("music", false, 1)]
    [InlineData("music", true, 0)]
    [InlineData("isTut", false, 1)]
    [InlineData("isTut", true, 0)]
    [InlineData("isTutCream", false, 1)]
    [InlineData("isTutCream", true, 0)]
    [InlineData("hasRateUS", true, 1)]
    [InlineData("hasRateUS", false, 0)]
    public void Flags_are_stored_in_their_documented_form(string key, bool value, int stored)
    {
        using var host = new HeadlessHost();
        var flags = new Dictionary<string, (Func<bool> get, Action<bool> set)>
        {
            ["soundFX"] = (() => PlayerData.IsSoundFX, v => PlayerData.IsSoundFX = v),
            ["music"] = (() => PlayerData.IsMucsic, v => PlayerData.IsMucsic = v),
            ["isTut"] = (() => PlayerData.IsTut, v => PlayerData.IsTut = v),
            ["isTutCream"] = (() => PlayerData.IsTutCream, v => PlayerData.IsTutCream = v),
            ["hasRateUS"] = (() => PlayerData.HasRateUS, v => PlayerData.HasRateUS = v),
        };
        // The opposite value is set first, so the second set has to change the store; otherwise a
        // setter that did nothing could pass on the default.
        var (get, set) = flags[key];
        set(!value);
        set(value);
        // The fallback of -1 is neither stored form, so a key that was never written fails the
        // check.
        Assert.Equal(stored, host.World.Prefs.GetInt(key, -1));
        Assert.Equal(value, get());

        // Nothing is cached: the store is read on every get.
        host.World.Prefs.SetInt(key, 1 - stored);
        Assert.Equal(!value, get());
    }

    [Fact]
    public void Unlocking_a_cup_twice_stores_it_once_and_saves_once()
    {
        using var host = new HeadlessHost();
        var rec = Record(host);
        PlayerData.LoadPlayerData();
        PlayerData.UnlockPremiumCup(12);
        PlayerData.UnlockPremiumCup(12);
        PlayerData.UnlockPremiumCup(10);

        // Cups stay in the order they were unlocked and are not sorted. The repeated 12 neither
        // adds an entry nor saves, so three calls make two saves.
        Assert.Equal([12, 10], PlayerData.gameSoftData.premiumCupData);
        Assert.True(PlayerData.IsOwnedPremiumCup(12));
        Assert.Equal(2, Saves(rec));
        Assert.Equal("{\"dispenserData\":[0,0,0,0,0,0,0,0,0,0,0,0],\"premiumCupData\":[12,10]}", host.World.Prefs.GetString("GD"));
    }

    [Fact]
    public void Dispenser_counts_stay_at_their_own_index_beyond_the_list()
    {
        using var host = new HeadlessHost();
        host.World.Prefs.SetString("GD", "{\"dispenserData\":[5,4],\"premiumCupData\":[]}");
        PlayerData.LoadPlayerData();
        // Reading outside the list, past its end or below zero, gives 0 and does not lengthen it.
        Assert.Equal(0, PlayerData.GetCountDispenser(2));
        Assert.Equal(0, PlayerData.GetCountDispenser(-1));

        PlayerData.SetCountDispenser(2, 3);   // at the length: appended
        PlayerData.SetCountDispenser(5, 1);   // past it: padded
        PlayerData.SetCountDispenser(0, 2);   // inside: replaced

        // Step by step: [5,4] becomes [5,4,3] by appending, [5,4,3,0,0,1] by padding indexes 3 and
        // 4 with zeros, and [2,4,3,0,0,1] by replacing the first.
        Assert.Equal([2, 4, 3, 0, 0, 1], PlayerData.gameSoftData.dispenserData);
        Assert.Equal((3, 1, 0), (PlayerData.GetCountDispenser(2), PlayerData.GetCountDispenser(5), PlayerData.GetCountDispenser(6)));
        Assert.Equal("{\"dispenserData\":[2,4,3,0,0,1],\"premiumCupData\":[]}", host.World.Prefs.GetString("GD"));
    }

    /// <summary>
    /// Damage is repaired at the smallest level possible. Text that is no record, or a dispenser
    /// list that is missing or no array, gives twelve zeros; a bad dispenser entry becomes 0 in
    /// place so that later ones keep their index. Bad or repeated cups are dropped, as position
    /// means nothing there: [10,"y",11,10,1e300] loads as [10,11].
    /// </summary>
    [Theory]
    [InlineData("not json at all", new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, new int[0])]
    [InlineData("[1,2]", new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, new int[0])]
    [InlineData("null", new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, new int[0])]
    [InlineData("{\"dispenserData\":[\"five\"],\"premiumCupData\":[10]}", new[] { 0 }, new[] { 10 })]
    [InlineData("{\"dispenserData\":[5,\"x\",3,null,1.5,[2]],\"premiumCupData\":[10,\"y\",11,10,1e300]}", new[] { 5, 0, 3, 0, 0, 0 }, new[] { 10, 11 })]
    [InlineData("{\"dispenserData\":[-5,99999999,99999999999,1e300,-1e300,2.0,4],\"premiumCupData\":[12]}", new[] { 0, 5, 5, 5, 0, 2, 4 }, new[] { 12 })]
    [InlineData("{\"dispenserData\":{\"0\":5},\"premiumCupData\":[13]}", new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { 13 })]
    [InlineData("{\"dispenserData\":[1,2],\"premiumCupData\":\"12\"}", new[] { 1, 2 }, new int[0])]
    [InlineData("{\"dispenserData\":[5,1]}", new[] { 5, 1 }, new int[0])]
    [InlineData("{\"premiumCupData\":[11]}", new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { 11 })]
    [InlineData("{\"dispenserData\":null,\"premiumCupData\":[11]}", new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { 11 })]
    public void What_cannot_be_read_of_a_record_starts_new_the_rest_is_kept_and_the_text_kept_aside(string stored, int[] dispensers, int[] cups)
    {
        using var host = new HeadlessHost();
        host.World.Prefs.SetString("GD", stored);
        var rec = Record(host);

        PlayerData.LoadPlayerData();

        // Whole numbers are held within 0 to 5, so -5 gives 0 and 99999999 gives 5, and even 1e300
        // is limited to 5. 2.0 counts as a whole 2, while 1.5 is unreadable and gives 0.
        Assert.Equal(dispensers, PlayerData.gameSoftData.dispenserData);
        Assert.Equal(cups, PlayerData.gameSoftData.premiumCupData);
        Assert.Equal(stored, host.World.Prefs.GetString("GD_unreadable"));
        Assert.Single(rec.Errors);
        // The only info line is the text that was loaded, which shows that the repair itself does
        // not save.
        Assert.Equal([stored], rec.Infos);

        // The game goes on and the next change saves a whole record.
        PlayerData.SetCountDispenser(0, 5);
        Assert.StartsWith("{\"dispenserData\":[5", host.World.Prefs.GetString("GD"));
        // The save replaces the damaged record but must leave the copy set aside as it was, since
        // that is the last trace of the player's old text.
        Assert.Equal(stored, host.World.Prefs.GetString("GD_unreadable"));
    }

    [Fact]
    public void A_readable_record_loads_without_complaint()
    {
        using var host = new HeadlessHost();
        const string stored = "{\"dispenserData\":[1,2,3,4,5,0,0,0,0,0,0,0],\"premiumCupData\":[13]}";
        host.World.Prefs.SetString("GD", stored);
        var rec = Record(host);
        PlayerData.LoadPlayerData();
        Assert.Equal(5, PlayerData.GetCountDispenser(4));
        Assert.True(PlayerData.IsOwnedPremiumCup(13));
        // The counterpart of the repair test: a good record must cause neither an error nor a copy
        // set aside.
        Assert.Empty(rec.Errors);
        Assert.False(host.World.Prefs.HasKey("GD_unreadable"));
    }

    [Fact]
    public void A_change_before_the_load_does_not_wipe_the_stored_record()
    {
        using var host = new HeadlessHost();
        host.World.Prefs.SetString("GD", "{\"dispenserData\":[5,5,5],\"premiumCupData\":[14]}");
        // LoadPlayerData is left out on purpose here. The setter has to bring in the stored record
        // first, or it would save its one change over an empty one and lose the other counts and
        // cup 14.
        PlayerData.SetCountDispenser(1, 2);
        Assert.Equal("{\"dispenserData\":[5,2,5],\"premiumCupData\":[14]}", host.World.Prefs.GetString("GD"));
    }

    [Fact]
    public void Saved_state_survives_a_restart_and_the_drink_in_progress_does_not()
    {
        var folder = Path.Combine(Path.GetTempPath(), "nuvo-restart-" + Guid.NewGuid().ToString("N"));
        // Both hosts share these options and so the same folder, which is what makes the second
        // one a restart of the first.
        var options = new World.Options { DataFolder = folder, Strict = true };
        try
        {
            // The block disposes the first host before the second opens the folder, as a real
            // restart would.
            using (var before = new HeadlessHost(options))
            {
                PlayerData.LoadPlayerData();
                PlayerData.SetCountDispenser(3, 5);
                PlayerData.UnlockPremiumCup(11);
                PlayerData.IsMucsic = false;
                PlayerData.CountCupComplete = 2;
                // These two describe the drink being made and live only in memory; the new host
                // must start them at 0 and false even though the process is the same.
                PlayerData.idCup = 11;
                PlayerData.isSpecial = true;
            }

            using var after = new HeadlessHost(options);
            PlayerData.LoadPlayerData();
            Assert.Equal(5, PlayerData.GetCountDispenser(3));
            Assert.True(PlayerData.IsOwnedPremiumCup(11));
            Assert.False(PlayerData.IsMucsic);
            // Never changed above, so it shows that switching the music off did not touch the
            // sound.
            Assert.True(PlayerData.IsSoundFX);
            Assert.Equal(2, PlayerData.CountCupComplete);
            Assert.Equal((0, false), (PlayerData.idCup, PlayerData.isSpecial));
        }
        finally
        {
            // The second host is disposed on leaving the try block, before this runs, so the
            // folder is no longer in use when it is deleted.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
