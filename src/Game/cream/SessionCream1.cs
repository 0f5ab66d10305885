using System.Numerics;
using Engine;
using Nuvo;

/// <summary>
/// The root of one ice-cream-roll serving and the mode's state machine. Every step switch turns
/// all tools and hint hands off, reports the step, and turns on what the new step needs. The tools
/// announce the ends of their steps on the event hub; two steps (spreading the sheet and picking
/// the cup) are finished here.
/// </summary>
public class SessionCream1 : Component
{
    public MilkBottle? milkBottle;
    public SceneObject? towel;
    public Transform? posTowel;
    public SceneObject? groupBowl;
    public CreamOnPan? cream;
    public ScraperTool? scraperTool;
    public SceneObject? scratchCream;
    public ScratchCard? scratchCard;
    public IceCreamRoll? iceCreamRoll;
    public SceneObject? groupCups;
    public Transform? posCup;
    public SceneObject? groupCreamPour;
    public List<CreamPour> listCreamPour = new();
    public SceneObject? groupDecor;
    public ItemDrag? itemDrag;
    public SceneObject? makeCream, feedCream;
    public Transform? towelFeed;
    public SceneObject? dirty;
    public List<CharacterAnim> characters = new();
    public SceneObject? handMilk, handPouring, handDestroy, handScrapScream, handScroll, handFeed;
    /// <summary>Shown only to a quiet child: the tutorial has no hand for choosing a cup.</summary>
    public SceneObject? handCup;
    public CreamRollState creamRollState = CreamRollState.PouringMilk;
    public CupCream? cupCream;
    public GameDataSO? gameDataSO;

    /// <summary>A decoration copy lands within this distance in space of the cup.</summary>
    public const float DecorMatchDistance = 30f;

    /// <summary>The step entered last (for the inspector and tests).</summary>
    public CreamRollState Current { get; private set; }

    // Set when the spread sheet has been finished in the current ScratchCream entry: the clear
    // of the mask reports once more, and reports keep coming until the cup step unsubscribes.
    bool scratchFinished;

    protected override void OnCreate()
    {
        EventDispatcher.RegisterListener<EventKey.ActiveStateCream>(ActiveStateCream);
        EventDispatcher.RegisterListener<EventKey.OnPickCupCream>(OnPickCupCream);
        EventDispatcher.RegisterListener<EventKey.OnDragItem>(OnDragItem);
        EventDispatcher.RegisterListener<EventKey.OnEndDragItem>(OnEndDragItem);
        EventDispatcher.RegisterListener<EventKey.DoneDecor>(DoneDecor);
    }

    protected override void OnDestroy()
    {
        EventDispatcher.RemoveListener<EventKey.ActiveStateCream>(ActiveStateCream);
        EventDispatcher.RemoveListener<EventKey.OnPickCupCream>(OnPickCupCream);
        EventDispatcher.RemoveListener<EventKey.OnDragItem>(OnDragItem);
        EventDispatcher.RemoveListener<EventKey.OnEndDragItem>(OnEndDragItem);
        EventDispatcher.RemoveListener<EventKey.DoneDecor>(DoneDecor);
        if (scratchCard != null) scratchCard.ProgressChanged -= OnScratchProgress;
    }

    protected override void OnStart()
    {
        gameDataSO = ResourcesData.Instance.GameDataSO;
        SwitchState(creamRollState);
    }

    /// <summary>A tool announces the end of its step. Within one serving the steps only move
    /// forward: an announcement of a step already passed (the pour's pending chopping step when
    /// every piece was chopped before it came) is late and ignored, and one of the step it is in
    /// does not enter it again.</summary>
    public void ActiveStateCream(EventKey.ActiveStateCream data)
    {
        if (data.creamRollState <= Current) return;
        SwitchState(data.creamRollState);
    }

    static void Set(SceneObject? o, bool on) { if (o != null && o.IsAlive) o.SetActive(on); }
    static void Set(Component? c, bool on) { if (c != null && c.IsAlive) c.SceneObject.SetActive(on); }
    static void Hint(SceneObject? hand) => IdleHint.Offer(hand, PlayerData.IsTutCream);

    Sprite? Sheet => gameDataSO != null && PlayerData.idCreamRoll >= 0 && PlayerData.idCreamRoll < gameDataSO.CreamRolls.Count
        ? gameDataSO.CreamRolls[PlayerData.idCreamRoll].CreamStates[4] : null;

    public void SwitchState(CreamRollState s)
    {
        Set(milkBottle, false);
        Set(groupBowl, false);
        Set(scraperTool, false);
        Set(scratchCream, false);
        Set(iceCreamRoll, false);
        Set(groupCups, false);
        Set(groupCreamPour, false);
        cream?.DeactiveScraper();
        foreach (var hand in new[] { handMilk, handPouring, handDestroy, handScrapScream, handScroll, handFeed, handCup }) IdleHint.Withdraw(hand);

        Current = s;
        FirebaseManager.Instance?.PlayStep(s.ToString());

        switch (s)
        {
            case CreamRollState.PouringMilk:
                Hint(handMilk);
                Set(milkBottle, true);
                Set(dirty, false);
                break;
            case CreamRollState.PourFruit:
                Hint(handPouring);
                Set(groupBowl, true);
                break;
            case CreamRollState.DestroyFruit:
                Hint(handDestroy);
                if (towel != null && posTowel != null) towel.Transform.TweenMove(posTowel.Position, 0.2f).SetEase(Ease.Flash);
                cream?.OnDestroyState();
                break;
            case CreamRollState.Scraper:
                Set(scraperTool, true);
                break;
            case CreamRollState.ScratchCream:
                Hint(handScrapScream);
                cream?.OnScratchState();
                Set(scratchCream, true);
                scratchFinished = false;
                if (scratchCard != null)
                {
                    var card = scratchCard;
                    card.Reinitialise();
                    card.SetSurface(Sheet);
                    card.DisplaySprite = Sheet;
                    card.brushMode = ScratchBrushMode.Restore;
                    this.DelayedCall(0.1f, () =>
                    {
                        card.Fill();
                        card.TweenAlpha(1f, 0f);
                    });
                    card.ProgressChanged -= OnScratchProgress;
                    card.ProgressChanged += OnScratchProgress;
                }
                break;
            case CreamRollState.PickCreamCup:
                Set(scratchCream, true);
                Set(dirty, true);
                if (scratchCard != null) scratchCard.ProgressChanged -= OnScratchProgress;
                Set(groupCups, true);
                IdleHint.Offer(handCup, tutorial: false);
                break;
            case CreamRollState.IceCreamRoll:
                Hint(handScroll);
                iceCreamRoll?.InitRollCreams(PlayerData.idCreamRoll, cupCream);
                Set(iceCreamRoll, true);
                break;
            case CreamRollState.PourCream:
                Hint(handPouring);
                Set(cream, false);
                if (cupCream != null && cream != null)
                {
                    var cup = cupCream;
                    cup.Transform.TweenMove(cream.Transform.Position - new Vector3(0, 1, 0), 0.3f).SetEase(Ease.Flash).OnComplete(() =>
                    {
                        Set(groupCreamPour, true);
                        foreach (var pour in listCreamPour) pour.CupCream = cup;
                    });
                }
                break;
            case CreamRollState.DecorCream:
                Hint(handPouring);
                Set(groupDecor, true);
                break;
            case CreamRollState.FeedCream:
                Hint(handFeed);
                SoundManager.Instance.PlaySoundFX(SFXType.VoiceOver);
                Set(makeCream, false);
                Set(feedCream, true);
                if (cupCream != null && towelFeed != null) cupCream.Transform.SetParent(towelFeed, worldPositionStays: true);
                if (characters.Count > 0)
                {
                    var c = characters[World.Random.Range(0, characters.Count)];
                    Set(c, true);
                    if (cupCream != null)
                    {
                        cupCream.target = c;
                        cupCream.canDrag = true;
                        cupCream.Served -= HideFeedHint;
                        cupCream.Served += HideFeedHint;
                    }
                }
                PlayerData.IsTutCream = false;
                break;
        }
    }

    void HideFeedHint() => IdleHint.Withdraw(handFeed);

    /// <summary>Progress of the cream sheet: the share still hidden.</summary>
    public void OnScratchProgress(float value)
    {
        SoundManager.Instance.PlaySoundFX(SFXType.Laugh);
        SoundManager.Instance.PlaySoundFX(SFXType.DestroyFruit);
        if (value > 0.05f || scratchFinished) return;
        scratchFinished = true;
        if (cream?.MilkPour != null) cream.MilkPour.Transform.LocalScale = Vector3.Zero;
        scratchCard?.Clear();
        cream?.DeactiveScraper();
        EventDispatcher.Dispatch(new EventKey.EffectStar(Vector3.Zero));
        this.DelayedCall(1f, () => SwitchState(CreamRollState.PickCreamCup));
    }

    public void OnPickCupCream(EventKey.OnPickCupCream data)
    {
        var cup = data.cupPicked;
        if (cup == null || !cup.IsAlive || posCup == null) return;
        cupCream = cup;
        cup.Transform.SetParent(posCup, worldPositionStays: true);
        Set(groupCups, false);
        cup.Transform.TweenJump(posCup.Position, 2f, 1, 0.5f).SetEase(Ease.Flash)
            .OnComplete(() => SwitchState(CreamRollState.IceCreamRoll));
    }

    public void OnDragItem(EventKey.OnDragItem data)
    {
        if (itemDrag == null) return;
        itemDrag.Transform.Position = World.Camera.ScreenToWorldPoint(World.Pointer.Position, 10f);
        itemDrag.InitSprite(data.spr, data.id);
        itemDrag.SceneObject.SetActive(true);
    }

    public void OnEndDragItem()
    {
        if (itemDrag == null || cupCream == null || !cupCream.IsAlive) return;
        if (Vector3.Distance(itemDrag.Transform.Position, cupCream.Transform.Position) < DecorMatchDistance)
            cupCream.SpawnDecor(itemDrag.GetSprite);
    }

    public void DoneDecor() => Set(groupDecor, false);
}
