using System.Globalization;
using System.Numerics;
using AnimationSheet;
using Engine;
using Nuvo.Common;
using Nuvo;

/// <summary>Asks for a star rating: a high one opens the store page, a low one thanks and
/// closes, maybe-later closes and, the second time, stops the asking for good.</summary>
public class RateUsPopup : Panel
{
    public SceneObject? mainRate, lowRate;
    public SceneObject[] stars = Array.Empty<SceneObject>(), starsFrame2 = Array.Empty<SceneObject>();
    public ButtonBase? maybe;
    public string packageName = "com.nuvo.slushyrolls";
    public string link = "market://details?id=";
    public int starCount;
    Tween pendingStore;

    protected override void Start() => maybe?.onClick.AddListener(MaybeLater);

    /// <summary>The popup is kept and shown again at a later milestone (a low rating leaves the
    /// asking on): every showing starts with the question, no star lit, maybe-later offered.</summary>
    protected override void OnEnable()
    {
        mainRate?.SetActive(true);
        lowRate?.SetActive(false);
        maybe?.SceneObject.SetActive(true);
        ShowFirst(stars, 0);
    }

    /// <summary>Bound to every star button; the tapped star is the selected object, named by its number.</summary>
    public void ButtonStarClicked()
    {
        var selected = World.Events.CurrentSelected;
        if (selected == null || !int.TryParse(selected.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out starCount)) return;
        // a second star taken within the 0.75 s replaces the first choice (one store page at most)
        pendingStore.Kill();
        if (starCount <= 3) LowStar(); else HighStar();
        var name = "Rate_" + starCount.ToString(CultureInfo.InvariantCulture) + "Star";
        GameAnalytics.LogEventDirect(name, name, starCount);
    }

    static void ShowFirst(SceneObject[] list, int n)
    {
        for (int i = 0; i < list.Length; i++) list[i].SetActive(i < n);
    }

    public void LowStar()
    {
        mainRate?.SetActive(false);
        lowRate?.SetActive(true);
        ShowFirst(starsFrame2, starCount);
        this.DelayedCall(2f, () => Hide());
    }

    public void HighStar()
    {
        maybe?.SceneObject.SetActive(false);
        mainRate?.SetActive(true);
        lowRate?.SetActive(false);
        ShowFirst(stars, starCount);
        pendingStore.Kill();
        // A grown-up passes the gate before the store opens; a closed or failed gate leaves the
        // asking as it was, with the question and its maybe-later button back.
        pendingStore = this.DelayedCall(0.75f, () => ParentalGate.Ask(() =>
        {
            PlayerData.HasRateUS = true;
            Hide();
            World.UrlOpener.Open(link + packageName);
        }, () => maybe?.SceneObject.SetActive(true)));
    }

    public void MaybeLater()
    {
        PlayerData.CountMaybeLater += 1;
        Hide();
        if (PlayerData.CountMaybeLater >= 2) PlayerData.HasRateUS = true;
    }
}
