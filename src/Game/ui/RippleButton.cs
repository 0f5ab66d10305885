using System.Collections;
using System.Numerics;
using Engine;
using Nuvo;

/// <summary>A silent <see cref="ButtonBase"/> that always grows on press, by 1.2 unless set.</summary>
public class RippleButton : ButtonBase
{
    public RippleButton() { activeScale = 1.2f; }
    protected override bool ScalesOnPress => true;
    protected override bool ClickSound => false;
}
