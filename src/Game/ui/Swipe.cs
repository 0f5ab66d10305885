using System.Numerics;
using Engine;
using Nuvo;

/// <summary>
/// Turns a scroll view into a snapping carousel. The component sits on the content whose
/// children are the items, in order; the list position is the value (0..1) of the scroll view's
/// scrollbar. While the finger is down the list follows it; after release it glides to the
/// nearest item (10 % of the way per frame); the item at the centre is enlarged and highlighted.
/// Other code centres an item with the <c>MoveScrollPos</c> event.
/// </summary>
public class Swipe : Component
{
    public float scaleBig = 1f, scaleSmall = 0.8f;
    /// <summary>The object that carries the scroll view's scrollbar.</summary>
    public SceneObject? scrollbar;
    public float scroll_pos;
    public float[] pos = Array.Empty<float>();
    public bool runIt;
    public float time;
    public SceneObject? takeTheBtn;
    public int btnNumber;
    public float lastValue = -1;
    public bool isForceMove;

    Scrollbar? Bar => scrollbar?.GetComponent<Scrollbar>();

    protected override void OnEnable() => EventDispatcher.RegisterListener<EventKey.MoveScrollPos>(MoveScrollPos);
    protected override void OnDisable() => EventDispatcher.RemoveListener<EventKey.MoveScrollPos>(MoveScrollPos);

    /// <summary>Index of the item whose snap point owns <paramref name="p"/> (open interval), or -1.</summary>
    int Owner(float p, float d)
    {
        for (int i = 0; i < pos.Length; i++)
            if (p < pos[i] + d / 2 && p > pos[i] - d / 2) return i;
        return -1;
    }

    protected override void OnUpdate()
    {
        if (isForceMove) return;
        var bar = Bar;
        int n = Transform.ChildCount;
        if (bar == null || n < 2) return;
        if (pos.Length != n) pos = new float[n];
        float d = 1f / (n - 1f);
        for (int i = 0; i < n; i++) pos[i] = i * d;

        if (runIt)
        {
            int owner = Owner(scroll_pos, d);
            if (owner >= 0) bar.value = Lerp(bar.value, pos[btnNumber], Math.Clamp(Time.DeltaTime, 0f, 1f));
            if (takeTheBtn != null) takeTheBtn.Name = ".";
            time += Time.DeltaTime;
            if (time > 1f) { time = 0; runIt = false; }
        }

        if (World.Pointer.IsHeld) scroll_pos = bar.value;
        else
        {
            int owner = Owner(scroll_pos, d);
            if (owner >= 0) bar.value = Lerp(bar.value, pos[owner], 0.1f);
        }

        if (scroll_pos == lastValue) return;
        lastValue = scroll_pos;
        int hi = Owner(scroll_pos, d);
        for (int i = 0; i < n; i++)
        {
            var child = Transform.GetChild(i);
            var item = child.SceneObject.GetComponent<ItemSwiftInterface>();
            bool on = i == hi;
            if (item != null) item.isHighLight = on;
            child.TweenScale(new Vector3(on ? scaleBig : scaleSmall), 0.1f).SetEase(Ease.Flash);
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Glides the list to entry <c>id</c> over 0.2 s; snapping and highlighting wait meanwhile.</summary>
    public void MoveScrollPos(EventKey.MoveScrollPos data)
    {
        var bar = Bar;
        if (bar == null) return;
        int n = Transform.ChildCount;
        if (n < 2 || data.id < 0 || data.id >= n) return;
        float target = data.id / (n - 1f);
        isForceMove = true;
        this.TweenValue(bar.value, target, 0.2f, v => bar.value = v)
            .OnComplete(() => { scroll_pos = bar.value; isForceMove = false; });
    }

    /// <summary>Bound to the click of an item's button: starts the one-second glide to it.</summary>
    public void WhichBtnClicked(SceneObject btn)
    {
        btn.Name = "clicked";
        var parent = btn.Transform.Parent;
        if (parent == null) return;
        int index = -1;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Name == "clicked") { index = i; break; }
        if (index < 0 || index >= pos.Length) return;
        btnNumber = index;
        takeTheBtn = btn;
        time = 0;
        scroll_pos = pos[index];
        runIt = true;
    }

    /// <summary>Writes a value into the scrollbar.</summary>
    public void OnUpdateValueScrollbar(float value_)
    {
        var bar = Bar;
        if (bar != null) bar.value = value_;
    }

    /// <summary>One frame of the glide towards <paramref name="distance"/> (kept for designers' tools).</summary>
    public void GecisiDuzenle(float distance, float[] pos, SceneObject btn)
    {
        var bar = Bar;
        if (bar == null) return;
        for (int i = 0; i < pos.Length; i++)
        {
            if (scroll_pos < pos[i] + distance / 2 && scroll_pos > pos[i] - distance / 2)
                bar.value = Lerp(bar.value, pos[btnNumber], Math.Clamp(Time.DeltaTime, 0f, 1f));
        }
        btn.Name = ".";
    }
}
