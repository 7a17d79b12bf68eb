namespace Engine.Audio;

/// <summary>
/// The runtime's sound: up to <see cref="MaxVoices"/> voices, the listener's volume and pause, and
/// the backend that makes them heard (<see cref="Backend"/>; silent when null).
///
/// Sound runs in real time: a voice advances by each frame's unscaled duration (times its pitch),
/// whatever <see cref="Time.TimeScale"/> is, and stops only while paused (by its source or by the
/// listener). The system keeps this time itself, so <see cref="AudioSource.IsPlaying"/> turns false
/// once a clip's length of real time has passed even with no device, and a headless run hears
/// nothing yet behaves the same. A voice started during a frame first advances in the next one.
///
/// A clip may still be being made when it is played (<see cref="AudioClip.IsReady"/>). With
/// <see cref="WaitForClips"/> (the default: headless runs and tests, where every run of the same
/// input must sound the same) playing it waits until it is made. Without (the windowed host,
/// whose frames must not stall) the voice is held until the clip is ready and starts then, at the
/// end of that frame: it counts as playing from the moment it was asked for, but its time starts
/// only once it sounds. A one-shot is heard late by at most <see cref="OneShotWaitLimit"/>: one
/// whose clip is not ready by then is dropped, as it would now be out of step with what caused it.
/// Everything runs on the main thread; playing, stopping and <see cref="Update"/> do not allocate.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Voices that may sound at once; a new one beyond this takes the place of the oldest one-shot.</summary>
    public const int MaxVoices = 32;

    /// <summary>Seconds of real time a one-shot waits for its clip to be made before it is dropped.</summary>
    public const float OneShotWaitLimit = 0.25f;

    private const double EndTolerance = 1e-4;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly SilentAudioBackend _silent = new();
    private readonly Clock? _clock;
    private IAudioBackend? _backend;
    private float _listenerVolume = 1f;
    private bool _listenerPaused;
    private long _order;
    private bool _updateFailed;
    private int _preparedVersion = -1;
    private int _preparedReady;

    public AudioSystem()
    {
        // The runtime makes its systems right after it becomes current: take its clock for real frame time.
        _clock = Runtime.HasCurrent ? Runtime.Current.Clock : null;
        for (int i = 0; i < _voices.Length; i++) _voices[i] = new Voice();
    }

    /// <summary>
    /// The device backend (the windowed host sets it once, after opening the window); null means
    /// silent. Setting it hands over what is playing: loops restart on the new backend, one-shots
    /// already under way finish silently. Every library clip is uploaded to it.
    /// </summary>
    public IAudioBackend? Backend
    {
        get => _backend;
        set
        {
            if (ReferenceEquals(value, _backend)) return;
            var old = Output;
            _backend = value;
            var now = Output;
            now.SetMasterVolume(_listenerVolume);
            _preparedVersion = -1;
            PrepareReadyClips();
            foreach (var v in _voices)
            {
                if (!v.Active || v.Waiting) continue;
                old.Stop(v.BackendId);
                v.BackendId = v.Loop ? now.Play(v.Clip!, v.Gain, v.Pitch, loop: true) : 0;
                if (v.BackendId != 0 && (v.Paused || _listenerPaused)) now.SetPaused(v.BackendId, true);
            }
        }
    }

    /// <summary>Whether playing a clip still being made waits for it (true, the default) or holds the
    /// voice until it is ready (see the class notes). The windowed host turns it off.</summary>
    public bool WaitForClips { get; set; } = true;

    /// <summary>The backend in use: <see cref="Backend"/>, or the silent one.</summary>
    public IAudioBackend Output => _backend ?? _silent;

    /// <summary>Global volume, 0..1; 0 mutes (the game's sound setting). See <see cref="AudioListener.Volume"/>.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _listenerVolume = v;
            Output.SetMasterVolume(v);
        }
    }

    /// <summary>Pauses every voice (their time stops too) until cleared. See <see cref="AudioListener.Pause"/>.</summary>
    public bool ListenerPaused
    {
        get => _listenerPaused;
        set
        {
            if (value == _listenerPaused) return;
            _listenerPaused = value;
            foreach (var v in _voices)
                if (v.Active && !v.Paused && v.BackendId != 0) Output.SetPaused(v.BackendId, value);
        }
    }

    /// <summary>Voices currently held (playing or paused).</summary>
    public int VoiceCount
    {
        get
        {
            int n = 0;
            foreach (var v in _voices) if (v.Active) n++;
            return n;
        }
    }

    /// <summary>Plays <paramref name="clip"/> once, owned by no source (interface sounds); it cannot be stopped
    /// except by <see cref="StopAll"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip is null) return;
        Start(null, clip, 1f, Math.Clamp(volume, 0f, 1f), 1f, loop: false, main: false);
    }

    /// <summary>Stops every voice, of every source.</summary>
    public void StopAll()
    {
        foreach (var v in _voices) if (v.Active) End(v, stopBackend: true);
    }

    // ---------------------------------------------------------------- used by AudioSource

    /// <summary>Starts a voice; its gain is <paramref name="volume"/> × <paramref name="scale"/>.</summary>
    internal void Start(AudioSource? owner, AudioClip clip, float volume, float scale, float pitch, bool loop, bool main)
    {
        if (!clip.IsReady && WaitForClips) clip.WaitUntilReady();
        float gain = volume * scale;
        var v = FreeVoice();
        v.Active = true;
        v.Owner = owner;
        v.Clip = clip;
        v.Gain = gain;
        v.Scale = scale;
        v.Pitch = pitch;
        v.Loop = loop;
        v.Main = main;
        v.Paused = false;
        v.Position = 0;
        v.StartFrame = _clock?.FrameCount ?? -1;
        v.Order = ++_order;
        v.Waiting = !clip.IsReady;
        v.WaitLeft = OneShotWaitLimit;
        v.BackendId = 0;
        if (v.Waiting) clip.BeginMaking();
        else Sound(v);
    }

    /// <summary>Starts a voice's clip on the backend, paused if it or the listener is.</summary>
    private void Sound(Voice v)
    {
        v.BackendId = Output.Play(v.Clip!, v.Gain, v.Pitch, v.Loop);
        if ((_listenerPaused || v.Paused) && v.BackendId != 0) Output.SetPaused(v.BackendId, true);
    }

    /// <summary>Stops every voice of <paramref name="owner"/>; with <paramref name="mainOnly"/> just its clip voice.</summary>
    internal void StopOf(AudioSource owner, bool mainOnly)
    {
        foreach (var v in _voices)
            if (v.Active && ReferenceEquals(v.Owner, owner) && (v.Main || !mainOnly)) End(v, stopBackend: true);
    }

    internal void SetPausedOf(AudioSource owner, bool paused)
    {
        foreach (var v in _voices)
        {
            if (!v.Active || !ReferenceEquals(v.Owner, owner) || v.Paused == paused) continue;
            v.Paused = paused;
            if (v.BackendId != 0 && !_listenerPaused) Output.SetPaused(v.BackendId, paused);
        }
    }

    /// <summary>Re-applies the source's volume (times each one-shot's scale) and pitch to its voices.</summary>
    internal void RetuneOf(AudioSource owner, float volume, float pitch)
    {
        foreach (var v in _voices)
        {
            if (!v.Active || !ReferenceEquals(v.Owner, owner)) continue;
            float gain = volume * v.Scale;
            if (gain != v.Gain)
            {
                v.Gain = gain;
                if (v.BackendId != 0) Output.SetVolume(v.BackendId, gain);
            }
            if (pitch != v.Pitch)
            {
                v.Pitch = pitch;
                if (v.BackendId != 0) Output.SetPitch(v.BackendId, pitch);
            }
        }
    }

    /// <summary>Whether a voice of <paramref name="owner"/> is under way and not paused.</summary>
    internal bool AnySounding(AudioSource owner)
    {
        foreach (var v in _voices)
            if (v.Active && !v.Paused && ReferenceEquals(v.Owner, owner)) return true;
        return false;
    }

    internal bool AnyPaused(AudioSource owner)
    {
        foreach (var v in _voices)
            if (v.Active && v.Paused && ReferenceEquals(v.Owner, owner)) return true;
        return false;
    }

    /// <summary>Seconds into the clip of the owner's clip voice, or 0.</summary>
    internal double PositionOf(AudioSource owner)
    {
        foreach (var v in _voices)
            if (v.Active && v.Main && ReferenceEquals(v.Owner, owner)) return v.Position;
        return 0;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs at the very end of every frame: advances the voices by the frame's real time, ends
    /// finished ones, and lets the backend refill its streams.</summary>
    internal void Update() => Advance(_clock?.UnscaledDeltaTime ?? 0f, _clock?.FrameCount ?? 0);

    internal void Advance(float unscaledDt, int frame)
    {
        if (!_listenerPaused)
        {
            foreach (var v in _voices)
            {
                if (!v.Active || v.Paused) continue;
                if (v.Waiting)
                {
                    if (v.Clip!.IsReady)
                    {
                        // Heard from now on; its time starts with the next frame, as for any voice started in a frame.
                        v.Waiting = false;
                        v.StartFrame = frame;
                        Sound(v);
                    }
                    else if (!v.Loop && (v.WaitLeft -= unscaledDt) <= 0f) End(v, stopBackend: false);
                    continue;
                }
                if (v.StartFrame == frame) continue;
                v.Position += (double)unscaledDt * v.Pitch;
                var clip = v.Clip!;
                double length = clip.Length;
                if (v.Loop)
                {
                    if (v.Position >= length && length > 0) v.Position %= length;
                }
                // A finished one-shot is left to ring out on the device: its last few milliseconds may still
                // be in the device's buffer, and cutting them would click.
                else if (v.Position >= length - EndTolerance) End(v, stopBackend: false);
            }
        }
        if (_backend is not null) PrepareReadyClips();
        try
        {
            Output.Update(unscaledDt);
        }
        catch (Exception e)
        {
            if (!_updateFailed) Log.Error($"audio: backend update failed: {e}");
            _updateFailed = true;
        }
    }

    /// <summary>Has the backend upload every library clip that is made, once each, as clips come ready:
    /// a look at two counters on most frames.</summary>
    private void PrepareReadyClips()
    {
        if (_backend is null) return;
        int version = ClipLibrary.Version;
        if (version == _preparedVersion && _preparedReady < 0) return;
        var clips = ClipLibrary.Snapshot;
        int ready = 0;
        foreach (var c in clips) if (c.IsReady) ready++;
        if (version == _preparedVersion && ready == _preparedReady) return;
        foreach (var c in clips) if (c.IsReady) _backend.Prepare(c);
        _preparedVersion = version;
        // Once every clip is made there is nothing to look for until the library changes.
        _preparedReady = ready == clips.Length ? -1 : ready;
    }

    private Voice FreeVoice()
    {
        Voice? oldest = null, oldestOneShot = null;
        foreach (var v in _voices)
        {
            if (!v.Active) return v;
            if (oldest is null || v.Order < oldest.Order) oldest = v;
            if (!v.Loop && (oldestOneShot is null || v.Order < oldestOneShot.Order)) oldestOneShot = v;
        }
        var victim = oldestOneShot ?? oldest!;
        End(victim, stopBackend: true);
        return victim;
    }

    private void End(Voice v, bool stopBackend)
    {
        if (stopBackend && v.BackendId != 0) Output.Stop(v.BackendId);
        v.Active = false;
        v.Owner = null;
        v.Clip = null;
        v.BackendId = 0;
    }

    /// <summary>One sounding clip: what plays, how far it has got (seconds of the clip), and its backend id.</summary>
    private sealed class Voice
    {
        public bool Active;
        public AudioSource? Owner;
        public AudioClip? Clip;
        /// <summary>Backend volume: the source's volume times <see cref="Scale"/>.</summary>
        public float Gain;
        /// <summary>A one-shot's volume scale; 1 for a clip voice.</summary>
        public float Scale;
        public float Pitch;
        public bool Loop;
        /// <summary>The source's <see cref="AudioSource.Clip"/> voice, as opposed to a one-shot.</summary>
        public bool Main;
        public bool Paused;
        public double Position;
        public int StartFrame;
        public long Order;
        public int BackendId;
        /// <summary>Its clip is still being made: nothing sounds and no time passes until it is.</summary>
        public bool Waiting;
        /// <summary>Real seconds a waiting one-shot may still wait.</summary>
        public float WaitLeft;
    }
}
