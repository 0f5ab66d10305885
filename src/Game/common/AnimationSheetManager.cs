using System.Collections;
using Engine;

namespace AnimationSheet
{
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
}
