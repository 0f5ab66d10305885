/*
 * Calls libGL directly for what RaylibGraphics does beside Rlgl: stencil masks, mipmap uploads,
 * screen read-back and the start-up queries. Each import is resolved at its first call and throws
 * if that fails; Available makes one such call and remembers the outcome. The imports do not
 * consult it, so a caller must ask Available first or hold a fact that implies it, as a stencil
 * bit count above 0 does for the masks. They act on the context current on the calling thread, and
 * Rlgl's batched quads must be flushed before state they depend on is changed here.
 */
using System.Runtime.InteropServices;

namespace Engine.Raylib.Rendering;

/// <summary>The few OpenGL calls Rlgl does not wrap (stencil state, queries). Bound lazily to the
/// system's libGL; when that library is missing every call reports <see cref="Available"/> false
/// instead of throwing.</summary>
internal static unsafe partial class Gl
{
    const string Lib = "libGL.so.1";

    public const int STENCIL_TEST = 0x0B90;
    public const int SCISSOR_TEST = 0x0C11;
    public const int STENCIL_BUFFER_BIT = 0x0400;
    public const int NEVER = 0x0200, EQUAL = 0x0202, ALWAYS = 0x0207;
    public const int KEEP = 0x1E00, INCR = 0x1E02, DECR = 0x1E03;
    public const int RENDERER = 0x1F01, VERSION = 0x1F02;
    public const int STENCIL_BITS = 0x0D57;
    public const int FRAMEBUFFER = 0x8D40, STENCIL = 0x1802, FRAMEBUFFER_ATTACHMENT_STENCIL_SIZE = 0x2217;
    public const int BACK_LEFT = 0x0402;

    [LibraryImport(Lib, EntryPoint = "glEnable")] public static partial void Enable(int cap);
    [LibraryImport(Lib, EntryPoint = "glDisable")] public static partial void Disable(int cap);
    [LibraryImport(Lib, EntryPoint = "glStencilFunc")] public static partial void StencilFunc(int func, int reference, uint mask);
    /// <summary>
    /// The operations apply, in order, when the stencil test fails, when only the depth test fails,
    /// and when both pass. WriteMask passes KEEP, KEEP, INCR after EQUAL 1, so a second nested mask
    /// raises pixels from 1 to 2 only inside the first.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glStencilOp")] public static partial void StencilOp(int sfail, int dpfail, int dppass);
    [LibraryImport(Lib, EntryPoint = "glStencilMask")] public static partial void StencilMask(uint mask);
    [LibraryImport(Lib, EntryPoint = "glColorMask")] public static partial void ColorMask(byte r, byte g, byte b, byte a);
    [LibraryImport(Lib, EntryPoint = "glClearStencil")] public static partial void ClearStencil(int s);
    [LibraryImport(Lib, EntryPoint = "glClear")] public static partial void Clear(int mask);
    public const int TEXTURE_2D = 0x0DE1, COLOR_BUFFER_BIT = 0x4000;
    [LibraryImport(Lib, EntryPoint = "glBindTexture")] public static partial void BindTexture(int target, uint texture);
    public const int RGBA = 0x1908, RGBA8 = 0x8058, UNSIGNED_BYTE = 0x1401;
    /// <summary>
    /// GL reads the pixels before returning, so pinning them for the call is enough.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glTexImage2D")]
    public static partial void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);
    public const int BGRA = 0x80E1;
    [LibraryImport(Lib, EntryPoint = "glTexSubImage2D")]
    public static partial void TexSubImage2D(int target, int level, int xoffset, int yoffset, int width, int height, int format, int type, void* pixels);
    [LibraryImport(Lib, EntryPoint = "glReadPixels")]
    public static partial void ReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);
    [LibraryImport(Lib, EntryPoint = "glFinish")] public static partial void Finish();
    [LibraryImport(Lib, EntryPoint = "glGetError")] public static partial int GetError();
    [LibraryImport(Lib, EntryPoint = "glGetIntegerv")] public static partial void GetIntegerv(int pname, int* data);
    [LibraryImport(Lib, EntryPoint = "glGetString")] public static partial byte* GetString(int name);
    [LibraryImport(Lib, EntryPoint = "glGetFramebufferAttachmentParameteriv")]
    public static partial void GetFramebufferAttachmentParameteriv(int target, int attachment, int pname, int* value);

    static bool? available;

    /// <summary>Whether libGL could be bound (checked once).</summary>
    public static bool Available
    {
        get
        {
            if (available is { } a) return a;
            // GetError serves as the probe because it takes no arguments; its result is dropped,
            // as only the binding matters.
            try { GetError(); available = true; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { available = false; }
            return available.Value;
        }
    }

    public static string Text(int name)
    {
        if (!Available) return "unknown";
        var p = GetString(name);
        // The string belongs to GL, so it is copied and not freed.
        return p == null ? "unknown" : Marshal.PtrToStringUTF8((nint)p) ?? "unknown";
    }

    /// <summary>Stencil bits of the default framebuffer (0 when none or unknown).</summary>
    public static int DefaultFramebufferStencilBits()
    {
        if (!Available) return 0;
        // Errors stay recorded until read, so one left by earlier calls would make the checks
        // below reject a good answer.
        while (GetError() != 0) { }
        int bits = 0;
        // Core profiles only answer through the framebuffer query; older contexts through STENCIL_BITS.
        GetFramebufferAttachmentParameteriv(FRAMEBUFFER, STENCIL, FRAMEBUFFER_ATTACHMENT_STENCIL_SIZE, &bits);
        // The query describes the bound framebuffer, so the default one must be bound. An error or
        // a count of 0 falls through to the older query.
        if (GetError() == 0 && bits > 0) return bits;
        bits = 0;
        GetIntegerv(STENCIL_BITS, &bits);
        // A context that rejects STENCIL_BITS too gives 0, which sends masks to bounding boxes.
        return GetError() == 0 ? bits : 0;
    }
}
