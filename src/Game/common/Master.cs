using System.Globalization;
using System.Numerics;
using Engine;

namespace Nuvo.Common;

/// <summary>Platform and orientation tests, opacity changes, rich-text colouring, time texts and
/// searches of the scene.</summary>
public static class Master
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>True on Android. The desktop build is not Android.</summary>
    public static bool IsAndroid => OperatingSystem.IsAndroid();

    /// <summary>The screen is narrower than it is tall.</summary>
    public static bool IsPortrait
    {
        get { var s = World.Current.Screen; return s.Width < s.Height; }
    }

    /// <summary>Sets the opacity of a UI image or text, keeping its colour. A sprite in the world
    /// is an image too (our engine has no separate sprite renderer), so this serves for it.</summary>
    public static void ChangeAlpha(Graphic? ima, float a)
    {
        if (ima == null) return;
        ima.color = ima.color.WithAlpha(a);
    }

    public static string ColorRichText(string st, string hexaColor) => "<color=#" + hexaColor + ">" + st + "</color>";

    static long Whole(double second) => double.IsNaN(second) || second < 0 ? 0 : (long)Math.Floor(second);

    /// <summary>"ss" below a minute, "mm:ss" below an hour, "hh:mm:ss" below a day, then "Nd hh:mm:ss".</summary>
    public static string ConvertSecond(double second)
    {
        long s = Whole(second);
        var t = TimeSpan.FromSeconds(s);
        if (s < 60) return t.ToString(@"ss", Inv);
        if (s < 3600) return t.ToString(@"mm\:ss", Inv);
        if (s <= 86399) return t.ToString(@"hh\:mm\:ss", Inv);
        return t.Days.ToString(Inv) + "d " + t.ToString(@"hh\:mm\:ss", Inv);
    }

    /// <summary>Minutes and seconds of the duration, "mm:ss" (hours are dropped).</summary>
    public static string ConvertSecond2(double second) => TimeSpan.FromSeconds(Whole(second)).ToString(@"mm\:ss", Inv);

    /// <summary>"Ns", "MMm SSs", "HHh MMm SSs", or "&gt; 2 days" from one day on.</summary>
    public static string ConvertSecondWithPara(double second)
    {
        long s = Whole(second);
        var t = TimeSpan.FromSeconds(s);
        if (s < 60) return s.ToString(Inv) + "s";
        if (s < 3600) return string.Format(Inv, "{0:D2}m {1:D2}s", t.Minutes, t.Seconds);
        if (s <= 86399) return string.Format(Inv, "{0:D2}h {1:D2}m {2:D2}s", t.Hours, t.Minutes, t.Seconds);
        return "> 2 days";
    }

    /// <summary>"Nm" below an hour, "Nh[ Mm]" below a day, then "Nd[ Nh][ Mm]".</summary>
    public static string ConvertMinute(double minute)
    {
        long m = Whole(minute);
        var t = TimeSpan.FromMinutes(m);
        if (m < 60) return m.ToString(Inv) + "m";
        string text;
        if (m < 1440) text = ((int)t.TotalHours).ToString(Inv) + "h";
        else
        {
            text = t.Days.ToString(Inv) + "d";
            if (t.Hours != 0) text += " " + t.Hours.ToString(Inv) + "h";
        }
        if (t.Minutes != 0) text += " " + t.Minutes.ToString(Inv) + "m";
        return text;
    }

    /// <summary>The first object named <paramref name="childName"/>, depth-first from
    /// <paramref name="parent"/> itself, inactive ones included.</summary>
    public static SceneObject? GetChildByName(SceneObject? parent, string childName)
    {
        if (parent == null) return null;
        if (parent.Name == childName) return parent;
        foreach (var c in parent.Transform.Children)
        {
            var found = GetChildByName(c.SceneObject, childName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of the kind under the active scene's roots, inactive included,
    /// root by root in scene order.</summary>
    public static List<T> FindAllObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in World.Current.Scenes.Active.Roots.ToArray())
            list.AddRange(root.SceneObject.GetComponentsInChildren<T>(includeInactive: true));
        return list;
    }

    /// <summary>The first canvas on the component's object or its ancestors.</summary>
    public static Canvas? GetNearestCanvas(Component component)
    {
        for (var t = component.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>The last (outermost) canvas on the component's object or its ancestors.</summary>
    public static Canvas? GetTopmostCanvas(Component component)
    {
        Canvas? last = null;
        for (var t = component.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) last = c;
        return last;
    }

    /// <summary>Whether the primary pointer is held down now.</summary>
    public static bool HasTouchScreen => World.Current.Pointer.IsHeld;

    /// <summary>Adds <paramref name="callback"/> to the trigger's entry for the event, making the
    /// entry when there is none.</summary>
    public static void AddEventTriggerListener(EventTrigger? trigger, EventTriggerType eventType, Action<PointerEventData> callback)
    {
        if (trigger == null) return;
        var entry = trigger.triggers.Find(e => e.eventID == eventType);
        if (entry == null)
        {
            entry = new EventTrigger.Entry { eventID = eventType };
            trigger.triggers.Add(entry);
        }
        entry.callback.AddListener(callback);
    }

    /// <summary>Removes <paramref name="callback"/> from the entry for the event, if there is one.</summary>
    public static void RemoveEventTriggerListener(EventTrigger? trigger, EventTriggerType eventType, Action<PointerEventData> callback)
    {
        trigger?.triggers.Find(e => e.eventID == eventType)?.callback.RemoveListener(callback);
    }

    /// <summary>Removes every entry for the event.</summary>
    public static void RemoveAllEventTriggerListener(EventTrigger? trigger, EventTriggerType eventType)
    {
        trigger?.triggers.RemoveAll(e => e.eventID == eventType);
    }

    /// <summary>Moves the pivot without moving the rectangle on screen.</summary>
    public static void SetPivot(RectTransform rectTransform, Vector2 pivot)
    {
        var size = rectTransform.Rect.Size;
        var delta = rectTransform.Pivot - pivot;
        var offset = new Vector3(delta.X * size.X * rectTransform.LocalScale.X, delta.Y * size.Y * rectTransform.LocalScale.Y, 0);
        offset = Vector3.Transform(offset, rectTransform.LocalRotation);
        var keep = rectTransform.LocalPosition;
        rectTransform.Pivot = pivot;
        rectTransform.LocalPosition = keep - offset;
    }
}
