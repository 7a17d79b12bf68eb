namespace Engine.Audio;

/// <summary>
/// Accepts everything and plays nothing: used headless and whenever there is no audio device.
/// It hands out fresh voice ids so callers cannot tell it from a device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int _next;

    /// <summary>The last master volume it was given.</summary>
    public float MasterVolume { get; private set; } = 1f;

    public void Prepare(AudioClip clip) { }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        _next = _next == int.MaxValue ? 1 : _next + 1;
        return _next;
    }

    public void Stop(int voice) { }
    public void SetPaused(int voice, bool paused) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public bool IsPlaying(int voice) => false;
    public void SetMasterVolume(float volume) => MasterVolume = volume;
    public void Update(float unscaledDeltaTime) { }
}
