/*
 * Switches the pages of the fruit and blender steps as each state is entered, and moves the
 * cutting trail. OnActiveState withdraws the hints, records the state, then sets up that step's
 * pages and its hint; the recorded state is what limits OnUpdate to the cutting step. One blender
 * object serves pouring, choosing and blending, so the later states move it on from where it
 * stands. The fruit to cut follows from the juice held in PlayerData, which must be chosen before
 * CutFruit is entered.
 */
using System.Numerics;
using Engine;
using Nuvo;
using Nuvo.Ads;

/// <summary>The scene controller of four steps: cut the fruit, pour fruit and ice into the
/// blender, choose the blender's look, and blend. The fruit and the blender announce the end of
/// their steps with <c>OnCompleteStep</c>; the blender switches the mode to filling the dispenser
/// when the juice is blended.</summary>
public class Session3 : Component
{
    public Transform? trail;
    public SceneObject? StepCutFruit, StepPourFruit, StepBlendJuice;
    public Blender? blender;
    public SceneObject?[] fruitCuts = Array.Empty<SceneObject?>();
    public StateGame stateGame;
    public SceneObject? tutStep1, tutStep2, tutStep3, tutStep4;
    public Transform? posRightBlender;

    public void OnActiveState(StateGame stateGame_)
    {
        // Withdrawn whatever the new state is, so a hint of the step just left cannot stay over
        // the next one.
        IdleHint.Withdraw(tutStep1);
        IdleHint.Withdraw(tutStep2);
        IdleHint.Withdraw(tutStep3);
        IdleHint.Withdraw(tutStep4);
        stateGame = stateGame_;
        switch (stateGame_)
        {
            case StateGame.CutFruit:
                StepPourFruit?.SetActive(false);
                StepBlendJuice?.SetActive(false);
                ActiveStepCutFruit(true);
                IdleHint.Offer(tutStep1, PlayerData.IsTut);
                break;
            case StateGame.PourFruit:
                // The pages change inside the ad's callback, so the cutting page stays up until it
                // runs. The result it receives is ignored: the step goes on either way.
                AdsManager.Instance.ShowInterstitial(_ =>
                {
                    // The scene may be destroyed before the callback comes, and its objects must
                    // not be touched then.
                    if (!IsAlive) return;
                    FirebaseManager.Instance?.LogEventReward("PourFruit");
                    IdleHint.Offer(tutStep2, PlayerData.IsTut);
                    blender?.SceneObject.SetActive(true);
                    ActiveStepCutFruit(false);
                    StepBlendJuice?.SetActive(false);
                    StepPourFruit?.SetActive(true);
                    blender?.ResetBlend();
                });
                break;
            case StateGame.PickBlend:
                if (blender != null && posRightBlender != null)
                    blender.Transform.TweenMove(posRightBlender.Position, 0.2f).SetEase(Ease.Flash);
                IdleHint.Offer(tutStep3, PlayerData.IsTut);
                ActiveStepCutFruit(false);
                StepPourFruit?.SetActive(false);
                StepBlendJuice?.SetActive(true);
                break;
            case StateGame.BlendJuice:
                IdleHint.Offer(tutStep4, PlayerData.IsTut);
                ActiveStepCutFruit(false);
                StepBlendJuice?.SetActive(false);
                StepPourFruit?.SetActive(false);
                blender?.AnimMoveToSoles();
                break;
        }
    }

    /// <summary>
    /// The flag governs the page alone. For an ordinary juice the id is the index into fruitCuts,
    /// so juice 3 switches on fruitCuts[3]; an id out of range or an empty slot is logged, and the
    /// page still follows the flag. A special juice skips the lookup.
    /// </summary>
    public void ActiveStepCutFruit(bool isActive)
    {
        int id = PlayerData.idJuiceMaker;
        if (!PlayerData.isSpecial)
        {
            if (id >= 0 && id < fruitCuts.Length && fruitCuts[id] is { } fruit) fruit.SetActive(true);
            else World.Log.Error($"No fruit to cut for juice {id}");
        }
        StepCutFruit?.SetActive(isActive);
    }

    public void ActiveStepPourFruit(bool isActive) => StepPourFruit?.SetActive(isActive);
    public void ActiveStepBlendJuice(bool isActive) => StepBlendJuice?.SetActive(isActive);

    protected override void OnUpdate()
    {
        if (stateGame != StateGame.CutFruit || trail == null) return;
        var pointer = World.Pointer;
        if (!pointer.IsHeld) return;
        var p = World.Camera.ScreenToWorldPoint(pointer.Position);
        trail.Position = new Vector3(p.X, p.Y, 0);
        // Cleared after the move: the trail is already at the new press, so no streak is drawn
        // from the end of the last cut.
        if (pointer.WentDown) trail.SceneObject.GetComponent<Trail>()?.Clear();
    }
}
