/*
 * Runs the ice step on events and one timer. Entering MakeIce fills the tray list; the pick event
 * then prepares the chosen tray and swaps the list for the pouring group. From there the progress
 * and pause events only raise and lower isPouring, while OnUpdate adds up the held time in
 * curWater. When that reaches PouringSeconds, OnStepFridge ends the pour and brings in the fridge
 * through chained delays.
 */
using System.Numerics;
using Engine;
using Nuvo;

/// <summary>The scene controller of the make-ice step: choose a tray, pour 2 s of water into it
/// from the bottle, drag it into the fridge and let it freeze. The fridge announces the end of
/// the step with <c>OnCompleteStep</c>.</summary>
public class Session2 : Component
{
    public const float PouringSeconds = 2f;

    public WaterBottle? waterBottle;
    public Fridge? fridge;
    public IceTray? iceTray;
    public SceneObject? groupPickTray, groupMakeIce;
    public Transform? contentTrays;
    public ItemIceTrayPick? itemTrayPre;
    public bool isPouring;
    /// <summary>
    /// Seconds poured into the current tray. A pause keeps it, so holds of 1.2 s and 0.8 s together
    /// fill the tray; picking a tray sets it back to 0.
    /// </summary>
    public float curWater;
    public SceneObject? tutStep1, tutStep2;
    /// <summary>Shown only to a quiet child: the tutorial has no hand for choosing a tray.</summary>
    public SceneObject? tutPickTray;
    public GameDataSO? gameDataSO;

    protected override void OnStart()
    {
        curWater = 0;
        EventDispatcher.RegisterListener<EventKey.OnProgressPouring>(OnProgressPouring);
        EventDispatcher.RegisterListener<EventKey.OnPausePouring>(OnPausePouring);
        EventDispatcher.RegisterListener<EventKey.OnPickTray>(OnPickTray);
    }

    protected override void OnDestroy()
    {
        EventDispatcher.RemoveListener<EventKey.OnProgressPouring>(OnProgressPouring);
        EventDispatcher.RemoveListener<EventKey.OnPausePouring>(OnPausePouring);
        EventDispatcher.RemoveListener<EventKey.OnPickTray>(OnPickTray);
    }

    public void OnActiveState(StateGame stateGame_)
    {
        if (stateGame_ == StateGame.MakeIce) SpawnItemTrays();
    }

    /// <summary>
    /// Makes one copy of the template per tray picture and numbers them from 1, so trays[0] becomes
    /// ItemTray_1 and reports 1 when picked. Without a template or a parent no copies are made, yet
    /// the group is still shown.
    /// </summary>
    public void SpawnItemTrays()
    {
        gameDataSO = ResourcesData.Instance.GameDataSO;
        groupMakeIce?.SetActive(false);
        if (itemTrayPre != null && contentTrays != null)
        {
            var trays = gameDataSO.IceTrays.tray;
            for (int i = 0; i < trays.Count; i++)
            {
                var copy = SceneObject.Instantiate(itemTrayPre.SceneObject, contentTrays);
                if (copy == null) continue;
                copy.Name = "ItemTray_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                copy.SetActive(true);
                copy.GetComponent<ItemIceTrayPick>()?.InitIteamTrays(trays[i], i + 1);
            }
            // Laid out once after the loop, when the new copies are all in the row.
            contentTrays.SceneObject.GetComponent<HorizontalLayoutGroup>()?.Layout();
        }
        groupPickTray?.SetActive(true);
        IdleHint.Offer(tutPickTray, tutorial: false);
    }

    public void OnPickTray(EventKey.OnPickTray data)
    {
        gameDataSO ??= ResourcesData.Instance.GameDataSO;
        IdleHint.Withdraw(tutPickTray);
        // The event's number counts from 1, while PlayerData and the sprite list count from 0:
        // number 3 is stored as 2 and takes trays[2]. The bottle below is given the number as it
        // came.
        PlayerData.idTray = data.idTray - 1;
        var trays = gameDataSO.IceTrays.tray;
        int index = data.idTray - 1;
        if (index >= 0 && index < trays.Count) iceTray?.InitTray(trays[index]);
        else World.Log.Error($"No ice tray numbered {data.idTray}");
        if (waterBottle != null) waterBottle.idTray = data.idTray;
        groupMakeIce?.SetActive(true);
        IdleHint.Offer(tutStep1, PlayerData.IsTut);
        curWater = 0;
        groupPickTray?.SetActive(false);
    }

    public void OnProgressPouring()
    {
        tutStep1?.SetActive(false);
        isPouring = true;
    }

    public void OnPausePouring()
    {
        IdleHint.Offer(tutStep1, PlayerData.IsTut);
        isPouring = false;
    }

    protected override void OnUpdate()
    {
        if (!isPouring) return;
        curWater += Time.DeltaTime;
        if (curWater >= PouringSeconds) OnStepFridge();
    }

    public void OnStepFridge()
    {
        // Cleared first: curWater stays past the limit, so with the flag still up OnUpdate would
        // start this sequence again on the next frame.
        isPouring = false;
        waterBottle?.OnCompletePouring();
        this.DelayedCall(1f, () =>
        {
            IdleHint.Withdraw(tutStep1);
            fridge?.MoveInAnimation();
            this.DelayedCall(1f, () =>
            {
                // the tray waits for the child from here: a quiet child sees the hand again
                IdleHint.Offer(tutStep2, PlayerData.IsTut);
                // In the tutorial the hand goes away 4 s after the pour ended: 1 s to the fridge,
                // 1 s to the hint, 2 s on show.
                if (PlayerData.IsTut) this.DelayedCall(2f, () => tutStep2?.SetActive(false));
            });
        });
    }
}
