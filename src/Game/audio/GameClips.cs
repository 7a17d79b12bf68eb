using Engine.Audio;
using static Engine.Audio.SynthKit;

/// <summary>
/// The game's sounds, made in code (no audio files are shipped). Every clip is mono at 44.1 kHz,
/// deterministic (noise comes from fixed seeds), and one-shots start and end in silence. Peaks sit
/// between 0.4 and 0.7, leaving headroom for sounds that overlap in play (the device clips their
/// sum). <see cref="Register"/> hands them to <see cref="ClipLibrary"/>, which makes them once and
/// serves them by name; call the makers here directly only for a fresh copy.
/// </summary>
public static class GameClips
{
    /// <summary>Number of clips in the brick-laying series "lay0".."lay9".</summary>
    public const int LayCount = 10;

    /// <summary>Tempo of <see cref="Music"/>: 120 BPM makes a beat exactly 22050 frames.</summary>
    public const int MusicBpm = 120;
    /// <summary>Bars in the music loop (4/4), so the loop lasts 24 s.</summary>
    public const int MusicBars = 12;

    /// <summary>The game's clip names.</summary>
    public static IReadOnlyList<string> Names { get; } = BuildNames();

    private static int _registered;

    /// <summary>Defines every clip of <see cref="Names"/> in <see cref="ClipLibrary"/> (once per process;
    /// later calls do nothing). Each is made on a worker thread when first looked up, or when a
    /// windowed host starts them all beside its window; reading one's samples waits for it alone.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref _registered, 1) != 0) return;
        foreach (string name in Names) ClipLibrary.Define(name, () => Create(name));
    }

    /// <summary>The clip for the <paramref name="brick"/>-th brick laid (0 first), climbing the scale and wrapping after <see cref="LayCount"/>.</summary>
    public static AudioClip LayClip(int brick)
    {
        int k = brick % LayCount;
        if (k < 0) k += LayCount;
        return ClipLibrary.Get(LayNames[k]);
    }

    // Made once, so laying a brick builds no string.
    private static readonly string[] LayNames = Enumerable.Range(0, LayCount).Select(LayName).ToArray();

    private static string[] BuildNames()
    {
        var names = new List<string> { "music", "pickup" };
        for (int i = 0; i < LayCount; i++) names.Add(LayName(i));
        names.AddRange(["put", "crash", "jump", "drift", "coin", "win", "fail", "destroy", "shield", "step", "click", "newcar", "gamemusic"]);
        return names.ToArray();
    }

    public static string LayName(int step) => "lay" + step;

    /// <summary>Makes the clip <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentException">Not one of <see cref="Names"/>.</exception>
    public static AudioClip Create(string name)
    {
        switch (name)
        {
            case "pickup": return Pickup();
            case "crash": return Crash();
            case "jump": return Jump();
            case "drift": return Drift();
            case "coin": return Coin();
            case "win": return Win();
            case "fail": return Fail();
            case "put": return Put();
            case "destroy": return Destroy();
            case "shield": return Shield();
            case "step": return Step();
            case "gamemusic": return GameMusic();
            case "click": return Click();
            case "newcar": return NewCar();
            case "music": return Music();
        }
        if (name.StartsWith("lay", StringComparison.Ordinal) && int.TryParse(name.AsSpan(3), out int k) && k is >= 0 and < LayCount && name == LayName(k))
            return Lay(k);
        throw new ArgumentException($"no game sound named \"{name}\"", nameof(name));
    }

    // G major pentatonic from G4: G A B D E, two octaves (MIDI note numbers).
    private static readonly int[] LayNotes = [67, 69, 71, 74, 76, 79, 81, 83, 86, 88];

    /// <summary>The pitch of the lay clip for <paramref name="step"/> (0..9), in Hz.</summary>
    public static double LayFrequency(int step) => Midi(LayNotes[step]);

    /// <summary>Brick picked up: a bright blip that glides up an octave.</summary>
    public static AudioClip Pickup()
    {
        var b = new float[Frames(0.16)];
        var t = new Tone(700, 1f, 0.1, attack: 0.002, decay: 0.05, release: 0.06) { FreqEnd = 1400, Glide = 0.06 };
        AddPartials(b, 0, t, [(1, 1f, 1), (2, 0.22f, 0.6), (3, 0.08f, 0.4)]);
        return FinishOneShot("pickup", b, 0.55f);
    }

    /// <summary>The <paramref name="step"/>-th brick laid on a bridge: a marimba-like mallet note;
    /// the series climbs the G major pentatonic scale.</summary>
    public static AudioClip Lay(int step)
    {
        if ((uint)step >= LayCount) throw new ArgumentOutOfRangeException(nameof(step), step, $"0..{LayCount - 1}");
        double f = LayFrequency(step);
        var b = new float[Frames(0.4)];
        // Higher bars ring shorter, like a real marimba.
        double decay = 0.17 * Math.Pow(392.0 / f, 0.35);
        var t = new Tone(f, 1f, 0.3, attack: 0.0015, decay: decay, release: 0.1);
        // A tuned marimba bar: fundamental, a quickly dying overtone near 4x and a faint one near 10x.
        AddPartials(b, 0, t, [(1, 1f, 1), (3.93, 0.28f, 0.18), (9.2, 0.06f, 0.06)]);
        return FinishOneShot(LayName(step), b, 0.55f);
    }

    /// <summary>A brick set down: a short hollow wooden knock with a soft tap on top.</summary>
    public static AudioClip Put()
    {
        var b = new float[Frames(0.2)];
        // A wood block rings at a few inharmonic modes that die within a few tens of milliseconds.
        var t = new Tone(260, 1f, 0.08, attack: 0.001, decay: 0.035, release: 0.08) { FreqEnd = 230, Glide = 0.05 };
        AddPartials(b, 0, t, [(1, 1f, 1), (2.41, 0.45f, 0.55), (3.9, 0.2f, 0.35)]);
        AddNoise(b, 0, new Tone(0, 0.5f, 0.01, attack: 0.0005, decay: 0.008, release: 0.015), seed: 23, 3000, 900, bandPass: false);
        return FinishOneShot("put", b, 0.5f);
    }

    /// <summary>A crash: a low thump under a burst of noise and a short metallic clank.</summary>
    public static AudioClip Crash()
    {
        var b = new float[Frames(0.55)];
        Add(b, 0, new Tone(140, 1f, 0.4, attack: 0.002, decay: 0.12, release: 0.15) { FreqEnd = 45, Glide = 0.12 });
        AddNoise(b, 0, new Tone(0, 1.6f, 0.3, attack: 0.001, decay: 0.09, release: 0.2), seed: 7, 6000, 700, bandPass: false);
        var clank = new Tone(430, 0.16f, 0.2, attack: 0.001, decay: 0.06, release: 0.1);
        AddPartials(b, 0.004, clank, [(1, 1f, 1), (2.72, 0.8f, 0.7), (4.0, 0.5f, 0.5)]);
        return FinishOneShot("crash", b, 0.7f);
    }

    /// <summary>A jump: a soft rising sweep.</summary>
    public static AudioClip Jump()
    {
        var b = new float[Frames(0.32)];
        var t = new Tone(280, 1f, 0.24, attack: 0.006, decay: 0.3, release: 0.08) { FreqEnd = 840, Glide = 0.22 };
        AddPartials(b, 0, t, [(1, 1f, 1), (2, 0.18f, 0.7), (3, 0.1f, 0.5)]);
        return FinishOneShot("jump", b, 0.42f);
    }

    /// <summary>A drift: a short swell of band-passed noise with a faint tyre squeal.</summary>
    public static AudioClip Drift()
    {
        var b = new float[Frames(0.4)];
        var env = new Tone(0, 1f, 0.26, attack: 0.04, decay: 0.4, release: 0.13);
        AddNoise(b, 0, env, seed: 11, 2400, 1700, bandPass: true, q: 3);
        Add(b, 0, new Tone(1150, 0.05f, 0.26, attack: 0.05, decay: 0.4, release: 0.13) { VibratoHz = 7, VibratoDepth = 0.02 });
        return FinishOneShot("drift", b, 0.4f);
    }

    // A small bell: a strong fundamental and a few quickly fading overtones.
    private static readonly (double, float, double)[] Bell = [(1, 1f, 1), (2, 0.35f, 0.35), (3, 0.12f, 0.2), (4.2, 0.06f, 0.1)];

    /// <summary>A coin: two bell notes a fourth apart (B5, E6); the first is cut by the second.</summary>
    public static AudioClip Coin()
    {
        var b = new float[Frames(0.5)];
        AddPartials(b, 0, new Tone(Midi(83), 0.8f, 0.075, attack: 0.001, decay: 0.25, release: 0.02), Bell);
        AddPartials(b, 0.075, new Tone(Midi(88), 1f, 0.3, attack: 0.001, decay: 0.16, release: 0.12), Bell);
        return FinishOneShot("coin", b, 0.55f);
    }

    // A soft brass-like voice: harmonics falling off as 1/n.
    private static readonly (double, float, double)[] Brass = [(1, 1f, 1), (2, 0.5f, 0.8), (3, 0.3f, 0.6), (4, 0.18f, 0.5), (5, 0.1f, 0.4)];

    /// <summary>A win: a rising C major arpeggio that ends on a held chord with vibrato.</summary>
    public static AudioClip Win()
    {
        var b = new float[Frames(1.45)];
        int[] run = [72, 76, 79];
        for (int i = 0; i < run.Length; i++)
            AddPartials(b, i * 0.11, new Tone(Midi(run[i]), 0.8f, 0.1, attack: 0.004, decay: 0.3, release: 0.06), Brass);
        double hold = 0.33;
        var top = new Tone(Midi(84), 1f, 0.85, attack: 0.006, decay: 1.2, release: 0.25) { VibratoHz = 5.5, VibratoDepth = 0.006, VibratoDelay = 0.15 };
        AddPartials(b, hold, top, Brass);
        AddPartials(b, hold, new Tone(Midi(76), 0.45f, 0.85, attack: 0.01, decay: 1.2, release: 0.25), Brass);
        AddPartials(b, hold, new Tone(Midi(79), 0.45f, 0.85, attack: 0.01, decay: 1.2, release: 0.25), Brass);
        return FinishOneShot("win", b, 0.7f);
    }

    // A hollow, soft voice: odd harmonics only.
    private static readonly (double, float, double)[] Hollow = [(1, 1f, 1), (3, 0.22f, 0.7), (5, 0.08f, 0.5)];

    /// <summary>A fail: three falling C minor tones (G4, E♭4, C4); the last one sags.</summary>
    public static AudioClip Fail()
    {
        var b = new float[Frames(1.3)];
        AddPartials(b, 0.00, new Tone(Midi(67), 0.9f, 0.22, attack: 0.008, decay: 0.6, release: 0.06), Hollow);
        AddPartials(b, 0.28, new Tone(Midi(63), 0.9f, 0.22, attack: 0.008, decay: 0.6, release: 0.06), Hollow);
        var last = new Tone(Midi(60), 1f, 0.5, attack: 0.008, decay: 0.8, release: 0.2)
        { FreqEnd = Midi(59), Glide = 0.5, VibratoHz = 4.5, VibratoDepth = 0.008, VibratoDelay = 0.12 };
        AddPartials(b, 0.56, last, Hollow);
        return FinishOneShot("fail", b, 0.42f);
    }

    /// <summary>The shield power (bricks cannot be knocked off): three slightly detuned voices sweep up
    /// two octaves with a shimmering tremolo.</summary>
    public static AudioClip Shield()
    {
        var b = new float[Frames(0.8)];
        foreach (double detune in (ReadOnlySpan<double>)[0.993, 1.0, 1.007])
        {
            var t = new Tone(300 * detune, 0.6f, 0.55, attack: 0.02, decay: 0, release: 0.25)
            { FreqEnd = 1200 * detune, Glide = 0.6, TremoloHz = 18, TremoloDepth = 0.45f };
            AddPartials(b, 0, t, [(1, 1f, 1), (2, 0.3f, 1), (4, 0.08f, 1)]);
        }
        return FinishOneShot("shield", b, 0.55f);
    }

    /// <summary>The destroy power (the car smashes what it hits): a low boom and a burst of grit under a
    /// rough, buzzing voice that climbs an octave and a fifth.</summary>
    public static AudioClip Destroy()
    {
        var b = new float[Frames(0.75)];
        Add(b, 0, new Tone(95, 1f, 0.25, attack: 0.002, decay: 0.16, release: 0.2) { FreqEnd = 40, Glide = 0.2 });
        AddNoise(b, 0, new Tone(0, 1.2f, 0.12, attack: 0.001, decay: 0.08, release: 0.15), seed: 31, 5000, 400, bandPass: false);
        // A saw-like stack (every harmonic, falling as 1/n), two voices a little apart so it growls.
        foreach (double detune in (ReadOnlySpan<double>)[0.985, 1.015])
        {
            var t = new Tone(110 * detune, 0.42f, 0.45, attack: 0.03, decay: 0, release: 0.22)
            { FreqEnd = 330 * detune, Glide = 0.45, TremoloHz = 27, TremoloDepth = 0.35f };
            AddPartials(b, 0.02, t, [(1, 1f, 1), (2, 0.5f, 1), (3, 0.33f, 1), (4, 0.25f, 1), (5, 0.2f, 1), (6, 0.16f, 1)]);
        }
        return FinishOneShot("destroy", b, 0.62f);
    }

    /// <summary>A finish step lights up: one bright glass ping that flicks up a semitone, with a faint
    /// sparkle of high noise.</summary>
    public static AudioClip Step()
    {
        var b = new float[Frames(0.34)];
        var t = new Tone(Midi(87), 1f, 0.22, attack: 0.0015, decay: 0.09, release: 0.1) { FreqEnd = Midi(88), Glide = 0.025 };
        // Glass: a pure fundamental and one strong, non-harmonic overtone.
        AddPartials(b, 0, t, [(1, 1f, 1), (2.76, 0.3f, 0.4)]);
        AddNoise(b, 0.005, new Tone(0, 0.25f, 0.05, attack: 0.004, decay: 0.04, release: 0.05), seed: 41, 11000, 9000, bandPass: true, q: 2);
        return FinishOneShot("step", b, 0.5f);
    }

    /// <summary>A UI click: a tiny, dry tick.</summary>
    public static AudioClip Click()
    {
        var b = new float[Frames(0.035)];
        Add(b, 0, new Tone(1800, 1f, 0.02, attack: 0.0008, decay: 0.006, release: 0.012));
        Add(b, 0, new Tone(3600, 0.3f, 0.01, attack: 0.0005, decay: 0.003, release: 0.01));
        AddNoise(b, 0, new Tone(0, 0.25f, 0.004, attack: 0.0003, decay: 0.002, release: 0.004), seed: 3, 8000, 4000, bandPass: true, q: 1);
        return FinishOneShot("click", b, 0.4f);
    }

    /// <summary>A new car: a quick sparkling G major arpeggio over two octaves with a bell tail.</summary>
    public static AudioClip NewCar()
    {
        var b = new float[Frames(1.25)];
        int[] run = [79, 83, 86, 91, 95, 98];
        for (int i = 0; i < run.Length; i++)
        {
            bool lastNote = i == run.Length - 1;
            var t = new Tone(Midi(run[i]), lastNote ? 0.9f : 0.7f, lastNote ? 0.5 : 0.25, attack: 0.001, decay: lastNote ? 0.35 : 0.22, release: 0.3);
            AddPartials(b, i * 0.06, t, Bell);
        }
        // A soft shimmer an octave above the root under the whole run.
        Add(b, 0.05, new Tone(Midi(91), 0.15f, 0.7, attack: 0.05, decay: 0, release: 0.35) { TremoloHz = 11, TremoloDepth = 0.8f });
        return FinishOneShot("newcar", b, 0.6f);
    }

    // ------------------------------------------------------------------ music

    private readonly record struct Chord(int Bass, int A, int B, int C);

    // C G Am F | C G Am F | Dm Em F G, one chord per bar; bass root and a close voicing around C4.
    private static readonly Chord[] Progression =
    [
        new(48, 60, 64, 67), new(43, 59, 62, 67), new(45, 57, 60, 64), new(41, 57, 60, 65),
        new(48, 60, 64, 67), new(43, 59, 62, 67), new(45, 57, 60, 64), new(41, 57, 60, 65),
        new(50, 57, 62, 65), new(40, 59, 64, 67), new(41, 57, 60, 65), new(43, 59, 62, 67),
    ];

    // The tune, per bar: (eighth within the bar, MIDI note, length in eighths).
    private static readonly (int At, int Note, int Len)[][] Melody =
    [
        [(0, 76, 2), (2, 79, 1), (3, 76, 1), (4, 72, 2), (6, 74, 1), (7, 76, 1)],
        [(0, 74, 2), (2, 71, 2), (4, 67, 3)],
        [(0, 72, 1), (1, 76, 1), (2, 81, 2), (4, 79, 1), (5, 76, 1), (6, 72, 2)],
        [(0, 77, 2), (2, 76, 1), (3, 74, 1), (4, 72, 3)],
        [(0, 76, 1), (1, 79, 1), (2, 84, 2), (4, 83, 1), (5, 79, 1), (6, 76, 2)],
        [(0, 74, 1), (1, 79, 1), (2, 83, 2), (4, 81, 1), (5, 79, 1), (6, 74, 2)],
        [(0, 76, 2), (2, 81, 1), (3, 79, 1), (4, 76, 2), (6, 72, 2)],
        [(0, 81, 2), (2, 79, 1), (3, 77, 1), (4, 76, 4)],
        [(0, 77, 1), (1, 81, 1), (2, 86, 2), (4, 84, 1), (5, 81, 1), (6, 77, 2)],
        [(0, 79, 1), (1, 83, 1), (2, 88, 2), (4, 86, 1), (5, 83, 1), (6, 79, 2)],
        [(0, 81, 2), (2, 84, 2), (4, 81, 1), (5, 79, 1), (6, 77, 2)],
        [(0, 79, 2), (2, 77, 1), (3, 76, 1), (4, 74, 2), (6, 71, 1), (7, 74, 1)],
    ];

    private static readonly (double, float, double)[] Sine1 = [(1, 1f, 1)];
    private static readonly (double, float, double)[] Lead = [(1, 1f, 1), (2, 0.3f, 0.45), (3, 0.1f, 0.25)];
    private static readonly (double, float, double)[] Pluck = [(1, 1f, 1), (2, 0.25f, 0.6), (3, 0.12f, 0.4)];
    private static readonly (double, float, double)[] BassVoice = [(1, 1f, 1), (2, 0.45f, 0.7), (3, 0.2f, 0.5)];

    /// <summary>
    /// The background loop: 12 bars at 120 BPM (24 s) of bass, off-beat chord stabs, a bell-like
    /// melody and light drums. Notes that ring past the end are folded back onto the start, so the
    /// loop's end joins its start without a seam.
    /// </summary>
    public static AudioClip Music()
    {
        int frames = Frames(MusicBeat * 4 * MusicBars);
        // The parts are made side by side (the loop is most of the start-up work), the melody, the
        // biggest, in three stretches of bars; they are then summed in a fixed order.
        var parts = new float[6][];
        Parallel.For(0, parts.Length, p =>
        {
            var buf = new float[frames];
            if (p < 3) MusicPart(p, buf, 0, MusicBars);
            else MusicPart(3, buf, (p - 3) * MusicBars / 3, (p - 2) * MusicBars / 3);
            parts[p] = buf;
        });
        var b = parts[0];
        for (int p = 1; p < parts.Length; p++)
        {
            var src = parts[p];
            for (int i = 0; i < b.Length; i++) b[i] += src[i];
        }
        return FinishLoop("music", b, 0.5f);
    }

    private const double MusicBeat = 60.0 / MusicBpm;

    /// <summary>Renders one part (0 bass, 1 chords, 2 drums, 3 melody) of bars [<paramref name="fromBar"/>, <paramref name="toBar"/>).</summary>
    private static void MusicPart(int part, float[] b, int fromBar, int toBar)
    {
        const double beat = MusicBeat;
        const double eighth = beat / 2;
        const double bar = beat * 4;
        var stamps = new Stamps();
        uint seed = 100;
        for (int m = fromBar; m < toBar; m++)
        {
            double t0 = m * bar;
            var ch = Progression[m];
            switch (part)
            {
                case 0:
                    // Bass: root, root, octave, fifth on a bouncy eighth pattern.
                    foreach (var (at, interval, len) in (ReadOnlySpan<(int, int, double)>)[(0, 0, 1.6), (3, 0, 0.9), (4, 12, 0.9), (6, 7, 1.6)])
                        stamps.Add(b, t0 + at * eighth, new Tone(Midi(ch.Bass + interval), 0.42f, len * eighth, attack: 0.004, decay: 0.3, release: 0.04), BassVoice, wrap: true);
                    break;
                case 1:
                    // Chords on the off-beats.
                    for (int at = 1; at < 8; at += 2)
                        foreach (int note in (ReadOnlySpan<int>)[ch.A, ch.B, ch.C])
                            stamps.Add(b, t0 + at * eighth, new Tone(Midi(note), 0.1f, 0.55 * eighth, attack: 0.004, decay: 0.12, release: 0.05), Pluck, wrap: true);
                    break;
                case 3:
                    foreach (var (at, note, len) in Melody[m])
                        stamps.Add(b, t0 + at * eighth, new Tone(Midi(note), 0.3f, len * eighth - 0.03, attack: 0.004, decay: 0.45, release: 0.08), Lead, wrap: true);
                    break;
                default:
                    // Drums: kick on 1 and 3, a brushed snare on 2 and 4, closed hats on every off-beat.
                    for (int k = 0; k < 2; k++)
                        stamps.Add(b, t0 + k * 2 * beat, new Tone(110, 0.55f, 0.12, attack: 0.002, decay: 0.07, release: 0.05) { FreqEnd = 48, Glide = 0.05 }, Sine1, wrap: true);
                    for (int k = 0; k < 2; k++)
                        AddNoise(b, t0 + (k * 2 + 1) * beat, new Tone(0, 0.28f, 0.05, attack: 0.001, decay: 0.06, release: 0.08), seed++, 3000, 1500, bandPass: true, q: 0.9, wrap: true);
                    for (int at = 1; at < 8; at += 2)
                        AddNoise(b, t0 + at * eighth, new Tone(0, 0.12f, 0.01, attack: 0.0005, decay: 0.015, release: 0.03), seed++, 9000, 7000, bandPass: true, q: 1.5, wrap: true);
                    break;
            }
        }
    }

    // ------------------------------------------------------------------ race music

    /// <summary>Tempo of <see cref="GameMusic"/>: 126 BPM makes a beat exactly 21000 frames.</summary>
    public const int GameMusicBpm = 126;
    /// <summary>Bars in the race loop (4/4), about 15 s.</summary>
    public const int GameMusicBars = 8;

    private const double GameBeat = 60.0 / GameMusicBpm;

    // Am F C G | Am F G E: a minor-key drive, one chord per bar, voiced a little higher than the menu's.
    private static readonly Chord[] RaceProgression =
    [
        new(45, 57, 60, 64), new(41, 57, 60, 65), new(48, 55, 60, 64), new(43, 55, 59, 62),
        new(45, 57, 60, 64), new(41, 57, 60, 65), new(43, 55, 59, 62), new(40, 56, 59, 64),
    ];

    // The race tune, per bar: (sixteenth within the bar, MIDI note, length in sixteenths).
    private static readonly (int At, int Note, int Len)[][] RaceMelody =
    [
        [(0, 76, 3), (4, 79, 2), (6, 76, 2), (8, 81, 4), (12, 79, 2), (14, 76, 2)],
        [(0, 77, 3), (4, 76, 2), (6, 74, 2), (8, 72, 6)],
        [(0, 72, 2), (2, 74, 2), (4, 76, 2), (6, 79, 2), (8, 84, 4), (12, 83, 2), (14, 79, 2)],
        [(0, 79, 3), (4, 77, 2), (6, 76, 2), (8, 74, 7)],
        [(0, 81, 2), (2, 79, 2), (4, 76, 2), (6, 79, 2), (8, 84, 3), (12, 83, 4)],
        [(0, 81, 3), (4, 77, 2), (6, 81, 2), (8, 84, 6)],
        [(0, 83, 2), (2, 81, 2), (4, 79, 2), (6, 77, 2), (8, 74, 4), (12, 79, 4)],
        [(0, 80, 4), (4, 83, 2), (6, 80, 2), (8, 76, 8)],
    ];

    // A reedy square-ish lead (odd harmonics), set apart from the menu tune's bell.
    private static readonly (double, float, double)[] Reed = [(1, 1f, 1), (3, 0.33f, 0.8), (5, 0.16f, 0.6), (7, 0.08f, 0.5)];

    /// <summary>
    /// The race loop, kept apart from the menu music: 8 bars at 126 BPM in A minor with a driving
    /// octave bass, running sixteenth arpeggios, a reedy lead and four-on-the-floor drums. Like
    /// <see cref="Music"/>, notes ringing past the end fold back onto the start.
    /// </summary>
    public static AudioClip GameMusic()
    {
        int frames = Frames(GameBeat * 4 * GameMusicBars);
        var parts = new float[4][];
        Parallel.For(0, parts.Length, p =>
        {
            var buf = new float[frames];
            RacePart(p, buf);
            parts[p] = buf;
        });
        var b = parts[0];
        for (int p = 1; p < parts.Length; p++)
        {
            var src = parts[p];
            for (int i = 0; i < b.Length; i++) b[i] += src[i];
        }
        return FinishLoop("gamemusic", b, 0.5f);
    }

    /// <summary>Renders one part (0 bass, 1 arpeggio, 2 drums, 3 lead) of the race loop.</summary>
    private static void RacePart(int part, float[] b)
    {
        const double beat = GameBeat;
        const double sixteenth = beat / 4;
        const double bar = beat * 4;
        var stamps = new Stamps();
        uint seed = 500;
        for (int m = 0; m < GameMusicBars; m++)
        {
            double t0 = m * bar;
            var ch = RaceProgression[m];
            switch (part)
            {
                case 0:
                    // Driving eighths, root and octave in turn.
                    for (int e = 0; e < 8; e++)
                        stamps.Add(b, t0 + e * 2 * sixteenth, new Tone(Midi(ch.Bass + (e % 2 == 0 ? 0 : 12)), 0.36f, 1.85 * sixteenth, attack: 0.003, decay: 0.18, release: 0.03), BassVoice, wrap: true);
                    break;
                case 1:
                    // Sixteenths running up the chord and its octave.
                    for (int s = 0; s < 16; s++)
                    {
                        int note = (s % 4) switch { 0 => ch.A, 1 => ch.B, 2 => ch.C, _ => ch.A + 12 };
                        stamps.Add(b, t0 + s * sixteenth, new Tone(Midi(note), s % 4 == 0 ? 0.1f : 0.07f, 0.6 * sixteenth, attack: 0.002, decay: 0.07, release: 0.03), Pluck, wrap: true);
                    }
                    break;
                case 3:
                    foreach (var (at, note, len) in RaceMelody[m])
                        stamps.Add(b, t0 + at * sixteenth, new Tone(Midi(note), 0.24f, len * sixteenth - 0.02, attack: 0.006, decay: 0.6, release: 0.06), Reed, wrap: true);
                    break;
                default:
                    // A kick on every beat, a snare with a body on 2 and 4, open hats on the off-beats.
                    for (int k = 0; k < 4; k++)
                        stamps.Add(b, t0 + k * beat, new Tone(120, 0.6f, 0.1, attack: 0.0015, decay: 0.06, release: 0.05) { FreqEnd = 45, Glide = 0.045 }, Sine1, wrap: true);
                    for (int k = 1; k < 4; k += 2)
                    {
                        stamps.Add(b, t0 + k * beat, new Tone(190, 0.16f, 0.04, attack: 0.001, decay: 0.04, release: 0.04), Sine1, wrap: true);
                        AddNoise(b, t0 + k * beat, new Tone(0, 0.3f, 0.06, attack: 0.001, decay: 0.07, release: 0.08), seed++, 5000, 1800, bandPass: true, q: 0.8, wrap: true);
                    }
                    for (int k = 0; k < 4; k++)
                        AddNoise(b, t0 + k * beat + 2 * sixteenth, new Tone(0, 0.13f, 0.05, attack: 0.001, decay: 0.05, release: 0.06), seed++, 10000, 7000, bandPass: true, q: 1.2, wrap: true);
                    break;
            }
        }
    }
}
