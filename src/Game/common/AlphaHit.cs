using Engine;

namespace Nuvo.Common
{
    /// <summary>Makes the transparent parts of its image ignore taps (alpha below 0.1).</summary>
    public class AlphaHit : Component
    {
        protected override void OnCreate()
        {
            var img = GetComponent<Engine.Image>();
            if (img != null) img.alphaHitTestMinimumThreshold = 0.1f;
        }
    }
}
