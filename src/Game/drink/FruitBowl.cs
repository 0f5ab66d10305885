/*
 * Fills the bowl for the current juice and pours it out when it is matched. OnMatch announces the
 * pour through the event hub, and this bowl's own listener for that event also stops dragging.
 */
using System.Numerics;
using Engine;
using Nuvo;
using Nuvo.Ads;

/// <summary>The bowl of fruit pieces (or, for special juices, their candies).</summary>
public class FruitBowl : BowlBase
{
    protected override void OnStart()
    {
        gameDataSO = ResourcesData.Instance.GameDataSO;
        startPos = Transform.Position;
        InitItem();
        EventDispatcher.RegisterListener<EventKey.DonePourFruit>(DonePourFruit);
    }

    protected override void OnDestroy() => EventDispatcher.RemoveListener<EventKey.DonePourFruit>(DonePourFruit);

    public void DonePourFruit() => canDrag = false;

    public void InitItem()
    {
        var frosters = gameDataSO?.Frosters;
        int id = PlayerData.idJuiceMaker;
        if (frosters == null || id < 0 || id >= frosters.Count) { World.Log.Error($"No juice {id} for the fruit bowl"); return; }
        var juice = frosters[id];
        // Every call of the picker draws a candy anew, so pieces can differ; juices 5, 6, 12 and
        // 13 pass 0.2 rather than 0.4.
        Scatter(() => juice.candys is { Count: > 0 } c ? c[Rng.Range(0, c.Count)] : juice.fruitSpr,
            FruitS3.IsSmallFruit(id) ? 0.2f : 0.4f);
    }

    public override void OnMatch()
    {
        if (!canDrag) return;
        canDrag = false;
        EventDispatcher.Dispatch<EventKey.DonePourFruit>();
        PourInto(new Vector3(-1, 5, 0), -120);
    }
}
