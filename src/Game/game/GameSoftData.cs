/// <summary>
/// The saved record: servings left in each juice dispenser (by dispenser id) and the premium
/// cups unlocked so far, in order of unlocking. Stored as JSON under "GD" by
/// <see cref="PlayerData.SavePlayerData"/>; a change of either list saves the whole record.
/// </summary>
[Serializable]
public class GameSoftData
{
    public const int DefaultDispenserCount = 12;

    public List<int> dispenserData = NewDispenserData();
    public List<int> premiumCupData = new();

    public static List<int> NewDispenserData() => new(new int[DefaultDispenserCount]);

    /// <summary>Servings left in dispenser <paramref name="idDispenser_"/>; 0 for an id outside
    /// the list.</summary>
    public int GetCountDispenser(int idDispenser_) =>
        idDispenser_ >= 0 && idDispenser_ < dispenserData.Count ? dispenserData[idDispenser_] : 0;

    /// <summary>Stores the count at the dispenser's own index (padding with zeros for an id past
    /// the end of the list) and saves.</summary>
    public void SetCountDispenser(int idDispenser_, int Value_)
    {
        if (idDispenser_ < 0)
        {
            Engine.World.Current.Log.Error($"SetCountDispenser: no dispenser has the id {idDispenser_}");
            return;
        }
        if (idDispenser_ < dispenserData.Count) dispenserData[idDispenser_] = Value_;
        else
        {
            while (dispenserData.Count < idDispenser_) dispenserData.Add(0);
            dispenserData.Add(Value_);
        }
        PlayerData.SavePlayerData();
    }

    public bool IsOwnedPremiumCup(int id) => premiumCupData.Contains(id);

    /// <summary>Adds the cup and saves; a cup already owned changes nothing and saves nothing.</summary>
    public void UnlockPremiumCup(int id)
    {
        if (IsOwnedPremiumCup(id)) return;
        premiumCupData.Add(id);
        PlayerData.SavePlayerData();
    }
}
