using System.Numerics;
using AnimationSheet;
using Engine;
using Helper;
using Nuvo;

/// <summary>Marks a scene's tutorial; it has no behaviour.</summary>
public class TutorialManager : Component { }
