/*
 * Tests how AudioSource and the runtime's audio system start, time, pause and end voices, and what
 * they tell the backend. Tests build a one-object level in a TestHost, act on its source, step the
 * host forward, then read the source's state, the voice count or the backend's calls.
 * RecordingBackend keeps the calls as text for comparison, while CountingBackend leaves the audio
 * system's own allocations measurable. UnmadeClipTests holds clip makers behind a gate, so a test
 * decides when a clip becomes ready; a frame must be stepped after that before a waiting voice is
 * heard.
 */
using Engine.App;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>A backend that writes down what it is told.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    public readonly List<string> Calls = new();
    public readonly List<string> Prepared = new();
    public float Master = -1f;
    private int _next;

    public void Prepare(AudioClip clip) => Prepared.Add(clip.Name);
    /// <summary>
    /// Voices are numbered 1, 2, 3 in order of the Play calls, separately for each backend, so
    /// expected lines such as "stop 2" depend on that order. Pitch is left out of the text.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Calls.Add($"play {clip.Name} {volume:0.##}{(loop ? " loop" : "")}");
        return ++_next;
    }
    public void Stop(int voice) => Calls.Add($"stop {voice}");
    public void SetPaused(int voice, bool paused) => Calls.Add($"{(paused ? "pause" : "resume")} {voice}");
    public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume:0.##}");
    public void SetPitch(int voice, float pitch) => Calls.Add($"pitch {voice} {pitch:0.##}");
    /// <summary>
    /// Answers false throughout, yet tests using this backend expect PlaybackTime to advance: the
    /// audio system keeps a voice's time itself.
    /// </summary>
    public bool IsPlaying(int voice) => false;
    public void SetMasterVolume(float volume) => Master = volume;
    public void Update(float unscaledDeltaTime) { }
}

public class AudioSourceTests
{
    // Silent clips of known lengths: what a source does does not depend on what it plays.
    private static readonly AudioClip Chime = new("chime", new float[AudioClip.DefaultSampleRate / 2]);
    /// <summary>
    /// One sample per period of the default rate makes Chime 0.5 s long, Tick 0.04 s and Loop 2 s;
    /// the step lengths below rest on these figures.
    /// </summary>
    private static readonly AudioClip Tick = new("tick", new float[AudioClip.DefaultSampleRate / 25]);
    private static readonly AudioClip Loop = new("loop", new float[AudioClip.DefaultSampleRate * 2]);

    /// <summary>
    /// The source is configured inside the level's build, right after AddComponent, which is early
    /// enough for PlayOnAwake to take effect at the load.
    /// </summary>
    private static TestHost Host(bool playOnAwake = false, AudioClip? clip = null) => new(new BuildList().Add("t", () =>
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = playOnAwake;
        source.Clip = clip;
    }), "t");

    private static AudioSource Speaker(TestHost host) => host.Get("speaker").GetComponent<AudioSource>()!;

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]   // sound runs in real time: a stopped game clock does not hold it
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]   // twice the rate, half the time
    public void AClipPlaysForItsLengthOfRealTime(float timeScale, float pitch)
    {
        using var host = Host();
        var source = Speaker(host);
        var coin = Chime;
        Time.TimeScale = timeScale;
        source.Pitch = pitch;
        source.Clip = coin;
        source.Play();
        Assert.True(source.IsPlaying);

        // Chime at pitch 2 lasts 0.5 / 2 = 0.25 s: still playing after 0.20 s, ended after 0.26 s.
        float lasts = coin.Length / pitch;
        host.StepSeconds(lasts - 0.05f);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.06f);
        Assert.False(source.IsPlaying);
        // A voice that has run out is given back without a call to Stop.
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);
    }

    [Fact]
    public void OneShotsOverlapPlayReplacesOnlyTheClipVoiceAndStopEndsAll()
    {
        using var host = Host();
        var source = Speaker(host);
        var audio = host.Runtime.Audio;
        var coin = Chime;
        source.Clip = Loop;
        source.Loop = true;

        source.Play();
        source.PlayOneShot(coin);
        source.PlayOneShot(coin, 0.5f);
        Assert.Equal(3, audio.VoiceCount);
        // A second Play ends the loop's earlier voice and starts another, so one loop and two
        // one-shots still make three.
        source.Play();
        Assert.Equal(3, audio.VoiceCount);

        host.StepSeconds(coin.Length + 0.05f);
        Assert.Equal(1, audio.VoiceCount);   // the one-shots ended, the loop goes on
        // Three more seconds carry the 2 s loop past its end, so the range check below shows that
        // its time wraps round.
        host.StepSeconds(source.Clip.Length * 1.5f);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlaybackTime, 0f, source.Clip.Length);

        // More one-shots than voices: the oldest one-shots make room, the loop is kept.
        for (int i = 0; i < AudioSystem.MaxVoices + 8; i++) source.PlayOneShot(coin);
        Assert.Equal(AudioSystem.MaxVoices, audio.VoiceCount);
        // Once the one-shots run out, the single voice left can only be the loop, which shows it
        // was not given up for room.
        host.StepSeconds(coin.Length + 0.05f);
        Assert.Equal(1, audio.VoiceCount);

        source.PlayOneShot(coin);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, audio.VoiceCount);
    }

    [Fact]
    public void PauseHoldsTheSoundAndItsTime()
    {
        using var host = Host(clip: Chime);
        var source = Speaker(host);
        source.Play();
        host.StepSeconds(0.2f);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        host.StepSeconds(2f);
        source.UnPause();
        Assert.True(source.IsPlaying);
        // 0.2 s were played before the pause, so 0.25 s more brings the 0.5 s clip to 0.45 s, and
        // the next 0.1 s ends it. Had the paused 2 s counted, it would have ended at once.
        host.StepSeconds(source.Clip!.Length - 0.2f - 0.05f);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.1f);
        Assert.False(source.IsPlaying);

        // The listener's pause holds every source the same way.
        source.Play();
        AudioListener.Pause = true;
        host.StepSeconds(2f);
        // The pause is global to the listener, so it is lifted here; the 2 s held are four times
        // the clip's length.
        AudioListener.Pause = false;
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakePlaysAtTheLoadAndDeactivatingOrDestroyingStops()
    {
        using var host = Host(playOnAwake: true, clip: Loop);
        var source = Speaker(host);
        Assert.True(source.IsPlaying);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);

        source.GameObject.SetActive(true);   // enabled again: plays again
        Assert.True(source.IsPlaying);
        source.PlayOneShot(Chime);
        EngineObject.Destroy(source.GameObject);
        // The destruction is checked after a frame has run; the loop and the one-shot must both be
        // gone.
        host.Step();
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);
    }

    /// <summary>A backend that only counts, so what allocates is the audio system's own work.</summary>
    private sealed class CountingBackend : IAudioBackend
    {
        public int Plays, Pitches;
        public void Prepare(AudioClip clip) { }
        /// <summary>
        /// The running count doubles as the voice number, so each voice gets its own.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch, bool loop) => ++Plays;
        public void Stop(int voice) { }
        public void SetPaused(int voice, bool paused) { }
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) => Pitches++;
        public bool IsPlaying(int voice) => true;
        public void SetMasterVolume(float volume) { }
        public void Update(float unscaledDeltaTime) { }
    }

    [Fact]
    public void OneShotsAndPitchChangesAfterAWarmUpAllocateNothing()
    {
        // A brick picked up or laid plays a one-shot at a rising pitch, many a second in a race.
        using var host = Host(clip: Loop);
        var source = Speaker(host);
        var backend = new CountingBackend();
        host.Runtime.Audio.Backend = backend;
        source.Loop = true;
        source.Play();
        // Mixes what a race does: pitches cycling from 1.00 to 1.35 in eight steps, two clips in
        // turn and a frame after every fourth shot or so.
        void Burst(int n)
        {
            for (int i = 0; i < n; i++)
            {
                source.Pitch = 1f + (i % 8) * 0.05f;
                source.PlayOneShot(i % 2 == 0 ? Tick : Chime, 0.7f);
                if (i % 4 == 0) host.Runtime.Frame(1f / 60f);
            }
        }
        // Three times as many shots as voices, so the warm-up also goes through the path where old
        // one-shots make room.
        Burst(AudioSystem.MaxVoices * 3);
        // Lets the one-shots die out, so the measured burst starts from the loop alone.
        host.StepSeconds(Chime.Length + 0.1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Burst(AudioSystem.MaxVoices * 3);
        host.Runtime.Frame(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two bursts make MaxVoices * 6 one-shots and the loop adds one more play, so this fails
        // if any shot was dropped before reaching the backend.
        Assert.True(backend.Plays > AudioSystem.MaxVoices * 6);
    }

    [Fact]
    public void TheBackendHearsTheListenerVolumeAndWhatSourcesDo()
    {
        using var host = Host(clip: Chime);
        var source = Speaker(host);
        var backend = new RecordingBackend();
        AudioListener.Volume = 0.5f;
        host.Runtime.Audio.Backend = backend;
        // A newly set backend is given the current master volume at once, without waiting for a
        // change or a frame.
        Assert.Equal(0.5f, backend.Master);
        AudioListener.Volume = 0f;
        Assert.Equal(0f, backend.Master);
        // Values above 1 are clamped before they reach the backend.
        AudioListener.Volume = 3f;
        Assert.Equal(1f, backend.Master);

        source.Volume = 0.8f;
        source.Play();
        source.PlayOneShot(Tick, 0.5f);
        source.Volume = 0.4f;
        source.Stop();
        // A one-shot sounds at its own scale times the source's volume: 0.5 * 0.8 = 0.4, then 0.5
        // * 0.4 = 0.2 when the source is turned down. Voices already playing follow that change.
        Assert.Equal(new[] { "play chime 0.8", "play tick 0.4", "volume 1 0.4", "volume 2 0.2", "stop 1", "stop 2" }, backend.Calls);

        // A loop under way moves over to a backend set later; the old one lets go of it.
        var later = new RecordingBackend();
        source.Clip = Loop;
        source.Loop = true;
        source.Play();
        host.Runtime.Audio.Backend = later;
        // The loop is the third voice this backend was asked to play; the later backend numbers
        // its voices from 1 again.
        Assert.Equal("stop 3", backend.Calls[^1]);
        Assert.Equal(new[] { "play loop 0.4 loop" }, later.Calls);
        Assert.Equal(1f, later.Master);
    }
}

/// <summary>Playing clips that are still being made (the windowed host's way: frames never wait for a sound).</summary>
[Collection(ClipLibraryWorkers.Name)]
public sealed class UnmadeClipTests : IDisposable
{
    /// <summary>
    /// Starts closed, so a maker that waits on it holds its clip unready until the test calls Set.
    /// </summary>
    private readonly ManualResetEventSlim _gate = new(false);

    public void Dispose()
    {
        // Opened before it is disposed, so that a maker still waiting, as after a failed
        // assertion, is let go.
        _gate.Set();
        _gate.Dispose();
    }

    /// <summary>A clip whose maker holds until the gate opens.</summary>
    private AudioClip Held(string name, float seconds) => AudioClip.Deferred(name, () =>
    {
        _gate.Wait();
        return new AudioClip(name, new float[(int)(AudioClip.DefaultSampleRate * seconds)]);
    });

    /// <summary>
    /// The caller owns the returned host and must dispose it. The clip-waiting choice and the
    /// backend are both in place before anything plays.
    /// </summary>
    private static (TestHost, AudioSource, RecordingBackend) Host(bool wait = false)
    {
        var host = new TestHost(new BuildList().Add("t", () =>
        {
            var source = new GameObject("speaker").AddComponent<AudioSource>();
            source.PlayOnAwake = false;
        }), "t");
        host.Runtime.Audio.WaitForClips = wait;
        var backend = new RecordingBackend();
        host.Runtime.Audio.Backend = backend;
        return (host, host.Get("speaker").GetComponent<AudioSource>()!, backend);
    }

    /// <summary>
    /// The clip is made on another thread, so this polls for it, giving up after 10 s so that a
    /// maker that never finishes fails the test instead of hanging it.
    /// </summary>
    private static void Ready(AudioClip clip) => Assert.True(SpinWait.SpinUntil(() => clip.IsReady, TimeSpan.FromSeconds(10)), "the clip was never made");

    [Fact]
    public void ALoopStillBeingMadeCountsAsPlayingAndSoundsFromTheFrameItIsReady()
    {
        var (host, source, backend) = Host();
        using var _ = host;
        var music = Held("music", 2f);
        source.Clip = music;
        source.Loop = true;
        source.Volume = 0.6f;
        source.Play();
        Assert.True(source.IsPlaying);

        host.StepSeconds(0.5f);
        Assert.Empty(backend.Calls);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);   // its time has not started

        // Changed while it waits: it starts as it is then.
        source.Volume = 0.3f;
        _gate.Set();
        Ready(music);
        host.Step();
        Assert.Equal(["play music 0.3 loop"], backend.Calls);
        // The frame that starts the sound adds nothing to its time, and neither does the 0.5 s
        // spent waiting.
        Assert.Equal(0f, source.PlaybackTime);
        host.StepSeconds(0.5f);
        Assert.InRange(source.PlaybackTime, 0.49f, 0.51f);
    }

    [Fact]
    public void AOneShotStillBeingMadePlaysWhenReadyWithinTheLimitAndIsDroppedAfterIt()
    {
        var (host, source, backend) = Host();
        using var _ = host;
        var late = Held("late", 0.1f);
        source.PlayOneShot(late);
        // At half the limit the one-shot is still waiting, and a waiting one-shot counts as
        // playing.
        host.StepSeconds(AudioSystem.OneShotWaitLimit * 0.5f);
        Assert.True(source.IsPlaying);
        _gate.Set();
        Ready(late);
        host.Step();
        Assert.Equal(["play late 1"], backend.Calls);

        // Not ready in time: never heard, not even once it is made.
        _gate.Reset();
        var tooLate = Held("too late", 0.1f);
        source.PlayOneShot(tooLate);
        host.StepSeconds(AudioSystem.OneShotWaitLimit + 0.05f);
        Assert.False(source.IsPlaying);
        // A one-shot past the limit gives up its voice too, though its clip is still being made.
        Assert.Equal(0, host.Runtime.Audio.VoiceCount);
        _gate.Set();
        Ready(tooLate);
        host.StepSeconds(0.1f);
        Assert.Equal(["play late 1"], backend.Calls);
    }

    [Fact]
    public void AWaitingVoiceKeepsItsPauseAndStopAndMovesToANewBackendUnheardTillReady()
    {
        var (host, source, backend) = Host();
        using var _ = host;
        var music = Held("music", 2f);
        source.Clip = music;
        source.Loop = true;
        source.Play();
        source.Pause();
        var later = new RecordingBackend();
        // The voice is both waiting and paused when the backend changes, so neither backend may
        // hear of it yet.
        host.Runtime.Audio.Backend = later;
        _gate.Set();
        Ready(music);
        host.Step();
        Assert.Empty(later.Calls);           // paused: it waits for the unpause
        source.UnPause();
        host.Step();
        Assert.Equal(["play music 1 loop"], later.Calls);
        // The old backend was never asked to play the voice, so it must not be told to stop it
        // either.
        Assert.Empty(backend.Calls);

        // Stopped while it waits: never heard.
        _gate.Reset();
        var other = Held("other", 1f);
        source.Clip = other;
        source.Play();
        source.Stop();
        _gate.Set();
        Ready(other);
        host.Step(3);
        // The "stop 1" belongs to the music voice, which was sounding; the clip stopped while
        // waiting leaves no line at all.
        Assert.Equal(["play music 1 loop", "stop 1"], later.Calls);
    }

    [Fact]
    public void WaitingForClipsPlaysAtOnceAndSoundsTheSameEachRun()
    {
        var (host, source, backend) = Host(wait: true);
        using var _ = host;
        _gate.Set();
        var clip = AudioClip.Deferred("slow", () =>
        {
            Thread.Sleep(30);
            return new AudioClip("slow", new float[AudioClip.DefaultSampleRate]);
        });
        source.Clip = clip;
        source.Play();
        // No frame has been stepped: Play itself waited out the maker's 30 ms and started the
        // voice.
        Assert.True(clip.IsReady);
        Assert.Equal(["play slow 1"], backend.Calls);
        host.StepSeconds(0.5f);
        Assert.InRange(source.PlaybackTime, 0.49f, 0.51f);
    }

    [Fact]
    public void TheBackendGetsEachLibraryClipUploadedOnceWhenItIsMade()
    {
        var (host, _, _) = Host();
        using var __ = host;
        var backend = new RecordingBackend();
        // The clip library is static and keeps its definitions, so a fresh name keeps this clip
        // apart from others.
        string name = "upload-" + Guid.NewGuid().ToString("N");
        ClipLibrary.Define(name, () =>
        {
            _gate.Wait();
            return new AudioClip(name, new float[441]);
        });
        // Must return while the maker is held, since the gate opens only further down on this same
        // thread.
        ClipLibrary.BeginMaking();
        host.Runtime.Audio.Backend = backend;
        host.Step();
        Assert.DoesNotContain(name, backend.Prepared);
        _gate.Set();
        Ready(ClipLibrary.Get(name));
        host.Step(3);
        // Counts only entries with this name, so other library clips do not matter; three frames
        // after it was made, it must still have been handed over just once.
        Assert.Single(backend.Prepared, name);
    }
}
