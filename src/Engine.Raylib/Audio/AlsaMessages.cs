using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib.Audio;

/// <summary>
/// On a Linux machine without a sound card, opening the sound device makes ALSA print a screen
/// of "ALSA lib ... error" lines to standard error. The game says once that it runs silently, so
/// those lines are only noise (and look like failures in a log check). This routes them to a
/// handler that drops them; <c>NUVO_AUDIO_DEBUG=1</c> keeps them for someone chasing a sound problem.
/// </summary>
static class AlsaMessages
{
    public const string DebugVariable = "NUVO_AUDIO_DEBUG";
    static bool done;

    public static unsafe void Silence()
    {
        if (done || !OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(DebugVariable) == "1") return;
        done = true;
        try { _ = snd_lib_error_set_handler(&Drop); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing will print either.
        }
    }

    // The handler is variadic in C; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Drop(nint file, int line, nint function, int err, nint format) { }

    [DllImport("libasound.so.2")]
    static extern unsafe int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
