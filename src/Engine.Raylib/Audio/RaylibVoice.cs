using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Audio;

/// <summary>One voice of <see cref="RaylibAudio"/>. Its state is its own (stopped, playing,
/// paused), so Raylib's view of a buffer never decides what a resume after a stop does.</summary>
public sealed class RaylibVoice : IAudioVoice
{
    enum State { Stopped, Playing, Paused }

    readonly RaylibAudio device;
    AudioClip clip;
    State state;
    bool loop, disposed;
    float volume = 1f;

    Sound alias;
    bool hasAlias;
    Music music;
    /// <summary>
    /// Native copy of the WAV image that the stream decodes from; it must outlive the stream, and
    /// zero means none is held.
    /// </summary>
    nint musicData;
    bool hasMusic;
    /// <summary>Which backend the current playback uses.</summary>
    bool streaming;
    /// <summary>Stands in when the device cannot play the clip, so the voice still keeps time.</summary>
    IAudioVoice? standIn;

    internal RaylibVoice(RaylibAudio device, AudioClip clip)
    {
        this.device = device;
        this.clip = clip;
    }

    bool Usable => !disposed && device.Open;

    /// <summary>The clip this voice plays. Changing it stops the voice.</summary>
    public AudioClip Clip
    {
        get => clip;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (device.gate)
            {
                if (ReferenceEquals(value, clip)) return;
                StopNow();
                ReleaseBackend();
                clip = value;
            }
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            lock (device.gate)
            {
                // The current backend stays as it is: a sound switched to looping is restarted by
                // Tick when it ends, and a stream switched to not looping runs out and is then
                // marked stopped.
                loop = value;
                if (standIn != null) standIn.Loop = value;
                if (hasMusic) music.Looping = value;
            }
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            lock (device.gate)
            {
                // Math.Clamp passes NaN through, so NaN is turned into silence first. The value is
                // kept even when no backend is loaded, and Play applies it.
                volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
                if (standIn != null) standIn.Volume = volume;
                if (!Usable) return;
                if (hasAlias) RL.SetSoundVolume(alias, volume);
                if (hasMusic) RL.SetMusicVolume(music, volume);
            }
        }
    }

    public bool IsPlaying
    {
        get
        {
            lock (device.gate)
            {
                if (standIn != null) return standIn.IsPlaying;
                if (!Usable || state != State.Playing) return false;
                if (device.suspendedVoices.Contains(this)) return true;
                // A looping sound that has just ended still counts as playing, because the next
                // Tick restarts it.
                return BackendPlaying() || (loop && !streaming);
            }
        }
    }

    /// <summary>Whether the device is producing this voice right now: unlike
    /// <see cref="IsPlaying"/>, false while the device is suspended.</summary>
    public bool IsSounding
    {
        get { lock (device.gate) return standIn == null && Usable && state == State.Playing && BackendPlaying(); }
    }

    /// <summary>Starts the clip from the beginning, also when it is already playing.</summary>
    public void Play()
    {
        lock (device.gate)
        {
            if (!Usable) return;
            if (standIn != null) { standIn.Play(); return; }
            StopNow();
            // Fixed until the next Play. A voice played both ways keeps both backends loaded, and
            // this flag tells which one is in use.
            streaming = loop;
            if (!(streaming ? EnsureMusic() : EnsureSound()))
            {
                standIn = device.standIns.CreateVoice(clip);
                standIn.Loop = loop;
                standIn.Volume = volume;
                standIn.Play();
                return;
            }
            if (streaming)
            {
                music.Looping = loop;
                RL.SetMusicVolume(music, volume);
                RL.PlayMusicStream(music);
                RL.UpdateMusicStream(music);
            }
            else
            {
                RL.SetSoundVolume(alias, volume);
                RL.PlaySound(alias);
            }
            state = State.Playing;
            if (device.Suspended)
            {
                // Started first and then paused, so that lifting the suspension only has to resume
                // it.
                PauseBackend();
                device.suspendedVoices.Add(this);
            }
        }
    }

    public void Pause()
    {
        lock (device.gate)
        {
            if (standIn != null) { standIn.Pause(); return; }
            if (!Usable || state != State.Playing) return;
            // A suspended voice has its backend paused already. Taking it out of the set is
            // enough, and keeps the end of the suspension from resuming it.
            if (!device.suspendedVoices.Remove(this))
            {
                // The clip ran out since the last Tick, so there is nothing to pause and a later
                // Resume must do nothing.
                if (!BackendPlaying() && !(loop && !streaming)) { state = State.Stopped; return; }
                PauseBackend();
            }
            state = State.Paused;
        }
    }

    public void Resume()
    {
        lock (device.gate)
        {
            if (standIn != null) { standIn.Resume(); return; }
            if (!Usable || state != State.Paused) return;
            state = State.Playing;
            // The backend stays paused until the device lifts the suspension and resumes the
            // voices in the set.
            if (device.Suspended) device.suspendedVoices.Add(this);
            else ResumeBackend();
        }
    }

    public void Stop()
    {
        lock (device.gate)
        {
            if (standIn != null) { standIn.Stop(); return; }
            StopNow();
        }
    }

    public void Dispose()
    {
        lock (device.gate)
        {
            if (disposed) return;
            StopNow();
            ReleaseBackend();
            disposed = true;
            device.Forget(this);
        }
    }

    // ---- called by the device under its lock ----

    internal void Tick()
    {
        // A suspended voice must be skipped: its paused backend reports not playing, and would be
        // taken for finished.
        if (disposed || state != State.Playing || device.suspendedVoices.Contains(this)) return;
        if (streaming)
        {
            RL.UpdateMusicStream(music);
            if (!RL.IsMusicStreamPlaying(music)) state = State.Stopped;
        }
        else if (!RL.IsSoundPlaying(alias))
        {
            // A voice switched to looping after it started as a sound restarts when it ends.
            if (loop) RL.PlaySound(alias);
            else state = State.Stopped;
        }
    }

    /// <summary>
    /// Returns true when the caller should add the voice to the suspended set; a voice that already
    /// ended is marked stopped instead.
    /// </summary>
    internal bool SuspendIfPlaying()
    {
        if (standIn != null || disposed || state != State.Playing) return false;
        if (!BackendPlaying() && !(loop && !streaming)) { state = State.Stopped; return false; }
        PauseBackend();
        return true;
    }

    /// <summary>
    /// Leaves the suspended set alone, since the device is looping over it and clears it
    /// afterwards.
    /// </summary>
    internal void ResumeFromSuspend()
    {
        if (disposed || state != State.Playing) return;
        ResumeBackend();
    }

    internal void ReleaseBackend()
    {
        standIn?.Dispose();
        standIn = null;
        if (device.Open)
        {
            if (hasAlias) RL.UnloadSoundAlias(alias);
            if (hasMusic) RL.UnloadMusicStream(music);
        }
        // Freed only after the stream is unloaded, as the stream reads from this memory. Zeroing
        // the pointer below makes a second release harmless.
        if (musicData != 0) unsafe { NativeMemory.Free((void*)musicData); }
        hasAlias = hasMusic = false;
        musicData = 0;
        state = State.Stopped;
    }

    /// <summary>
    /// Keeps the backends loaded, so the next Play can reuse them.
    /// </summary>
    void StopNow()
    {
        device.suspendedVoices.Remove(this);
        if (device.Open && state != State.Stopped)
        {
            if (hasAlias) RL.StopSound(alias);
            if (hasMusic) RL.StopMusicStream(music);
        }
        state = State.Stopped;
    }

    bool EnsureSound()
    {
        if (hasAlias) return true;
        if (!device.TryGetSound(clip, out var sound)) return false;
        alias = RL.LoadSoundAlias(sound);
        hasAlias = true;
        return true;
    }

    bool EnsureMusic()
    {
        if (hasMusic) return true;
        if (!device.TryLoadMusic(clip, out music, out musicData)) return false;
        hasMusic = true;
        return true;
    }

    /// <summary>
    /// False for a paused backend as well as an ended one, so callers must rule out suspension
    /// first.
    /// </summary>
    bool BackendPlaying() => streaming ? hasMusic && RL.IsMusicStreamPlaying(music) : hasAlias && RL.IsSoundPlaying(alias);

    void PauseBackend()
    {
        if (streaming) { if (hasMusic) RL.PauseMusicStream(music); }
        else if (hasAlias) RL.PauseSound(alias);
    }

    void ResumeBackend()
    {
        if (streaming) { if (hasMusic) RL.ResumeMusicStream(music); }
        else if (hasAlias) RL.ResumeSound(alias);
    }
}
