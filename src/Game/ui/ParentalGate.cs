using System.Globalization;
using System.Numerics;
using Engine;
using Nuvo.Common;

/// <summary>
/// Stands before every link that leaves the game: a grown-up must add two two-digit numbers
/// (a new sum each time, always three digits) and type the answer on the digit keys, then the
/// tick. A wrong answer, a fourth digit, the close button, a tap beside the card or the back key
/// close it without passing. Only a passed gate answers <c>onPassed</c>; every other ending
/// answers <c>onRefused</c>. Drawn on a canvas of its own over every screen of the game (the
/// sandbox's test ads, which freeze the game, stay above it), and it runs on real time, so a
/// house screen that holds the game's clock at zero can still ask it.
/// </summary>
public sealed class ParentalGate : Component
{
    public const int SortOrder = 25000;
    public const string TemplateName = "UI/ParentalGate";
    const int AnswerDigits = 3;

    public Text? questionText;
    /// <summary>One box per digit of the answer, filled as the grown-up types.</summary>
    public Text[] answerSlots = Array.Empty<Text>();
    public ButtonBase[] digitKeys = Array.Empty<ButtonBase>();
    /// <summary>The tick, the close button, and the dimmed cover around the card (a tap beside
    /// the card closes the gate).</summary>
    public ButtonBase? okKey, buttonClose, buttonBeside;
    public Transform? content;

    int first, second;
    string entry = "";
    Action? onPassed, onRefused;

    sealed class Slot { public ParentalGate? gate; public int closedFrame = -1; }

    /// <summary>The sum asked now (never logged).</summary>
    public (int first, int second) Question => (first, second);
    public string Entry => entry;
    public bool IsOpen => IsAlive && SceneObject.ActiveSelf && onPassed != null;

    /// <summary>The gate now asking, if any.</summary>
    public static ParentalGate? Current
    {
        get
        {
            var g = World.Current.Statics.Box<Slot>().gate;
            return g != null && g.IsOpen ? g : null;
        }
    }

    /// <summary>True while the gate asks, and through the frame it closed in: whatever else reads
    /// the back key leaves it alone then, so one press closes the gate and nothing beneath it,
    /// whichever component reads the key first.</summary>
    public static bool OwnsBackKey
    {
        get
        {
            var w = World.CurrentOrNull;
            if (w == null) return false;
            var slot = w.Statics.Box<Slot>();
            return Current != null || slot.closedFrame == Time.FrameCount;
        }
    }

    /// <summary>Whether the settings ask for the gate (on unless a build switches it off).</summary>
    public static bool IsRequired
    {
        get
        {
            var w = World.Current;
            var s = w.Resources.Load<ParentalGateSetting>(ParentalGateSetting.AssetName);
            return s == null || s.enabled;
        }
    }

    /// <summary>
    /// Asks a grown-up first; <paramref name="onPassed"/> runs only when the gate is passed
    /// (at once when the settings switch the gate off), <paramref name="onRefused"/> when it is
    /// failed or closed. Asked while open, the earlier request is refused and the new one takes
    /// the open gate over (one question, one answer: a link is never opened twice).
    /// </summary>
    public static void Ask(Action onPassed, Action? onRefused = null)
    {
        if (!IsRequired) { onPassed(); return; }
        var gate = Get();
        if (gate == null)
        {
            // No gate can be shown: nothing leaves the game.
            World.Current.Log.Error("Parental gate: the gate could not be built, the link stays closed");
            onRefused?.Invoke();
            return;
        }
        gate.Open(onPassed, onRefused);
    }

    /// <summary>Asks the gate, then opens <paramref name="url"/>; <paramref name="onOpened"/>
    /// runs only when the link was really opened (the opener may refuse it), so callers count a
    /// click there and nowhere else.</summary>
    public static void OpenLink(string url, Action? onOpened = null, Action? onRefused = null) => Ask(() =>
    {
        var w = World.Current;
        if (w.UrlOpener.Open(url)) onOpened?.Invoke();
        else { w.Log.Warning("Parental gate: the link was not opened"); onRefused?.Invoke(); }
    }, onRefused);

    static ParentalGate? Get()
    {
        var w = World.Current;
        var slot = w.Statics.Box<Slot>();
        if (slot.gate != null && slot.gate.IsAlive) return slot.gate;
        var template = w.Resources.Load<Template>(TemplateName);
        if (template == null) return null;
        var o = template.Instantiate(null);
        o.DontDestroyOnLoad();
        var canvas = o.GetComponent<Canvas>() ?? o.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        canvas.Layout();
        slot.gate = o.GetComponent<ParentalGate>();
        if (slot.gate == null) SceneObject.Destroy(o);
        return slot.gate;
    }

    protected override void OnStart()
    {
        for (int d = 0; d < digitKeys.Length; d++)
        {
            int digit = d;
            digitKeys[d].onClick.AddListener(() => PressDigit(digit));
        }
        okKey?.onClick.AddListener(Confirm);
        buttonClose?.onClick.AddListener(Close);
        buttonBeside?.onClick.AddListener(Close);
    }

    void Open(Action passed, Action? refused)
    {
        if (IsOpen)
        {
            var earlier = onRefused;
            onPassed = passed;
            onRefused = refused;
            earlier?.Invoke();
            return;
        }
        onPassed = passed;
        onRefused = refused;
        var rnd = World.Random;
        // Two two-digit numbers whose sum has three digits: every answer is as long, so a fourth
        // digit is always wrong and random taps find no short answer.
        first = rnd.Range(10, 100);
        second = rnd.Range(Math.Max(10, 100 - first), 100);
        entry = "";
        if (questionText != null) questionText.text = first.ToString(CultureInfo.InvariantCulture) + " + " + second.ToString(CultureInfo.InvariantCulture) + " = ?";
        ShowEntry();
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (content != null)
        {
            TweenManager.TweenScale(content, 0.9f, 1f, 0.15f, isUsingUnscaleTime: true);
        }
        World.Log.Info("Parental gate: asked");
    }

    protected override void OnUpdate()
    {
        if (World.Keys.BackPressed && IsOpen) Close();
    }

    void ShowEntry()
    {
        for (int i = 0; i < answerSlots.Length; i++) answerSlots[i].text = i < entry.Length ? entry[i].ToString() : "";
    }

    public void PressDigit(int digit)
    {
        if (!IsOpen || digit is < 0 or > 9) return;
        if (entry.Length >= AnswerDigits) { Finish(false, "failed"); return; }
        entry += (char)('0' + digit);
        ShowEntry();
    }

    public void Confirm()
    {
        if (!IsOpen) return;
        bool right = entry == (first + second).ToString(CultureInfo.InvariantCulture);
        Finish(right, right ? "passed" : "failed");
    }

    public void Close()
    {
        if (IsOpen) Finish(false, "closed");
    }

    void Finish(bool passed, string how)
    {
        var pass = onPassed;
        var refuse = onRefused;
        onPassed = null;
        onRefused = null;
        entry = "";
        SceneObject.SetActive(false);
        World.Statics.Box<Slot>().closedFrame = Time.FrameCount;
        World.Log.Info("Parental gate: " + how);
        if (passed) pass?.Invoke();
        else refuse?.Invoke();
    }
}
