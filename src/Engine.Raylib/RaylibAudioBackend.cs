using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Sound through raylib's audio device. A clip that plays once is uploaded as a <see cref="Sound"/>
/// and voiced through a few aliases of it (<c>LoadSoundAlias</c>), so the same clip can overlap
/// itself. A looping clip plays as a raylib music stream over an in-memory WAV copy, which raylib
/// refills from <see cref="Update"/> and wraps to the start inside the same buffer, so the loop has
/// no seam. The listener volume is raylib's master volume. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Aliases per clip: the most times one clip overlaps itself; a further play takes the oldest.</summary>
    private const int VoicesPerClip = 6;
    /// <summary>Clips longer than this are uploaded on first one-shot play rather than up front (the music is streamed).</summary>
    private const float PrepareMaxSeconds = 10f;
    /// <summary>Frames per half of a music stream's double buffer: 93 ms at 44.1 kHz, so a frame may
    /// take that long before the loop starves (raylib's default is a thirtieth of a second).</summary>
    private const int StreamBufferFrames = 4096;
    private const int IndexBits = 12;
    private const int IndexMask = (1 << IndexBits) - 1;

    private enum Kind { Sound, Music }

    /// <summary>A clip's sample data on the device and the aliases that voice it.</summary>
    private sealed class ClipSounds(Sound sound)
    {
        public readonly Sound Base = sound;
        public readonly List<Slot> Slots = new(VoicesPerClip);
    }

    /// <summary>One playable thing (an alias or a music stream); voice ids name a slot and its use count.</summary>
    private sealed class Slot
    {
        public int Index;
        public int Generation;
        public Kind Kind;
        public Sound Sound;
        public bool OwnsSound;
        public Music Music;
        public byte* WavData;
        public AudioClip? Clip;
        public bool InUse;
        public bool Paused;
        public long Started;
    }

    private readonly Dictionary<AudioClip, ClipSounds> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Slot> _slots = new();
    private readonly List<Slot> _music = new();
    private long _plays;
    private bool _closed;

    private RaylibAudioBackend() { }

    /// <summary>Opens the audio device; null (after one log line) when there is no usable device.
    /// Call it after the window is open; hand the result to <c>runtime.Audio.Backend</c>.</summary>
    public static IAudioBackend? TryCreate()
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                bool quiet = QuietAlsa(true);
                Raylib.InitAudioDevice();
                if (quiet) QuietAlsa(false);
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("no audio device; sound is off");
                return null;
            }
            return new RaylibAudioBackend();
        }
        catch (Exception e)
        {
            // A missing or broken native library is the same to the player as a missing sound card.
            Log.Warning($"no audio device; sound is off ({e.GetType().Name}: {e.Message})");
            return null;
        }
    }

    /// <summary>
    /// With no sound card, ALSA prints a screenful of configuration errors while the device is looked
    /// for; the one line that matters is ours. This swaps ALSA's error printer for a silent one (and
    /// back to its default). False where there is no ALSA.
    /// </summary>
    private static bool QuietAlsa(bool quiet)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            snd_lib_error_set_handler(quiet ? &IgnoreAlsaError : null);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // ALSA's handler is variadic; on the C calling conventions the callee may ignore the extra arguments.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    /// <summary>Frees every sound and stream and closes the device. Safe to call twice.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        foreach (var s in _slots)
        {
            if (s.Kind == Kind.Music)
            {
                Raylib.StopMusicStream(s.Music);
                Raylib.UnloadMusicStream(s.Music);
                NativeMemory.Free(s.WavData);
            }
            else if (!s.OwnsSound)
            {
                Raylib.StopSound(s.Sound);
                Raylib.UnloadSoundAlias(s.Sound);
            }
        }
        foreach (var c in _sounds.Values)
        {
            Raylib.StopSound(c.Base);
            Raylib.UnloadSound(c.Base);
        }
        _slots.Clear();
        _music.Clear();
        _sounds.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    public void Prepare(AudioClip clip)
    {
        if (_closed || clip.Length > PrepareMaxSeconds || SoundsOf(clip) is not { } c) return;
        // Every voice the clip may sound with at once, made with it: a clip played again while it
        // still sounds (a brick laid every few frames) made its next voice mid-race.
        while (c.Slots.Count < VoicesPerClip) AddVoice(c, clip);
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (_closed || clip.FrameCount == 0) return 0;
        var slot = loop ? MusicSlot(clip) : SoundSlot(clip);
        if (slot is null) return 0;
        slot.InUse = true;
        slot.Paused = false;
        slot.Started = ++_plays;
        slot.Generation = (slot.Generation + 1) & (int.MaxValue >> IndexBits);
        if (slot.Kind == Kind.Music)
        {
            Raylib.SetMusicVolume(slot.Music, volume);
            Raylib.SetMusicPitch(slot.Music, pitch);
            Raylib.PlayMusicStream(slot.Music);
        }
        else
        {
            Raylib.SetSoundVolume(slot.Sound, volume);
            Raylib.SetSoundPitch(slot.Sound, pitch);
            Raylib.PlaySound(slot.Sound);
        }
        return (slot.Generation << IndexBits) | (slot.Index + 1);
    }

    public void Stop(int voice)
    {
        if (Find(voice) is not { } s) return;
        if (s.Kind == Kind.Music) Raylib.StopMusicStream(s.Music);
        else Raylib.StopSound(s.Sound);
        s.InUse = false;
        s.Paused = false;
    }

    public void SetPaused(int voice, bool paused)
    {
        if (Find(voice) is not { } s || s.Paused == paused) return;
        s.Paused = paused;
        if (s.Kind == Kind.Music)
        {
            if (paused) Raylib.PauseMusicStream(s.Music);
            else Raylib.ResumeMusicStream(s.Music);
        }
        else if (paused) Raylib.PauseSound(s.Sound);
        else Raylib.ResumeSound(s.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is not { } s) return;
        if (s.Kind == Kind.Music) Raylib.SetMusicVolume(s.Music, volume);
        else Raylib.SetSoundVolume(s.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Find(voice) is not { } s) return;
        if (s.Kind == Kind.Music) Raylib.SetMusicPitch(s.Music, pitch);
        else Raylib.SetSoundPitch(s.Sound, pitch);
    }

    public bool IsPlaying(int voice)
    {
        if (Find(voice) is not { } s) return false;
        return s.Kind == Kind.Music ? Raylib.IsMusicStreamPlaying(s.Music) : Raylib.IsSoundPlaying(s.Sound);
    }

    public void SetMasterVolume(float volume)
    {
        if (!_closed) Raylib.SetMasterVolume(volume);
    }

    public void Update(float unscaledDeltaTime)
    {
        if (_closed) return;
        foreach (var s in _music)
            if (s.InUse) Raylib.UpdateMusicStream(s.Music);
    }

    // ---------------------------------------------------------------- slots

    private Slot? Find(int voice)
    {
        int index = (voice & IndexMask) - 1;
        if (_closed || index < 0 || index >= _slots.Count) return null;
        var s = _slots[index];
        return s.InUse && s.Generation == voice >> IndexBits ? s : null;
    }

    private ClipSounds? SoundsOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var c)) return c;
        Sound sound;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // raylib converts the samples into its own buffer, so the clip's array need not stay pinned.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"audio: could not upload \"{clip.Name}\"; it stays silent");
            return null;
        }
        c = new ClipSounds(sound);
        _sounds[clip] = c;
        return c;
    }

    private Slot? SoundSlot(AudioClip clip)
    {
        if (SoundsOf(clip) is not { } c) return null;
        Slot? free = null, oldest = null;
        foreach (var s in c.Slots)
        {
            if (!s.Paused && !Raylib.IsSoundPlaying(s.Sound)) { free = s; break; }
            if (oldest is null || s.Started < oldest.Started) oldest = s;
        }
        if (free is null && c.Slots.Count < VoicesPerClip) free = AddVoice(c, clip);
        free ??= oldest!;
        Raylib.StopSound(free.Sound);
        return free;
    }

    /// <summary>One more voice of the clip: its own upload first, then aliases of it.</summary>
    private Slot AddVoice(ClipSounds c, AudioClip clip)
    {
        bool first = c.Slots.Count == 0;
        var slot = NewSlot(Kind.Sound);
        slot.OwnsSound = first;
        slot.Sound = first ? c.Base : Raylib.LoadSoundAlias(c.Base);
        slot.Clip = clip;
        c.Slots.Add(slot);
        return slot;
    }

    private Slot? MusicSlot(AudioClip clip)
    {
        foreach (var s in _music)
            if (!s.InUse && ReferenceEquals(s.Clip, clip)) return s;

        // A WAV image of the clip in native memory: raylib's decoder reads it for as long as the stream lives.
        using var wav = new MemoryStream(44 + clip.Samples.Length * 2);
        WavFile.Write(clip, wav);
        int size = (int)wav.Length;
        byte* data = (byte*)NativeMemory.Alloc((nuint)size);
        wav.GetBuffer().AsSpan(0, size).CopyTo(new Span<byte>(data, size));
        Music music;
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, size);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            Log.Warning($"audio: could not stream \"{clip.Name}\"; it stays silent");
            return null;
        }
        music.Looping = true;
        var slot = NewSlot(Kind.Music);
        slot.Music = music;
        slot.WavData = data;
        slot.Clip = clip;
        _music.Add(slot);
        return slot;
    }

    private Slot NewSlot(Kind kind)
    {
        var s = new Slot { Index = _slots.Count, Kind = kind };
        _slots.Add(s);
        return s;
    }
}
