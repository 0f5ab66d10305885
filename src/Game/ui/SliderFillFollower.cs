using System.Numerics;
using Engine;

namespace Game.Content;

/// <summary>Shows a slider's value on a filled picture (the slider moves only its fill rectangle).</summary>
public sealed class SliderFillFollower : Component
{
    public Slider? slider;
    Engine.Image? image;

    protected override void OnCreate() => image = GetComponent<Engine.Image>();

    protected override void OnLateUpdate()
    {
        if (slider != null && image != null) image.fillAmount = slider.normalizedValue;
    }
}
