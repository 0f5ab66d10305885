using System.Runtime.CompilerServices;

namespace Game.Content.Audio;

/// <summary>
/// A point of a voice's score: at <paramref name="Time"/> seconds the voice sings <paramref name="Pitch"/> Hz on
/// <paramref name="Vowel"/>, with a voiced level and a breath (noise) level, each 0 to 1. Between keys everything
/// moves smoothly.
/// </summary>
public readonly record struct VoiceKey(double Time, double Pitch, Vowel Vowel, double Voiced, double Breath = 0);
