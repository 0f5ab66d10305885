/*
 * Starts skeletal animations and subscribes to their named events, silently doing nothing for a
 * null state or an empty name.
 */
using System.Collections;
using Engine;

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
            // Names must match exactly, including case; each call adds another handler, so
            // registering twice runs onEvent twice per event.
            state.Event += name => { if (name == eventName) onEvent(); };
        }
    }
}
