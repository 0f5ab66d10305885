namespace Engine;

/// <summary>The animation state of one character: the animation set on track 0 and its time.</summary>
public sealed class SkeletonState
{
    public SkeletonData? Data { get; internal set; }
    public string? Current { get; private set; }
    public bool Loop { get; private set; }
    public float Time { get; private set; }
    public event Action<string>? Event;

    /// <summary>Sets a named animation on a track (only track 0 is played); an unknown name leaves the pose.</summary>
    public void SetAnimation(int track, string name, bool loop)
    {
        if (track != 0 || Data == null) return;
        if (!Data.Animations.ContainsKey(name)) { World.CurrentOrNull?.Log.Warning($"Character '{Data.Name}' has no animation '{name}'"); return; }
        Current = name; Loop = loop; Time = 0;
        Event?.Invoke("start:" + name);
    }

    internal void Advance(float dt) { if (Current != null) Time += dt; }

    public float Duration(string name) => Data?.Duration(name) ?? 0;
}
