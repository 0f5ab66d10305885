using System.Buffers.Binary;

namespace Nuvo.Common;

/// <summary>The picture size and the length of a video, as its file's header says.</summary>
public readonly record struct VideoHeader(int Width, int Height, double Seconds);
