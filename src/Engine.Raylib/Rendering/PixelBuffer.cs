using System.Runtime.InteropServices;

namespace Engine.Raylib.Rendering;

/// <summary>
/// RGBA pixels on their way to the GPU, owned by whoever holds the buffer until it is disposed.
/// Pictures fetched again and again while the game runs (a texture uploaded at its first draw,
/// unloaded, uploaded again) are decoded into native memory, which goes back to the system the
/// moment the upload is done: as managed arrays they were large-object garbage that kept the
/// GC heap swollen and brought on full collections in the very frames that change scenes.
/// </summary>
public sealed unsafe class PixelBuffer : IDisposable
{
    byte[]? managed;
    byte* native;

    PixelBuffer(int width, int height) { Width = width; Height = height; }

    public int Width { get; }
    public int Height { get; }
    public int Length => Width * Height * 4;

    /// <summary>A buffer of native memory (zeroed, so rows a decoder leaves out read transparent).</summary>
    public static PixelBuffer Native(int width, int height)
    {
        var b = new PixelBuffer(width, height);
        b.native = (byte*)NativeMemory.AllocZeroed((nuint)b.Length);
        return b;
    }

    /// <summary>Pixels already in a managed array (they are used, not copied).</summary>
    public static PixelBuffer Wrap(int width, int height, byte[] rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException($"{width}x{height} pixels need {width * height * 4} bytes, got {rgba.Length}");
        return new PixelBuffer(width, height) { managed = rgba };
    }

    /// <summary>The managed array behind a wrapped buffer (null for native memory).</summary>
    internal byte[]? Array => managed;

    /// <summary>Where a native buffer's pixels are (they never move until it is disposed).</summary>
    internal nint Address
    {
        get
        {
            if (managed != null) throw new InvalidOperationException("a wrapped managed array has no fixed address");
            ObjectDisposedException.ThrowIf(native == null, this);
            return (nint)native;
        }
    }

    public Span<byte> Pixels
    {
        get
        {
            if (managed != null) return managed.AsSpan(0, Length);
            ObjectDisposedException.ThrowIf(native == null, this);
            return new Span<byte>(native, Length);
        }
    }

    public void Dispose()
    {
        managed = null;
        if (native != null)
        {
            NativeMemory.Free(native);
            native = null;
        }
    }
}
