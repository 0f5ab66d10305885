namespace Engine;

/// <summary>Makes the decoders of a world's video players.</summary>
public interface IVideoBackend
{
    /// <summary>False when this machine cannot decode video (the backend has said so once).</summary>
    bool Available { get; }
    IVideoDecoder CreateDecoder();
}
