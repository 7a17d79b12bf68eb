/*
 * Checks which sounds the game starts, on which source and under which settings. Most playback
 * tests put a recording backend into the host before the first step, so its list holds the clip
 * names in the order they were started, while the engine's sources and voice count tell what is
 * still playing. Further tests cover the clip slots, the menu's and the background music's
 * behaviour across scenes, the settings panel and the vibration request. Sound and vibration
 * settings are stored values, so tests that need a certain value set it after the host exists and
 * before the step or call that reads it.
 */
using System.Reflection;
using Engine;
using Engine.App;
using Engine.Audio;
using Engine.UI;

namespace Game.Tests.Audio;

/// <summary>Hears what would be played: every voice started, by clip name.</summary>
internal sealed class EarBackend : IAudioBackend
{
    /// <summary>
    /// Holds starts only: a clip that is later stopped or replaced stays in the list.
    /// </summary>
    public readonly List<string> Played = new();
    private int _next;

    public void Prepare(AudioClip clip) { }
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Played.Add(clip.Name);
        // Each start gets a new number, counted from 1, so two voices of the same clip stay
        // distinct.
        return ++_next;
    }
    public void Stop(int voice) { }
    public void SetPaused(int voice, bool paused) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    /// <summary>
    /// Answers false even for a voice just started. The playing states and voice counts asserted in
    /// these tests therefore have to come from the engine's own bookkeeping.
    /// </summary>
    public bool IsPlaying(int voice) => false;
    public void SetMasterVolume(float volume) { }
    public void Update(float unscaledDeltaTime) { }
}

public class SoundManagerTests
{
    /// <summary>
    /// Makes a scene with only the sound manager and swaps the backend before the first step, so
    /// sounds begun at start would be recorded too. The caller owns the host and must dispose it.
    /// </summary>
    private static (TestHost Host, SoundManager Sound, EarBackend Ear) Level()
    {
        var host = TestScenes.Host(("0", () => GameAudio.CreateSoundManager()));
        var ear = new EarBackend();
        host.Runtime.Audio.Backend = ear;
        host.Step();
        return (host, SoundManager.Instance!, ear);
    }

    /// <summary>
    /// Selects the pair under test: Normal is PlayNormalSound on source, Effect is PlayEffectWSound
    /// on sourceWEffects.
    /// </summary>
    public enum Gate { Normal, Effect }

    [Theory]
    [InlineData(Gate.Normal, true)]
    [InlineData(Gate.Normal, false)]
    [InlineData(Gate.Effect, true)]
    [InlineData(Gate.Effect, false)]
    public void TheGatedSoundsPlayOnTheirOwnSourceOnlyWithSoundOn(Gate gate, bool soundOn)
    {
        var (host, sound, ear) = Level();
        using var _ = host;
        Prefbs.IsOnSound = soundOn;
        // The listener stays up: the gate alone must hold the sound back.
        AudioListener.Volume = 1f;

        var clip = sound.collisionCar!;
        if (gate == Gate.Normal) sound.PlayNormalSound(clip); else sound.PlayEffectWSound(clip);

        var on = gate == Gate.Normal ? sound.source! : sound.sourceWEffects!;
        var other = gate == Gate.Normal ? sound.sourceWEffects! : sound.source!;
        Assert.Equal(soundOn, on.IsPlaying);
        Assert.False(other.IsPlaying);
        // With sound off, nothing may reach the backend at all, not even a start at zero volume.
        Assert.Equal(soundOn ? ["crash"] : [], ear.Played);
    }

    [Fact]
    public void AnEffectDoesNotCutOffTheMainSoundButANewMainSoundReplacesTheOld()
    {
        var (host, sound, ear) = Level();
        using var _ = host;
        sound.PlayNormalSound(sound.win);
        sound.PlayEffectWSound(sound.collectBrick);
        host.Step();
        Assert.True(sound.source!.IsPlaying);
        Assert.True(sound.sourceWEffects!.IsPlaying);
        Assert.Equal(2, host.Runtime.Audio.VoiceCount);

        sound.PlayNormalSound(sound.fail);
        Assert.Same(sound.fail, sound.source.Clip);
        // Still two voices: "fail" took the place of "win" on the main source, and the pickup on
        // the other source was left alone. Had the old sound kept running, there would be three.
        Assert.Equal(2, host.Runtime.Audio.VoiceCount);
        Assert.Equal(["win", "pickup", "fail"], ear.Played);
    }

    [Fact]
    public void TheStartStepTakesTheMainSourceFromItsOwnObject()
    {
        using var host = TestScenes.Host(("0", () =>
        {
            var m = GameAudio.CreateSoundManager();
            // Cleared while the scene is being built, so the manager's start step meets an empty
            // field and has to fill it.
            m.source = null;
        }));
        host.Step();
        var sound = SoundManager.Instance!;
        Assert.Same(sound.GetComponent<AudioSource>(), sound.source);
        Assert.NotSame(sound.source, sound.sourceWEffects);
    }

    [Fact]
    public void LaidBricksRunThroughTheSeriesInOrderOverlapAndStartAgainOnTheNextBridge()
    {
        var (host, sound, ear) = Level();
        using var _ = host;
        sound.putBrickSounds = [.. Enumerable.Range(0, 4).Select(GameClips.LayClip)];
        // Not gated here: the bridge asks the setting before it calls.
        Prefbs.IsOnSound = false;

        // With four clips the index wraps: bricks 4, 5 and 6 play clips 0, 1 and 2. No step is
        // taken in between, so all seven voices are still there to be counted.
        for (int k = 0; k < 7; k++) sound.PutBrickEffectSound(k);
        Assert.Equal(["lay0", "lay1", "lay2", "lay3", "lay0", "lay1", "lay2"], ear.Played);
        // One-shots: quickly laid bricks ring together instead of cutting each other off.
        Assert.Equal(7, host.Runtime.Audio.VoiceCount);
        Assert.Same(sound.putBrickSounds[2], sound.source!.Clip);

        ear.Played.Clear();
        // The brick number alone picks the clip; the seven bricks laid before leave no position
        // behind.
        sound.PutBrickEffectSound(0);
        Assert.Equal(["lay0"], ear.Played);
    }

    [Fact]
    public void AnEmptyPutBrickSeriesPlaysNothing()
    {
        var (host, sound, ear) = Level();
        using var _ = host;
        sound.putBrickSounds = [];
        // Wrapping an index by a length of zero would throw, so the empty series has to be caught
        // before that.
        sound.PutBrickEffectSound(3);
        Assert.Empty(ear.Played);
    }

    [Fact]
    public void EveryClipSlotHasASoundOfItsOwn()
    {
        using var host = TestScenes.Host(("0", () =>
        {
            GameAudio.CreateSoundManager();
            GameAudio.CreateMenuMusic();
            GameAudio.CreateBackgroundMusic();
        }));
        host.Step();
        var sound = SoundManager.Instance!;
        var slots = new List<(string Slot, AudioClip? Clip)>();
        // Reflection finds the slots, so a clip field added to the manager is checked without
        // being named here. An array adds one slot per element.
        foreach (var f in typeof(SoundManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType == typeof(AudioClip)) slots.Add((f.Name, (AudioClip?)f.GetValue(sound)));
            else if (f.FieldType == typeof(AudioClip[]))
            {
                var series = (AudioClip[])f.GetValue(sound)!;
                Assert.NotEmpty(series);
                for (int i = 0; i < series.Length; i++) slots.Add(($"{f.Name}[{i}]", series[i]));
            }
        }
        // Guards the reflection itself: a slot that is added, removed or no longer public changes
        // the count and fails here.
        Assert.Equal(12 + GameClips.LayCount, slots.Count);
        var menu = MainMenuMusics.Instance!;
        slots.Add(("buttonClickMusic", menu.buttonClickMusic!.Clip));
        slots.Add(("buyNewCar", menu.buyNewCar!.Clip));
        slots.Add(("background", BackgroundMusicScript.bgInstance!.GetComponent<AudioSource>()!.Clip));

        foreach (var (slot, clip) in slots)
        {
            Assert.True(clip is not null && !ReferenceEquals(clip, ClipLibrary.Missing), $"{slot} has no sound");
            Assert.True(clip.FrameCount > 0 && clip.Peak > 0.1f, $"{slot} is silent");
        }
        // Starting j after i compares each pair once and keeps a slot from being compared with
        // itself, which would count as the same sound.
        for (int i = 0; i < slots.Count; i++)
            for (int j = i + 1; j < slots.Count; j++)
                Assert.False(SameSound(slots[i].Clip!, slots[j].Clip!), $"{slots[i].Slot} and {slots[j].Slot} sound the same");
    }

    /// <summary>
    /// Goes from the cheapest test to the dearest: same object, same name, then sample by sample.
    /// Equal samples under two names still count as one sound.
    /// </summary>
    private static bool SameSound(AudioClip a, AudioClip b) =>
        ReferenceEquals(a, b) || a.Name == b.Name || a.Samples.SequenceEqual(b.Samples);
}

public class MenuSoundTests
{
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0f)]
    public void TheMenuSoundsMuteTheListenerAtStartOnlyWithSoundOff(bool soundOn, float expected)
    {
        // The empty first scene gives the test a running host in which to set the sound setting
        // and the volume before the menu's objects exist.
        using var host = TestScenes.Host(("Boot", () => { }), ("MainMenu", () => GameAudio.CreateMenuMusic()));
        Prefbs.IsOnSound = soundOn;
        // Half volume tells "left alone" from "set to full": with sound on, the menu must not
        // touch it.
        AudioListener.Volume = 0.5f;
        SceneManager.LoadScene("MainMenu");
        host.Step(2);
        Assert.Equal(expected, AudioListener.Volume);
    }

    [Fact]
    public void TheMenuSoundsPlayTheirOwnSources()
    {
        using var host = TestScenes.Host(("MainMenu", () => GameAudio.CreateMenuMusic()));
        var ear = new EarBackend();
        host.Runtime.Audio.Backend = ear;
        host.Step();
        MainMenuMusics.Instance!.PlayClickEffect();
        MainMenuMusics.Instance.PlayNewCarEffect();
        // The exact list also shows that the menu's start plays neither effect by itself.
        Assert.Equal(["click", "newcar"], ear.Played);
    }
}

public class BackgroundMusicTests
{
    [Fact]
    public void GoingToALevelAndBackToTheMenuKeepsTheFirstMusicPlayingWithoutARestart()
    {
        using var host = TestScenes.Host(
            ("MainMenu", () => GameAudio.CreateBackgroundMusic()),
            ("0", () => GameAudio.CreateBackgroundMusic()));
        var ear = new EarBackend();
        host.Runtime.Audio.Backend = ear; // the music hands over to it with one (re)start
        host.Step();
        var first = BackgroundMusicScript.bgInstance!;
        var music = first.GetComponent<AudioSource>()!;
        host.StepSeconds(1f);
        float before = music.PlaybackTime;
        Assert.True(before > 0.9f, $"the music is at {before} s");

        // Each scene builds its own background music again, so every load brings a duplicate that
        // must give way to the first one, along with its audio source.
        foreach (string scene in (string[])["0", "MainMenu"])
        {
            SceneManager.LoadScene(scene);
            host.Step(2);
            Assert.Same(first, BackgroundMusicScript.bgInstance);
            Assert.Same(first, Assert.Single(EngineObject.FindObjectsOfType<BackgroundMusicScript>()));
            Assert.Single(EngineObject.FindObjectsOfType<AudioSource>());
            Assert.True(music.IsPlaying);
            // Only about a second has been played and the loop lasts many, so a smaller time can
            // only mean a restart, not a wrap.
            Assert.True(music.PlaybackTime > before, "the music started over");
            before = music.PlaybackTime;
        }
        // One start over both scene changes: neither a duplicate nor a resumed first music began
        // another voice.
        Assert.Equal(["music"], ear.Played);
    }
}

public class SettingsMenuTests
{
    private static TestHost Menu() => TestScenes.Host(("MainMenu", () =>
    {
        var canvas = UiBuilder.CreateCanvas();
        SettingsPanel.Create(canvas.Transform);
    }));

    /// <summary>
    /// Shows the panel and steps once, so the menu has read the stored settings before a test looks
    /// at it. Settings a test wants to see there must be stored before this call.
    /// </summary>
    private static SettingsMenu Open(TestHost host)
    {
        var panel = host.Get("PanelSettings").GetComponent<Panel>()!;
        panel.Show();
        host.Step();
        return panel.GetComponent<SettingsMenu>()!;
    }

    [Fact]
    public void TogglingSoundTwiceComesBackOnEverywhere()
    {
        using var host = Menu();
        var menu = Open(host);
        var toggle = host.Get("Sound Switch").GetComponent<Button>()!;
        Assert.Same(menu.soundOn, menu.imageSound!.Icon);

        // One click has to change three things together: the stored setting, the listener's volume
        // and the icon.
        toggle.Click();
        Assert.False(Prefbs.IsOnSound);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Same(menu.soundOff, menu.imageSound.Icon);

        toggle.Click();
        Assert.True(Prefbs.IsOnSound);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Same(menu.soundOn, menu.imageSound.Icon);
        Assert.Same(menu.vibrateOn, menu.imageVibrate!.Icon);
    }

    [Fact]
    public void TheVibrationSwitchFlipsAndSavesOnlyItsOwnSetting()
    {
        using var host = Menu();
        var menu = Open(host);
        host.Get("Vibrate Switch").GetComponent<Button>()!.Click();
        Assert.False(Prefbs.IsOnVibrate);
        Assert.True(Prefbs.IsOnSound);
        Assert.Same(menu.vibrateOff, menu.imageVibrate!.Icon);
        Assert.Same(menu.soundOn, menu.imageSound!.Icon);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void OpeningThePanelShowsTheStoredSettingsAndAppliesTheSoundOne()
    {
        using var host = Menu();
        // Stored after the host is made but before the panel opens, which is the moment under
        // test.
        Prefbs.IsOnSound = false;
        Prefbs.IsOnVibrate = false;
        var menu = Open(host);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Same(menu.soundOff, menu.imageSound!.Icon);
        Assert.Same(menu.vibrateOff, menu.imageVibrate!.Icon);
        // Four pictures of their own, all drawn by the game.
        Icon?[] icons = [menu.soundOn, menu.soundOff, menu.vibrateOn, menu.vibrateOff];
        Assert.Equal(4, icons.Distinct().Count());
        Assert.All(icons, i => Assert.NotSame(IconLibrary.Missing, i));
    }
}

public sealed class VibrationTests : IDisposable
{
    private readonly List<int> _requests = new();

    /// <summary>
    /// The event is static, so this instance has to unsubscribe again or its list would go on
    /// collecting other tests' requests.
    /// </summary>
    public VibrationTests() => Application.VibrationRequested += _requests.Add;

    /// <summary>
    /// Removing works although this makes a new delegate: delegates are equal when target and
    /// method are the same.
    /// </summary>
    public void Dispose() => Application.VibrationRequested -= _requests.Add;

    [Theory]
    [InlineData(true, new[] { 100 })]
    [InlineData(false, new int[0])]
    public void AGameplayBuzzIsOneHundredMillisecondsAndOnlyWithVibrationOn(bool on, int[] expected)
    {
        using var host = TestScenes.Empty();
        Prefbs.IsOnVibrate = on;
        Vibration.Vibrate();
        // Compares the whole list, so a second request would fail as much as a wrong length. xUnit
        // makes a new instance per case, so the list starts empty.
        Assert.Equal(expected, _requests);
    }
}
