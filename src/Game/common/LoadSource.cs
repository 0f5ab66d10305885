using Engine;

namespace Nuvo.Common;

/// <summary>Assets of the game's resources by name.</summary>
public static class LoadSource
{
    /// <summary>The asset named <paramref name="path"/> as a <typeparamref name="T"/>, or none
    /// (callers log their own message).</summary>
    public static T? LoadObject<T>(string path) where T : class => World.Current.Resources.Load<T>(path);

    [Serializable]
    public class SpriteArr
    {
        public Sprite[] spriteArr = Array.Empty<Sprite>();
    }
}
