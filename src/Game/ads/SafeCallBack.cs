using System.Collections;
using Engine;

namespace Nuvo.Ads;

/// <summary>
/// Carries callbacks from the SDKs' threads onto the main thread: <see cref="SafeCallback"/> may
/// be called from any thread; every frame the queue is drained on the main thread in arrival
/// order, including callbacks queued by callbacks of the same drain. The queue's lock is held only
/// to add or take one entry, never while a callback runs.
/// </summary>
public class SafeCallBack : Component
{
    readonly Queue<Action> safeCallback = new();
    readonly Lock queueLock = new();

    /// <summary>Queues <paramref name="callback"/> for the next drain. Any thread.</summary>
    public void SafeCallback(Action? callback)
    {
        if (callback == null) return;
        lock (queueLock) safeCallback.Enqueue(callback);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delayTime"/> seconds of real
    /// time, or in the next drain when the delay is 0. Main thread when the delay is not 0.</summary>
    public void DelayCallback(float delayTime, Action? callback)
    {
        if (callback == null) return;
        if (delayTime != 0) this.StartRoutine(WaitRealThenCall(delayTime, callback));
        else SafeCallback(callback);
    }

    static IEnumerator WaitRealThenCall(float delay, Action callback)
    {
        yield return Wait.RealSeconds(delay);
        callback();
    }

    /// <summary>Callbacks waiting for the next drain.</summary>
    public int PendingCallbacks { get { lock (queueLock) return safeCallback.Count; } }

    protected override void OnUpdate() => DrainCallbacks();

    protected virtual void DrainCallbacks()
    {
        while (true)
        {
            Action next;
            lock (queueLock)
            {
                if (safeCallback.Count == 0) return;
                next = safeCallback.Dequeue();
            }
            try { next(); }
            catch (Exception e)
            {
                World.Log.Error("A queued ads callback failed: " + e);
                if (World.Strict) throw;
            }
        }
    }
}
