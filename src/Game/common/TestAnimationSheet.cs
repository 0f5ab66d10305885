using System.Collections;
using Engine;

namespace AnimationSheet
{
    /// <summary>A demonstration of the player: plays a flat sprite list on an image and on a
    /// sprite (our engine draws a sprite in the world as an image too) at 25 frames per second,
    /// the image's animation logging each frame; the space key stops both.</summary>
    public sealed class TestAnimationSheet : Component
    {
        public SpriteSheetSO? textureSheet;
        public Engine.Image? image;
        public Engine.Image? spriteRend;
        Routine? corou, corouSprite;

        protected override void OnStart()
        {
            if (textureSheet == null) return;
            if (image != null)
                corou = AnimationSheetManager.PlayAnimationFPS(image, textureSheet.listSprites, 25, true, this,
                    f => World.Log.Info("frame: " + f), () => World.Log.Info("On done"), false, -1, LoopType.Restart);
            if (spriteRend != null)
                corouSprite = AnimationSheetManager.PlayAnimationFPS(spriteRend, textureSheet.listSprites, 25, true, this,
                    null, null, false, -1, LoopType.Restart);
        }

        protected override void OnUpdate()
        {
            if (World.Keys.SpacePressed) Stop();
        }

        public void Stop()
        {
            AnimationSheetManager.StopAnimation(this, corou);
            AnimationSheetManager.StopAnimation(this, corouSprite);
            corou = corouSprite = null;
        }
    }
}
