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
    /// record. A text that is not a readable record, or lacks one of its lists, gives a record
    /// with the missing lists new; the text is kept under <see cref="gameDataUnreadable"/> and
    /// one error is logged.
    /// </summary>
    public static void LoadPlayerData()
    {
        var world = World.Current;
        var text = world.Prefs.GetString(gameData, "");
        world.Log.Info(text);
        S.gameSoftData = text.Length == 0 ? new GameSoftData() : Parse(world, text);
    }

    static GameSoftData Parse(World world, string text)
    {
        var record = new GameSoftData();
        string? problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) problem = "it is not a JSON object";
            else
            {
                record = root.Deserialize<GameSoftData>(json) ?? new GameSoftData();
                var missing = new List<string>(2);
                if (!IsList(root, nameof(GameSoftData.dispenserData)))
                {
                    missing.Add(nameof(GameSoftData.dispenserData));
                    record.dispenserData = GameSoftData.NewDispenserData();
                }
                if (!IsList(root, nameof(GameSoftData.premiumCupData)))
                {
                    missing.Add(nameof(GameSoftData.premiumCupData));
                    record.premiumCupData = new();
                }
                if (missing.Count > 0) problem = "it has no list " + string.Join(" and ", missing);
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            record = new GameSoftData();
            problem = e.Message;
        }
        if (problem != null)
        {
            world.Prefs.SetString(gameDataUnreadable, text);
            world.Log.Error($"Save record \"{gameData}\" could not be read fully ({problem}); its text is kept under \"{gameDataUnreadable}\" and the missing parts start new");
        }
        return record;
    }

    static bool IsList(JsonElement obj, string field) =>
        obj.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Array;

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
