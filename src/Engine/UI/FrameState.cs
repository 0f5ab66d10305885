namespace Engine;

/// <summary>Shows a sprite sequence on an image at a frame rate.</summary>
public sealed class FrameState(string name, Func<Animator, bool>? condition, Image target, Sprite[] frames, float fps) : AnimatorState(name, condition)
{
    public override float Duration => frames.Length / MathF.Max(0.001f, fps);
    public override void Apply(float time)
    {
        if (frames.Length == 0) return;
        int i = Math.Min((int)(Normalized(time) * frames.Length), frames.Length - 1);
        target.sprite = frames[i];
    }
}
