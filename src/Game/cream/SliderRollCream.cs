using System.Numerics;
using Engine;
using Nuvo;

/// <summary>One strip of the cream sheet, rolled up by dragging its slider down to 0.</summary>
public class SliderRollCream : Component
{
    public Engine.Image? contentCream;
    public Engine.Image? creamRoll;
    public Slider? sliderRoll;
    public SceneObject? handle;
    public Action<int>? onComplete;
    public List<Sprite> listRollState = new();
    public int id;
    /// <summary>How many strips the sheet is cut into (this strip shows its share of the sheet).</summary>
    public int strips = 6;
    /// <summary>The empty margin round the cream in the sheet picture, as shares of its width and
    /// height (left, bottom, right, top): the strips share only the cream itself, so each strip is
    /// cream from end to end and its roll starts and ends at the cream's edge.</summary>
    public Vector4 sheetInset;

    public Action<int>? OnComplete { get => onComplete; set => onComplete = value; }

    public void InitSlider(int id_, Sprite? spr, Action<int>? callback_, List<Sprite> listRollState_)
    {
        id = id_;
        onComplete = callback_;
        listRollState = listRollState_;
        if (sliderRoll != null)
        {
            sliderRoll.onValueChanged.RemoveListener(OnValueSlider);
            sliderRoll.onValueChanged.AddListener(OnValueSlider);
            sliderRoll.interactable = false;
        }
        TakeFinger(false);
        if (contentCream != null) contentCream.sprite = Strip(spr);
        ShowRoll(0);
        handle?.SetActive(false);
    }

    /// <summary>This strip's slice of the sheet's cream (inside <see cref="sheetInset"/>), counted
    /// from the top.</summary>
    internal Sprite? Strip(Sprite? sheet)
    {
        if (sheet == null) return null;
        int n = Math.Max(1, strips);
        var i = Vector4.Clamp(sheetInset, Vector4.Zero, new Vector4(0.45f));
        if (n == 1 && i == Vector4.Zero) return sheet;
        var uv = sheet.Uv;
        float du = uv.Z - uv.X, dv = uv.W - uv.Y;
        float left = uv.X + du * i.X, right = uv.Z - du * i.Z;
        float bottom = uv.Y + dv * i.Y, top = uv.W - dv * i.W;
        float h = (top - bottom) / n;
        float stripTop = top - Math.Clamp(id, 0, n - 1) * h;
        var size = new Vector2(sheet.NativeSize.X * (1 - i.X - i.Z), sheet.NativeSize.Y * (1 - i.Y - i.W) / n);
        return new Sprite(sheet.Name + "#" + id, sheet.Texture, size)
        {
            Uv = new Vector4(left, stripTop - h, right, stripTop),
        };
    }

    void ShowRoll(int k)
    {
        if (creamRoll == null || k < 0 || k >= listRollState.Count) return;
        creamRoll.sprite = listRollState[k];
        creamRoll.SetNativeSize();
    }

    public void ActiveSlider()
    {
        handle?.SetActive(true);
        if (sliderRoll != null) sliderRoll.interactable = true;
        TakeFinger(true);
    }

    /// <summary>The strips are thin: the one being rolled takes the finger over a band taller
    /// than itself (a small hand's height), the others take none, so the band never lands on a
    /// strip that cannot move.</summary>
    void TakeFinger(bool on)
    {
        if (GetComponent<Graphic>() is not { } strip) return;
        strip.raycastTarget = on;
        strip.minHitSize = on ? new Vector2(0, FingerBand) : Vector2.Zero;
    }

    /// <summary>Height (canvas units) of the band the strip being rolled takes the finger over:
    /// 64 px at 1280x720, short of the next strip's middle, so a drag there still does nothing.</summary>
    public const float FingerBand = 96f;

    public void OnValueSlider(float value)
    {
        SoundManager.Instance.PlaySoundFX(SFXType.Scrap);
        if (contentCream != null) contentCream.fillAmount = value;
        int k = 4 - (int)MathF.Ceiling(4f * value);
        if (k <= 3) ShowRoll(k);
        if (value > 0) return;
        if (sliderRoll != null) sliderRoll.interactable = false;
        TakeFinger(false);
        handle?.SetActive(false);
        // The roll leaves the strip: the cup's slot takes it from here.
        creamRoll?.SceneObject.SetActive(false);
        onComplete?.Invoke(id);
        var at = handle != null ? handle.Transform.Position : Transform.Position;
        EventDispatcher.Dispatch(new EventKey.EffectStar(at));
    }
}
