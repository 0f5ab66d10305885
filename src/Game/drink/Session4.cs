/*
 * Walks through the decoration pages by stepping toppingType, and ends with the photo and the
 * drinking. Pressing a list item dispatches OnDragItem, which places the floating copy and turns
 * on the match test; each physics step then refreshes isMatch, and OnEndDragItem acts on its last
 * value. A drop on the cup adds a decoration and reveals the next button, which leads to
 * OnNextStepS4 and the following page. The start positions of the list and the cup are remembered
 * early, because pages move both and later put them back.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Nuvo;

/// <summary>
/// The last scene of the drink mode: four decoration pages (sprinkles, candy, fruit, straws),
/// each dropping copies dragged from a list onto the full cup, then the drinking: a photo of the
/// screen is shown for a moment and the cup is drunk empty by holding it. The drop test compares
/// the copy (held at depth 100) with the cup on the canvas plane in three dimensions.
/// </summary>
public class Session4 : Component
{
    /// <summary>
    /// Largest distance, depth included, at which a drop counts. Depth uses up part of it: a copy
    /// 10 units nearer or farther than the cup has only about 4.6 units left sideways, the root of
    /// 121 - 100.
    /// </summary>
    public const float MatchDistance = 11f;
    public const float DragStartDepth = 10f;

    public RectTransform? contentDecors;
    public Template? itemToppingPre;
    public ToppingType toppingType = ToppingType.Sprinkles;
    public ItemDrag? itemDrag;
    public CupObject? cupObj;
    public ScrollRect? vertical;
    public ButtonBase? buttonNextS4;
    public SceneObject? contentTopping, contentStraws;
    public List<ItemToppingS4> itemStraws = new();
    public Transform? posCupStraws;
    public RectTransform? ScrollTopping;
    public List<ItemToppingS4> itemToppingS4s = new();
    public GameDataSO? gameDataSO;
    /// <summary>
    /// The item pressed for the current drag; its type decides what kind of decoration the drop
    /// becomes.
    /// </summary>
    public ItemToppingS4? lastItem;
    public bool isCheckItem;
    /// <summary>
    /// Result of the latest match test, read at release without measuring again.
    /// </summary>
    public bool isMatch;
    public Vector3 posCupStart;
    public Pimbo? pimbo;
    public RawImage? picturePreview;
    public SceneObject? captureContent;
    public SceneObject? tutStep1, tutStep2, tutStep3;
    public Texture? screenCapture;
    public Vector3 startPos;
    /// <summary>Distance between two items of the topping list, in canvas units.</summary>
    public float itemSpacing = 215f;

    protected override void OnCreate()
    {
        if (ScrollTopping != null) startPos = ScrollTopping.Position;
    }

    protected override void OnStart()
    {
        // Read before the first page is set up, since the straws page moves the cup.
        if (cupObj != null) posCupStart = cupObj.Transform.Position;
        EventDispatcher.RegisterListener<EventKey.OnDragItem>(OnDragItem);
        EventDispatcher.RegisterListener<EventKey.OnEndDragItem>(OnEndDragItem);
        // Needed before OnSpawnTopping, which fills no items without the catalogue.
        gameDataSO = ResourcesData.Instance.GameDataSO;
        OnSpawnTopping(toppingType);
        buttonNextS4?.onClick.AddListener(OnNextStepS4);
    }

    protected override void OnDestroy()
    {
        EventDispatcher.RemoveListener<EventKey.OnDragItem>(OnDragItem);
        EventDispatcher.RemoveListener<EventKey.OnEndDragItem>(OnEndDragItem);
    }

    /// <summary>
    /// Measures only while a copy is being dragged.
    /// </summary>
    protected override void OnFixedUpdate()
    {
        if (isCheckItem) CheckMatch();
    }

    public void OnActiveState(List<Image>? listFroster) => cupObj?.ActiveListFroster(listFroster);

    public void StopAnim() => pimbo?.StopAnim();

    public void OnCapture() => this.StartRoutine(SaveScreenshotAndroid());

    bool Tut => PlayerData.IsTut;

    /// <summary>
    /// Sets up one page. The straws are items already placed in the scene and only receive
    /// pictures; the other pages share one list, whose items are made when first needed and given
    /// new pictures, types and ids on later pages.
    /// </summary>
    public void OnSpawnTopping(ToppingType toppingType_)
    {
        contentTopping?.SetActive(toppingType_ != ToppingType.Straws);
        contentStraws?.SetActive(toppingType_ == ToppingType.Straws);
        var decors = gameDataSO?.DecorsData;
        if (toppingType_ == ToppingType.Straws)
        {
            IdleHint.Offer(tutStep2, Tut);
            // The shift is relative to where the button stands, so it relies on this page being
            // set up once.
            if (buttonNextS4 != null) buttonNextS4.Transform.Position += new Vector3(3.5f, 0, 0);
            if (cupObj != null && posCupStraws != null) cupObj.Transform.Position = posCupStraws.Position;
            if (decors == null) return;
            if (itemStraws.Count > decors.Straws.Count)
                World.Log.Error($"Session4: {itemStraws.Count} straw items, the catalogue has {decors.Straws.Count} straws");
            // Stops at the shorter of the two lists, so a mismatch is logged above but does not
            // index past either end.
            for (int i = 0; i < itemStraws.Count && i < decors.Straws.Count; i++)
                itemStraws[i].Init(decors.Straws[i], ToppingType.Straws, i);
            return;
        }
        // Brings the list back from the side where OnNextStepS4 slid it out.
        ScrollTopping?.TweenMove(startPos, 0.2f).SetEase(Ease.OutBack);
        IdleHint.Offer(tutStep1, Tut);
        if (decors == null) return;
        var list = toppingType_ switch
        {
            ToppingType.Sprinkles => decors.Sprinkles,
            ToppingType.Candy => decors.Candy,
            _ => decors.Fruit,
        };
        for (int i = 0; i < list.Count; i++)
        {
            ItemToppingS4? item = i < itemToppingS4s.Count ? itemToppingS4s[i] : null;
            if (item == null)
            {
                if (itemToppingPre == null || contentDecors == null) return;
                item = itemToppingPre.Instantiate<ItemToppingS4>(contentDecors);
                if (item == null) { World.Log.Error("Session4: the topping template has no ItemToppingS4"); return; }
                item.SceneObject.Name = "ItemToppingS4_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Added before it is placed: PlaceInList sizes the content by the count, which
                // must include this item.
                itemToppingS4s.Add(item);
                PlaceInList(item, itemToppingS4s.Count - 1);
            }
            item.Init(list[i], toppingType_, i);
        }
    }

    /// <summary>Stacks the list's items top down and grows the list's content to hold them.</summary>
    void PlaceInList(ItemToppingS4 item, int index)
    {
        if (item.Transform is RectTransform rt)
        {
            rt.Anchor = new Vector2(0.5f, 1f);
            // Offsets run down from the top edge with a margin of 10: at a spacing of 215, item 0
            // sits at -117.5 and item 1 at -332.5. Four items make the content 880 high, which
            // leaves 10 below the last.
            rt.AnchoredPosition = new Vector2(0, -itemSpacing / 2 - 10 - index * itemSpacing);
        }
        if (contentDecors != null)
            contentDecors.SizeDelta = new Vector2(contentDecors.SizeDelta.X, itemToppingS4s.Count * itemSpacing + 20);
    }

    public void OnNextStepS4()
    {
        // Relies on the declared order of ToppingType, with Drink after the decoration pages.
        toppingType += 1;
        if (cupObj != null) cupObj.Transform.Position = posCupStart;
        // Hidden until a decoration lands on the cup again, so a page is not passed by pressing
        // twice.
        buttonNextS4?.SceneObject.SetActive(false);
        IdleHint.Withdraw(tutStep1);
        IdleHint.Withdraw(tutStep2);
        IdleHint.Withdraw(tutStep3);
        if (toppingType == ToppingType.Drink)
        {
            // Back can put the scene away in the very frame the photo is due (the scene goes at
            // the end of that frame): a scene no longer shown takes no photo.
            this.DelayedCall(0.75f, () =>
            {
                if (SceneObject.ActiveInHierarchy) this.StartRoutine(SaveScreenshotAndroid());
            });
            IdleHint.Offer(tutStep3, Tut);
            contentTopping?.SetActive(false);
            contentStraws?.SetActive(false);
            cupObj?.InitButtonDrinkCup();
            return;
        }
        if (toppingType > ToppingType.Drink) return;
        if (ScrollTopping == null) { OnSpawnTopping(toppingType); return; }
        var next = toppingType;
        // The list gets its new pictures only after it has slid 10 units aside.
        ScrollTopping.TweenMoveX(ScrollTopping.Position.X + 10f, 0.2f).SetEase(Ease.InBack).OnComplete(() => OnSpawnTopping(next));
    }

    public void OnDragItem(EventKey.OnDragItem data)
    {
        if (itemDrag == null) return;
        var p = World.Camera.ScreenToWorldPoint(World.Pointer.Position);
        itemDrag.Transform.Position = new Vector3(p.X, p.Y, DragStartDepth);
        itemDrag.InitSprite(data.spr, data.id);
        itemDrag.SceneObject.SetActive(true);
        itemDrag.Transform.SetAsLastSibling();
        // Keeps the list from scrolling under the finger during the drag; OnEndDragItem turns it
        // on again.
        if (vertical != null) vertical.Enabled = false;
        isCheckItem = true;
        // A quick tap can end before the first physics step of this drag: it starts away from the cup.
        isMatch = false;
        lastItem = data.itemPicked;
    }

    /// <summary>
    /// A missing copy or cup counts as no match. The result is stored as well as returned, because
    /// OnEndDragItem reads the field.
    /// </summary>
    public bool CheckMatch()
    {
        isMatch = itemDrag != null && cupObj != null
            && Vector3.Distance(itemDrag.Transform.Position, cupObj.Transform.Position) < MatchDistance;
        return isMatch;
    }

    public void OnEndDragItem()
    {
        // The test is stopped and scrolling restored before the early return, so a drop that
        // misses leaves the list usable too.
        isCheckItem = false;
        if (vertical != null) vertical.Enabled = true;
        if (!isMatch || itemDrag == null || cupObj == null) return;
        buttonNextS4?.SceneObject.SetActive(true);
        cupObj.SpawnDecor(itemDrag.GetSprite, itemDrag.Transform.Position, lastItem?.ToppingType ?? toppingType);
    }

    public IEnumerator SaveScreenshotAndroid()
    {
        // Waits until the frame is drawn, so the capture holds the finished picture.
        yield return Wait.EndOfFrame;
        var texture = World.Graphics.CaptureScreen();
        if (texture == null) { World.Log.Error("Session4: the screen could not be captured"); yield break; }
        screenCapture = texture;
        PreviewCapture(screenCapture);
    }

    public void PreviewCapture(Texture texture2D)
    {
        SoundManager.Instance.PlaySoundFX(SFXType.TakePicture);
        captureContent?.SetActive(true);
        if (picturePreview == null) return;
        var t = picturePreview.Transform;
        // An earlier preview leaves the picture shrunk and tilted, so it starts again from the
        // centre at full size.
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalEulerAngles = Vector3.Zero;
        picturePreview.texture = texture2D;
        // Shrinking and tilting run together for 0.75 s; the photo then stays 3 s before its
        // content is hidden.
        t.TweenScale(0.65f, 0.75f).SetEase(Ease.InBack)
            .OnStart(() => t.TweenLocalRotate(new Vector3(0, 0, ComfortSettings.Amplitude(3f)), 0.75f))
            .OnComplete(() => this.DelayedCall(3f, () => captureContent?.SetActive(false)));
    }
}
