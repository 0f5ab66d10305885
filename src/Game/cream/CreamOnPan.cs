/*
 * Runs the pan's share of the mode, from milk to spreading, and reports each finished stage by
 * dispatching ActiveStateCream with the next state. OnPourItem turns the bowl's images into
 * FruitOnPan pieces; each chopped piece raises CountDestroyFruit, and the last one ends chopping.
 * ScraperTool then calls OnScraper per stroke. The flags isDestroy and isScratch decide which tool
 * OnUpdate moves, and DeactiveScraper clears both.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Nuvo;

/// <summary>The cold pan: shows the liquid, receives the first bowl's fruit, counts the chopped
/// pieces, shows the cream's look per scraper stroke and moves the tool that follows the finger
/// while chopping and spreading.</summary>
public class CreamOnPan : Component
{
    public Engine.Image? milkPour;
    public Transform? transFruit;
    public Transform? scraperAnim;
    public Transform? scraperScratch;
    public GameDataSO? gameDataSO;
    public int indexFruit;
    public bool isDestroy, isScratch;
    public int conditionDestroy, cDestroy;
    public List<Engine.Image> fruits = new();
    public bool hasPourFruit;

    public Engine.Image? MilkPour => milkPour;

    protected override void OnStart()
    {
        gameDataSO = ResourcesData.Instance.GameDataSO;
        EventDispatcher.RegisterListener<EventKey.CountDestroyFruit>(CountDestroyFruit);
    }

    /// <summary>
    /// Pairs with the registration in OnStart, so the dispatcher does not keep calling a destroyed
    /// pan.
    /// </summary>
    protected override void OnDestroy() => EventDispatcher.RemoveListener<EventKey.CountDestroyFruit>(CountDestroyFruit);

    protected override void OnUpdate()
    {
        if (!World.Pointer.IsHeld) return;
        var p = World.Camera.ScreenToWorldPoint(World.Pointer.Position, 0f);
        // Chopping wins if both flags are set; the spreading tool sits 2 units right of the
        // pointer.
        if (isDestroy) { if (scraperAnim != null) scraperAnim.Position = p; }
        else if (isScratch && scraperScratch != null) scraperScratch.Position = p + new Vector3(2, 0, 0);
    }

    /// <summary>
    /// All three delays start together: the sound comes at 0.75 s, the milk grows from 0.5 s to 1.5
    /// s and then shows the star effect, and the fruit stage opens at 2.5 s.
    /// </summary>
    public void OnPouringMilk()
    {
        this.DelayedCall(0.75f, () => SoundManager.Instance.PlaySoundFX(SFXType.Pouring));
        milkPour?.Transform.TweenScale(Vector3.One, 1f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnComplete(() => EventDispatcher.Dispatch(new EventKey.EffectStar(Vector3.Zero)));
        this.DelayedCall(2.5f, () => EventDispatcher.Dispatch(new EventKey.ActiveStateCream(CreamRollState.PourFruit)));
    }

    public void OnPourItem(List<Engine.Image> items, int id)
    {
        // The first bowl wins; a later pour is ignored, so its pieces and flavour never replace
        // the first.
        if (hasPourFruit) return;
        hasPourFruit = true;
        PlayerData.idCreamRoll = id;
        fruits = items;
        indexFruit = id;
        SoundManager.Instance.PlaySoundFX(SFXType.DropSomeThing);
        // One chop is expected per piece, since FruitOnPan reports itself only once.
        conditionDestroy = items.Count;
        var data = gameDataSO ?? ResourcesData.Instance.GameDataSO;
        var rnd = World.Random;
        foreach (var item in items)
        {
            var piece = item.SceneObject.AddComponent<FruitOnPan>();
            piece.fruit = item;
            piece.InitDestroy(data != null && id >= 0 && id < data.FruitDestroy.Count ? data.FruitDestroy[id] : null);
            // Keeping the world position makes the piece fly from the bowl instead of jumping to a
            // new spot under transFruit.
            if (transFruit != null) item.Transform.SetParent(transFruit, worldPositionStays: true);
            var t = item.Transform;
            var to = new Vector3(rnd.Range(-150f, 150f), rnd.Range(0f, 200f), 0);
            t.LocalEulerAngles = new Vector3(0, 0, rnd.Range(-45f, 45f));
            t.TweenLocalMove(to, 0.2f).SetEase(Ease.Flash).OnComplete(() =>
            {
                // Read after landing, so the hop starts from the real resting place: a piece at x
                // 100 with a draw of 50 ends at 150, at the same height.
                var lp = t.LocalPosition;
                t.TweenLocalJump(new Vector3(lp.X + rnd.Range(-150f, 150f), lp.Y, 0), 10f, 2, 0.5f, snapping: true).SetEase(Ease.OutQuad);
            });
        }
        this.DelayedCall(1f, () => EventDispatcher.Dispatch(new EventKey.ActiveStateCream(CreamRollState.DestroyFruit)));
    }

    public void OnDestroyState()
    {
        isDestroy = true;
        scraperAnim?.SceneObject.SetActive(true);
    }

    public void CountDestroyFruit()
    {
        cDestroy++;
        SoundManager.Instance.PlaySoundFX(SFXType.DestroyFruit);
        // With six pieces, the first five calls stop here and the sixth puts the tool away and
        // opens the scraper stage.
        if (cDestroy < conditionDestroy) return;
        DeactiveScraper();
        this.DelayedCall(0.25f, () => EventDispatcher.Dispatch(new EventKey.ActiveStateCream(CreamRollState.Scraper)));
    }

    public void OnScraper(int curStep)
    {
        var data = gameDataSO ?? ResourcesData.Instance.GameDataSO;
        if (milkPour != null)
        {
            if (data != null && indexFruit >= 0 && indexFruit < data.CreamRolls.Count && curStep < data.CreamRolls[indexFruit].CreamStates.Count)
                milkPour.sprite = data.CreamRolls[indexFruit].CreamStates[curStep];
            // The cream shrinks a tenth per stroke: scale 1 at step 0, 0.9 at step 1, 0.7 at step
            // 3.
            milkPour.Transform.TweenScale(new Vector3(1f - 0.1f * curStep), 0.15f);
        }
        // Stroke 0 fades the fruit to half and stroke 1 to nothing, so later strokes have nothing
        // left to fade.
        if (curStep > 1) return;
        float alpha = curStep == 0 ? 0.5f : 0f;
        foreach (var f in fruits) if (f.IsAlive) f.TweenAlpha(alpha, 0.25f);
    }

    public void DeactiveScraper()
    {
        isDestroy = isScratch = false;
        scraperAnim?.SceneObject.SetActive(false);
        scraperScratch?.SceneObject.SetActive(false);
    }

    public void OnScratchState()
    {
        isScratch = true;
        if (scraperScratch == null) return;
        scraperScratch.SceneObject.SetActive(true);
        scraperScratch.LocalScale = new Vector3(0.8f);
    }

    /// <summary>Distances of the drag tools are logged as a bare number.</summary>
    internal static void LogDistance(World w, float d) => w.Log.Info(d.ToString(CultureInfo.InvariantCulture));
}
