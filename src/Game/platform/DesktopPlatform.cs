using Engine;
using Engine.Raylib.Audio;

namespace Game;

/// <summary>The desktop's platform services for the game: the sound device, the link opener
/// and the developers' screen inspector.</summary>
public static class DesktopPlatform
{
    public static IAudioDevice? Audio(World world) => RaylibAudio.Create(world);

    public static void Install(World world, string? inspectPath)
    {
    }
}
