using System.Collections;
using Engine;

namespace AnimationSheet
{
    public enum LoopType { Restart = 0, Yoyo = 1 }
    public enum Character { Pimbo = 0, Tobik = 1, Nessa = 2 }
    public enum AnimOrder { Idle = 0, Run = 1, RunHappy = 2, Howl = 3, Laugh = 4, HappyJump = 5, Happy = 6 }

    /// <summary>The frame-by-frame characters: entry n of <see cref="Characters"/> is the
    /// character numbered n in <see cref="Character"/>; each holds its animations in order.</summary>
    public sealed class SpriteSheetData
    {
        public List<CharacterEntry> Characters = new();

        public sealed class CharacterEntry
        {
            public string name = "";
            public AnimSpr[] anim = Array.Empty<AnimSpr>();
        }

        public sealed class AnimSpr
        {
            public string name = "";
            public Sprite[] sprites = Array.Empty<Sprite>();
        }
    }

    /// <summary>A flat list of sprites (used by the demonstration component).</summary>
    public sealed class SpriteSheetSO
    {
        public Sprite[] listSprites = Array.Empty<Sprite>();
    }

    /// <summary>
    /// Plays sprite sequences on an image by swapping its sprite at a fixed rate, as a routine
    /// hosted by a component (the animation ends with it). Restart loops count passes and call
    /// the completion after <c>loopCount</c> of them (a non-looping one after its last frame);
    /// yoyo loops go back and forth and count every turn. A loop count of -1 never completes.
    /// </summary>
    public static class AnimationSheetManager
    {
        public static Routine? PlayAnimationFPS(Engine.Image image, IEnumerable<Sprite> listSpriteInput, float fps, bool isLoop,
            Component host, Action<int>? onRun = null, Action? onComplete = null, bool isUsingUnscaleTime = false,
            int loopCount = -1, LoopType loopType = LoopType.Restart)
        {
            var frames = listSpriteInput.ToArray();
            if (frames.Length == 0 || fps <= 0 || !host.IsAlive || !host.SceneObject.ActiveInHierarchy) return null;
            return host.StartRoutine(Run(image, frames, 1f / fps, isLoop, onRun, onComplete, isUsingUnscaleTime, loopCount, loopType));
        }

        /// <summary>The same with the whole sequence lasting <paramref name="time"/> seconds.</summary>
        public static Routine? PlayAnimationTime(Engine.Image image, IEnumerable<Sprite> listSpriteInput, float time, bool isLoop,
            Component host, Action<int>? onRun = null, Action? onComplete = null, bool isUsingUnscaleTime = false,
            int loopCount = -1, LoopType loopType = LoopType.Restart)
        {
            var frames = listSpriteInput.ToArray();
            if (time <= 0) return null;
            return PlayAnimationFPS(image, frames, frames.Length / time, isLoop, host, onRun, onComplete, isUsingUnscaleTime, loopCount, loopType);
        }

        public static void StopAnimation(Component host, Routine? corou)
        {
            if (corou == null) return;
            host.StopRoutine(corou);
        }

        /// <summary>Calls <paramref name="action"/> at once and then every <paramref name="timeRate"/> seconds, until stopped.</summary>
        public static IEnumerator RepeatCall(float timeRate, Action action, bool isUsingUnscaleTime = false)
        {
            while (true)
            {
                action();
                yield return isUsingUnscaleTime ? Wait.RealSeconds(timeRate) : Wait.Seconds(timeRate);
            }
        }

        static IEnumerator Run(Engine.Image target, Sprite[] frames, float step, bool isLoop, Action<int>? onRun, Action? onComplete,
            bool unscaled, int loopCount, LoopType loopType)
        {
            int count = 0, countLoop = 0;
            bool isStart = true;
            int n = frames.Length;
            // One wait object for the whole animation: no allocation per frame.
            var wait = unscaled ? Wait.RealSeconds(step) : Wait.Seconds(step);
            while (true)
            {
                if (loopType == LoopType.Restart)
                {
                    bool show = true;
                    if (count == n)
                    {
                        if (!isLoop) { onComplete?.Invoke(); yield break; }
                        count = 0;
                        countLoop++;
                        if (countLoop == loopCount) { onComplete?.Invoke(); show = false; }
                    }
                    if (show)
                    {
                        target.sprite = frames[count];
                        count++;
                        onRun?.Invoke(count);
                    }
                }
                else
                {
                    bool show = true;
                    if (isStart)
                    {
                        count++;
                        if (count >= n)
                        {
                            isStart = false;
                            count = n - 1;
                            countLoop++;
                            if (countLoop == loopCount) { onComplete?.Invoke(); show = false; }
                        }
                    }
                    else
                    {
                        count--;
                        if (count <= 0)
                        {
                            count = 0;
                            isStart = true;
                            countLoop++;
                            if (countLoop == loopCount) { onComplete?.Invoke(); show = false; }
                        }
                    }
                    if (show)
                    {
                        target.sprite = frames[Math.Clamp(count, 0, n - 1)];
                        onRun?.Invoke(count);
                    }
                }
                yield return wait;
            }
        }
    }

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

namespace Helper
{
    /// <summary>Two small helpers over the skeletal animation runtime.</summary>
    public static class AnimationHelper
    {
        public static void PlayAnimation(Engine.SkeletonState? state, string? animName, bool isLoop, int track = 0)
        {
            if (state == null || track < 0 || string.IsNullOrEmpty(animName)) return;
            state.SetAnimation(track, animName, isLoop);
        }

        public static void AddEvent(Engine.SkeletonState? state, string? eventName, Action onEvent)
        {
            if (state == null || string.IsNullOrEmpty(eventName)) return;
            state.Event += name => { if (name == eventName) onEvent(); };
        }
    }
}
