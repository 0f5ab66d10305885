namespace Engine;

/// <summary>Where a decoder is with its file.</summary>
public enum VideoDecoderStatus { Opening = 0, Ready = 1, Failed = 2 }
