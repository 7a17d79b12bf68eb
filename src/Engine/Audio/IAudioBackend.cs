namespace Engine.Audio;

/// <summary>
/// Where sound goes: a device, or nowhere (<see cref="SilentAudioBackend"/>: headless runs, no
/// sound card). <see cref="AudioSystem"/> is the only caller, always on the main thread. The
/// system keeps the game-facing state (what plays, for how long) itself, so a backend only has to
/// make noise: it may drop a voice it cannot play, and nothing in the game depends on it.
/// A backend must not throw.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Gets <paramref name="clip"/> ready to play (uploads it), so its first play does not
    /// stall a frame. May be called again for the same clip.</summary>
    void Prepare(AudioClip clip);

    /// <summary>Starts <paramref name="clip"/> from its start. A looping voice repeats the clip's loop
    /// region seamlessly until stopped. Returns the voice's id (&gt; 0), or 0 if it could not start one.</summary>
    /// <param name="volume">Gain of this voice, 0..1, before the master volume.</param>
    /// <param name="pitch">Playback rate: 2 plays an octave up and twice as fast.</param>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Stops a voice. Unknown or finished ids are ignored.</summary>
    void Stop(int voice);

    void SetPaused(int voice, bool paused);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    /// <summary>Whether the device is still sounding the voice (diagnostics; the game asks
    /// <see cref="AudioSource.IsPlaying"/>, which keeps time itself).</summary>
    bool IsPlaying(int voice);

    /// <summary>The gain applied to everything, 0..1 (the listener volume); 0 mutes.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Called once per frame, at its end, with the frame's real duration: refill streams.</summary>
    void Update(float unscaledDeltaTime);
}
