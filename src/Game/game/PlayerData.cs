using System.Text.Json;
using Engine;

/// <summary>
/// Everything the game remembers: flags and counters as separate preference entries (read and
/// written on every access, nothing cached), the save record <see cref="GameSoftData"/> as JSON
/// under "GD", and the choices of the drink in progress, which are never stored. The on-or-off
/// flags other than <see cref="HasRateUS"/> are stored inverted, so a fresh install (no entry,
/// read as 0) means on, or tutorial pending. All state belongs to the current world.
/// </summary>
public static class PlayerData
{
    public static readonly string soundFX = "soundFX";
    public static readonly string music = "music";
    public static readonly string isTut = "isTut";
    public static readonly string isTutCream = "isTutCream";
    public static readonly string hasRateUS = "hasRateUS";
    public static readonly string countMaybeLater = "countMaybeLater";
    public static readonly string countCupComplete = "countCupComplete";
    public static readonly string countCreamComplete = "countCreamComplete";
    public static readonly string musicLevel = "musicLevel";
    public static readonly string soundFXLevel = "soundFXLevel";
    public static readonly string reducedMotion = "reducedMotion";
    public static readonly string gameData = "GD";
    /// <summary>Where a "GD" text that could not be read is kept, so nothing is lost.</summary>
    public static readonly string gameDataUnreadable = "GD_unreadable";

    static readonly JsonSerializerOptions json = new() { IncludeFields = true };

    /// <summary>The drink in progress and the loaded record, per world.</summary>
    sealed class State
    {
        public int idJuiceMaker, idCup, idTray, idCreamRoll;
        public bool isSpecial;
        public GameSoftData? gameSoftData;
    }

    static State S => World.Current.Statics.Box<State>();
    static Preferences Prefs => World.Current.Prefs;

    public static int idJuiceMaker { get => S.idJuiceMaker; set => S.idJuiceMaker = value; }
    public static int idCup { get => S.idCup; set => S.idCup = value; }
    /// <summary>Counted from 0.</summary>
    public static int idTray { get => S.idTray; set => S.idTray = value; }
    public static int idCreamRoll { get => S.idCreamRoll; set => S.idCreamRoll = value; }
    public static bool isSpecial { get => S.isSpecial; set => S.isSpecial = value; }

    /// <summary>The save record; loaded on first use if <see cref="LoadPlayerData"/> has not run,
    /// so a write can never replace a stored record that was not read.</summary>
    public static GameSoftData gameSoftData
    {
        get
        {
            var s = S;
            if (s.gameSoftData == null) LoadPlayerData();
            return s.gameSoftData!;
        }
        set => S.gameSoftData = value;
    }

    /// <summary>True = sound effects on (stored 0).</summary>
    public static bool IsSoundFX { get => Prefs.GetInt(soundFX) == 0; set => Prefs.SetInt(soundFX, value ? 0 : 1); }
    /// <summary>True = music on (stored 0).</summary>
    public static bool IsMucsic { get => Prefs.GetInt(music) == 0; set => Prefs.SetInt(music, value ? 0 : 1); }
    /// <summary>True = the drink-mode tutorial is still to be shown (stored 0).</summary>
    public static bool IsTut { get => Prefs.GetInt(isTut) == 0; set => Prefs.SetInt(isTut, value ? 0 : 1); }
    /// <summary>True = the ice-cream-roll tutorial is still to be shown (stored 0).</summary>
    public static bool IsTutCream { get => Prefs.GetInt(isTutCream) == 0; set => Prefs.SetInt(isTutCream, value ? 0 : 1); }
    /// <summary>True = the rate-us popup is not to be offered again (stored 1).</summary>
    public static bool HasRateUS { get => Prefs.GetInt(hasRateUS) == 1; set => Prefs.SetInt(hasRateUS, value ? 1 : 0); }
    /// <summary>Music level in percent (0 to 100; a fresh install hears 100). Applied to the
    /// mixer at once.</summary>
    public static int MusicLevel
    {
        get => ComfortSettings.Percent(Prefs.GetInt(musicLevel, 100));
        set { Prefs.SetInt(musicLevel, ComfortSettings.Percent(value)); ComfortSettings.Apply(World.Current); }
    }
    /// <summary>Level of the effects and voices in percent (0 to 100; a fresh install hears 100).</summary>
    public static int SoundFXLevel
    {
        get => ComfortSettings.Percent(Prefs.GetInt(soundFXLevel, 100));
        set { Prefs.SetInt(soundFXLevel, ComfortSettings.Percent(value)); ComfortSettings.Apply(World.Current); }
    }
    /// <summary>True = calmer motion (stored 1; off on a fresh install).</summary>
    public static bool IsReducedMotion
    {
        get => Prefs.GetInt(reducedMotion) == 1;
        set { Prefs.SetInt(reducedMotion, value ? 1 : 0); ComfortSettings.Apply(World.Current); }
    }
    public static int CountMaybeLater { get => Prefs.GetInt(countMaybeLater); set => Prefs.SetInt(countMaybeLater, value); }
    public static int CountCupComplete { get => Prefs.GetInt(countCupComplete); set => Prefs.SetInt(countCupComplete, value); }
    public static int CountCreamComplete { get => Prefs.GetInt(countCreamComplete); set => Prefs.SetInt(countCreamComplete, value); }

    /// <summary>
    /// Reads "GD" (empty when absent) and writes the raw text to the log. Empty gives a new
    /// record. Whatever of a stored text cannot be read (not JSON, a missing list, a bad element)
    /// starts new while the rest is kept; the text is then kept under
    /// <see cref="gameDataUnreadable"/> and one error is logged.
    /// </summary>
    public static void LoadPlayerData()
    {
        var world = World.Current;
        var text = world.Prefs.GetString(gameData, "");
        world.Log.Info(text);
        S.gameSoftData = text.Length == 0 ? new GameSoftData() : Parse(world, text);
    }

    /// <summary>Each list is read on its own and element by element, so one bad element costs only
    /// itself: an unreadable count reads as 0 at its own index, counts are clamped to 0..5 (a
    /// juice column never stands outside its machine), an unreadable or repeated cup id is left
    /// out.</summary>
    static GameSoftData Parse(World world, string text)
    {
        var record = new GameSoftData();
        var problems = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) problems.Add("it is not a JSON object");
            else
            {
                if (List(root, nameof(GameSoftData.dispenserData), problems) is { } counts)
                {
                    record.dispenserData = new List<int>(counts.GetArrayLength());
                    int i = 0;
                    foreach (var e in counts.EnumerateArray())
                    {
                        var n = Whole(e);
                        if (n == null) problems.Add($"count {i} is not a whole number");
                        else if (n < 0 || n > MaxServings) problems.Add($"count {i} ({n}) is outside 0..{MaxServings}");
                        record.dispenserData.Add((int)Math.Clamp(n ?? 0, 0, MaxServings));
                        i++;
                    }
                }
                if (List(root, nameof(GameSoftData.premiumCupData), problems) is { } cups)
                    foreach (var e in cups.EnumerateArray())
                    {
                        var id = Whole(e);
                        if (id is null or < int.MinValue or > int.MaxValue) problems.Add("a cup id is not a whole number");
                        else if (record.premiumCupData.Contains((int)id)) problems.Add($"cup {id} is listed twice");
                        else record.premiumCupData.Add((int)id);
                    }
            }
        }
        catch (JsonException e)
        {
            record = new GameSoftData();
            problems.Add(e.Message);
        }
        if (problems.Count > 0)
        {
            world.Prefs.SetString(gameDataUnreadable, text);
            var what = string.Join("; ", problems.Take(3)) + (problems.Count > 3 ? $"; and {problems.Count - 3} more" : "");
            world.Log.Error($"Save record \"{gameData}\" could not be read fully ({what}); its text is kept under \"{gameDataUnreadable}\" and what could not be read starts new");
        }
        return record;
    }

    /// <summary>Servings a dispenser holds when full.</summary>
    const int MaxServings = 5;

    static JsonElement? List(JsonElement obj, string field, List<string> problems)
    {
        if (obj.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Array) return v;
        problems.Add("it has no list " + field);
        return null;
    }

    /// <summary>A JSON number without a fraction (2.0 counts, 1.5 does not), as a long saturated
    /// at its ends; null for anything else.</summary>
    static long? Whole(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Number) return null;
        if (e.TryGetInt64(out var l)) return l;
        if (!e.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Floor(d) != d) return null;
        return d <= long.MinValue ? long.MinValue : d >= long.MaxValue ? long.MaxValue : (long)d;
    }

    /// <summary>Writes the record as JSON to the log and under "GD".</summary>
    public static void SavePlayerData()
    {
        var world = World.Current;
        var text = JsonSerializer.Serialize(gameSoftData, json);
        world.Log.Info(text);
        world.Prefs.SetString(gameData, text);
    }

    public static int GetCountDispenser(int idDispenser_) => gameSoftData.GetCountDispenser(idDispenser_);
    public static void SetCountDispenser(int idDispenser_, int Value_) => gameSoftData.SetCountDispenser(idDispenser_, Value_);
    public static bool IsOwnedPremiumCup(int idCup_) => gameSoftData.IsOwnedPremiumCup(idCup_);
    public static void UnlockPremiumCup(int idCup_) => gameSoftData.UnlockPremiumCup(idCup_);
}
