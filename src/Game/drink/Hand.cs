using System.Numerics;
using AnimationSheet;
using Engine;
using Helper;
using Nuvo;

/// <summary>The tutorial hand: slides between its place and a target, back and forth.</summary>
public class Hand : Component
{
    public Vector3 posTarget;

    protected override void OnStart() => AnimHand();

    public void AnimHand()
    {
        if (Vector3.DistanceSquared(posTarget, Vector3.Zero) < 1e-10f) return;
        Transform.TweenMove(posTarget, 1f).SetEase(Ease.Linear).SetLoops(-1, Engine.LoopType.Yoyo);
    }
}
