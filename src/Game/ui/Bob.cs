using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>A gentle endless bob (up and down) or pulse (scale) that makes a still picture look
/// alive; it starts from wherever the layout put the object.</summary>
public sealed class Bob : Component
{
    public float height = 14f, scale = 1f, period = 2.4f, delay;

    protected override void OnStart()
    {
        if (height != 0)
            Transform.TweenLocalMoveY(Transform.LocalPosition.Y + height, period / 2).SetEase(Ease.InOutSine).SetLoops(-1, Engine.LoopType.Yoyo).SetDelay(delay);
        if (scale != 1f)
            Transform.TweenScale(Transform.LocalScale * scale, period / 2).SetEase(Ease.InOutSine).SetLoops(-1, Engine.LoopType.Yoyo).SetDelay(delay);
    }
}
