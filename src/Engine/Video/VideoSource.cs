namespace Engine;

/// <summary>Where a <see cref="VideoPlayer"/> takes its video from.</summary>
public enum VideoSource { Url = 0, VideoClip = 1 }
