using System.Collections;
using Engine;
using Nuvo;

/// <summary>The sound effects, by the source that plays them.</summary>
public enum SFXType
{
    ButtonClick = 0, Pouring = 1, DoneSomething = 2, DropSomeThing = 3, BlendSound = 4, PourDispenser = 5,
    Freeze = 6, FridgeCloseOpen = 7, Drinking = 8, TakePicture = 9, VoiceOver = 10, DestroyFruit = 11,
    Eat = 12, Incorrect = 13, Howl = 14, Laugh = 15, Scrap = 16,
}
