namespace Engine;

/// <summary>Which level of the mixer a source follows.</summary>
public enum AudioChannel { Effects = 0, Music = 1 }
