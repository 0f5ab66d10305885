/*
 * Turns pointer entries into cuts, with curStep as the index of the coming cut. OnCut moves parts
 * aside for that cut, and the end of the move unlocks the next one and chooses which parts take
 * the pointer. canCut and isCutting hold off further entries while the parts move. The last cut
 * ends the step by dispatching OnCompleteStep.
 */
using System.Numerics;
using Engine;
using Nuvo;
using Nuvo.Ads;

/// <summary>A fruit in four vertical parts, cut by moving the finger across it: two cuts for
/// juices 2, 10 and 11, three for the others. Only the parts next to the coming cut take the
/// pointer.</summary>
public class FruitS3 : Component, IPointerEnterHandler
{
    public Engine.Image?[] partFruits = new Engine.Image?[4];
    public SceneObject?[] lineCuts = Array.Empty<SceneObject?>();
    public bool canCut;
    public bool isCutting;
    public int curStep;

    public static bool TakesTwoCuts(int juice) => juice is 2 or 10 or 11;
    public static bool IsSmallFruit(int juice) => juice is 5 or 6 or 12 or 13;

    protected override void OnStart()
    {
        // Starting at 1 skips the centre cut, so juices 2, 10 and 11 go through cases 1 and 2
        // only.
        curStep = TakesTwoCuts(PlayerData.idJuiceMaker) ? 1 : 0;
        UpdateUICut();
        React(false, true, true, false);
        canCut = true;
    }

    void React(params bool[] on)
    {
        for (int i = 0; i < partFruits.Length && i < on.Length; i++)
            if (partFruits[i] is { } p) p.raycastTarget = on[i];
    }

    public void UpdateUICut()
    {
        // After the last cut curStep is 3, so with three lines none is left showing.
        for (int i = 0; i < lineCuts.Length; i++) lineCuts[i]?.SetActive(i == curStep);
    }

    public void OnPointerEnter(PointerEventData e) => OnCut();

    Tween? MovePart(int i, float dx) =>
        partFruits[i] is { } p ? p.Transform.TweenLocalMoveX(p.Transform.LocalPosition.X + dx, 0.2f).SetEase(Ease.Flash) : null;

    public void OnCut()
    {
        if (!canCut || isCutting) return;
        SoundManager.Instance.PlaySoundFX(SFXType.DropSomeThing);
        canCut = false;
        isCutting = true;
        // n keeps the cut being made, while curStep already names the next, so UpdateUICut below
        // shows its line during the move.
        int n = curStep;
        curStep++;
        switch (n)
        {
            case 0:
            {
                var first = MovePart(1, -50);
                MovePart(2, 50);
                if (!IsSmallFruit(PlayerData.idJuiceMaker))
                {
                    MovePart(0, -50);
                    MovePart(3, 50);
                }
                After(first, () =>
                {
                    canCut = true;
                    isCutting = false;
                    React(true, true, false, false);
                });
                break;
            }
            case 1:
                SoundManager.Instance.PlaySoundFX(SFXType.VoiceOver);
                After(MovePart(0, -100), () =>
                {
                    canCut = true;
                    isCutting = false;
                    React(false, false, true, true);
                });
                break;
            case 2:
                // canCut stays false here, so a later pointer entry does not start a cut past the
                // last one.
                After(MovePart(3, 100), () =>
                {
                    canCut = false;
                    isCutting = false;
                    EventDispatcher.Dispatch<EventKey.OnCompleteStep>();
                });
                break;
        }
        UpdateUICut();
    }

    /// <summary>
    /// A missing part gives no tween; the 0.2 s delay equals MovePart's duration, so the cut still
    /// finishes on time.
    /// </summary>
    void After(Tween? move, Action then)
    {
        if (move is { } m) m.OnComplete(then);
        else this.DelayedCall(0.2f, then, ignoreTimeScale: false);
    }
}
