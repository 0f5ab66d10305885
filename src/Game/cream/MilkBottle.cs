using System.Globalization;
using System.Numerics;
using Engine;
using Nuvo;

/// <summary>The milk bottle: one tap plays its pouring animation and pours the milk, once.</summary>
public class MilkBottle : Component
{
    public Animator? anim;
    public ButtonBase? button;
    public CreamOnPan? cream;

    protected override void OnStart() => button?.onClick.AddListener(OnClick);

    void OnClick()
    {
        button?.onClick.RemoveListener(OnClick);
        if (anim != null) anim.Enabled = true;
        cream?.OnPouringMilk();
    }
}
