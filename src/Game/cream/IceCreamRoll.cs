/*
 * Chains the sliders and the cup. InitRollCreams gives every slider its sprites and
 * AnimationCreamCup as callback, then enables the first. That callback sends the roll into the
 * cup, and its landing calls OnRollCream for the next.
 */
using System.Numerics;
using Engine;
using Nuvo;

/// <summary>The six roll sliders, enabled one at a time; each finished roll jumps into the cup
/// and the landing enables the next slider.</summary>
public class IceCreamRoll : Component
{
    public List<SliderRollCream> sliderRollCreams = new();
    public CupCream? cupCream;
    public int curIndexRoll;
    public GameDataSO? gameDataSO;

    public void InitRollCreams(int indexCream, CupCream? cupCream_)
    {
        cupCream = cupCream_;
        gameDataSO = ResourcesData.Instance.GameDataSO;
        if (gameDataSO == null || indexCream < 0 || indexCream >= gameDataSO.CreamRolls.Count)
        {
            World.Log.Error($"No cream roll with index {indexCream}");
            return;
        }
        var roll = gameDataSO.CreamRolls[indexCream];
        // The fifth cream state is the sheet to be rolled, so the flavour needs at least five
        // states.
        var sheet = roll.CreamStates[4];
        curIndexRoll = 0;
        for (int i = 0; i < sliderRollCreams.Count; i++) sliderRollCreams[i].InitSlider(i, sheet, AnimationCreamCup, roll.RollStates);
        OnRollCream();
    }

    public void OnRollCream()
    {
        // The index already points at the next slider, so after the sixth landing it is 6 and the
        // chain ends.
        if (curIndexRoll > 5 || curIndexRoll >= sliderRollCreams.Count) return;
        sliderRollCreams[curIndexRoll].ActiveSlider();
        curIndexRoll++;
    }

    public void AnimationCreamCup(int id)
    {
        if (cupCream == null || !cupCream.IsAlive || id < 0 || id >= sliderRollCreams.Count) return;
        cupCream.AnimCreamRoll(sliderRollCreams[id].Transform.Position, id, OnRollCream);
    }
}
