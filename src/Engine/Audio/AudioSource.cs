namespace Engine.Audio;

/// <summary>
/// Plays clips from an object: one clip voice (<see cref="Clip"/>, <see cref="Play"/>) and any number
/// of overlapping one-shots (<see cref="PlayOneShot"/>). Sound is not positional. Time runs in real
/// time, unaffected by <see cref="Time.TimeScale"/> (see <see cref="AudioSystem"/>).
/// Disabling or destroying the source stops everything it plays; with <see cref="PlayOnAwake"/>
/// set, enabling it (the scene load included) plays <see cref="Clip"/>.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1. Changing it changes what is playing, one-shots included (each keeps its own scale).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            Retune();
        }
    }

    /// <summary>Playback rate, 0.1..3: 2 is an octave up and twice as fast (so it also ends sooner).</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 3f);
            if (p == _pitch) return;
            _pitch = p;
            Retune();
        }
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped; read when play starts.</summary>
    public bool Loop { get; set; }

    /// <summary>Play <see cref="Clip"/> whenever the source becomes active and enabled (true by default).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True while the clip voice or a one-shot of this source is under way and not paused.
    /// A clip that does not loop stops counting after its length of real time (divided by the pitch).</summary>
    public bool IsPlaying => IsLive && Audio.AnySounding(this);

    /// <summary>True while something of this source is held by <see cref="Pause"/>.</summary>
    public bool IsPaused => IsLive && Audio.AnyPaused(this);

    /// <summary>Seconds into <see cref="Clip"/> of the clip voice (wraps when looping); 0 when it is not playing.</summary>
    public float PlaybackTime => IsLive ? (float)Audio.PositionOf(this) : 0f;

    private bool IsLive => GameObject is not null && !IsDestroyed;
    private AudioSystem Audio => GameObject.Runtime.Audio;

    /// <summary>Plays <see cref="Clip"/> from its start, replacing the clip voice (one-shots go on).
    /// Does nothing without a clip or while the source is inactive or disabled.</summary>
    public void Play()
    {
        if (Clip is null || !IsLive || !IsActiveAndEnabled) return;
        Audio.StopOf(this, mainOnly: true);
        Audio.Start(this, Clip, _volume, 1f, _pitch, Loop, main: true);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, at <see cref="Volume"/> ×
    /// <paramref name="volumeScale"/>. Does nothing while the source is inactive or disabled.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsLive || !IsActiveAndEnabled) return;
        Audio.Start(this, clip, _volume, Math.Clamp(volumeScale, 0f, 1f), _pitch, loop: false, main: false);
    }

    /// <summary>Stops the clip voice and every one-shot of this source.</summary>
    public void Stop()
    {
        if (IsLive) Audio.StopOf(this, mainOnly: false);
    }

    /// <summary>Holds everything this source plays where it is (time stops too) until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (IsLive) Audio.SetPausedOf(this, true);
    }

    public void UnPause()
    {
        if (IsLive) Audio.SetPausedOf(this, false);
    }

    private void Retune()
    {
        if (IsLive) Audio.RetuneOf(this, _volume, _pitch);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();
}
