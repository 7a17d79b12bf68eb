using Engine;
using Engine.Audio;

/// <summary>
/// A level's sound effects. Gameplay code picks the clip; this decides whether and where it plays.
/// Two sources, so an effect (a brick picked up, a power) does not cut off the sound of an event
/// (a crash, the finish) and the other way round. Sound off also mutes the listener, but the two
/// gated operations refuse on their own, so nothing is queued up to be heard when it is switched
/// back on.
/// </summary>
public sealed class SoundManager : SingletonScript<SoundManager>
{
    public AudioClip? collectBrick;
    /// <summary>Not played by the game (the bridge uses <see cref="putBrickSounds"/>).</summary>
    public AudioClip? putBrick;
    public AudioClip? collisionCar;
    public AudioClip? jumpFinish;
    public AudioClip? driftFinish;
    public AudioClip? collectCoin;
    public AudioClip? win;
    public AudioClip? fail;
    public AudioClip? brickDestroy;
    public AudioClip? brickNonDestroy;
    public AudioClip? finishBrick;
    /// <summary>Not played by the game (the background music plays throughout).</summary>
    public AudioClip? gameInMusic;
    /// <summary>The bridge-laying series, played in order and wrapping after the last.</summary>
    public AudioClip[] putBrickSounds = [];
    public AudioSource? source;
    public AudioSource? sourceWEffects;
    /// <summary>A tuning value kept for the sound designers; nothing reads it.</summary>
    public float volumeChangeMultiplier = 0.35f;
    /// <summary>A tuning value kept for the sound designers; nothing reads it.</summary>
    public float pitchChangeMultiplier = 0.45f;

    protected override void Start() => source = GetComponent<AudioSource>();

    /// <summary>Plays <paramref name="clip"/> on the main source, replacing what it plays; nothing with sound off.</summary>
    public void PlayNormalSound(AudioClip? clip) => PlayNormalSound(clip, 1f);

    /// <summary>As <see cref="PlayNormalSound(AudioClip?)"/>, at playback rate <paramref name="pitch"/> (a rising series of notes).</summary>
    public void PlayNormalSound(AudioClip? clip, float pitch)
    {
        if (!Prefbs.IsOnSound) return;
        if (source is not null) source.Pitch = pitch;
        Replace(source, clip);
    }

    /// <summary>Plays <paramref name="clip"/> on the effects source, leaving the main one alone; nothing with sound off.</summary>
    public void PlayEffectWSound(AudioClip? clip)
    {
        if (!Prefbs.IsOnSound) return;
        Replace(sourceWEffects, clip);
    }

    /// <summary>
    /// The <paramref name="index"/>-th brick laid on the current bridge: the series' clip at index mod
    /// its length, over whatever is playing, so quickly laid bricks ring together. Not gated: the
    /// bridge checks the setting before it calls.
    /// </summary>
    public void PutBrickEffectSound(int index)
    {
        int n = putBrickSounds.Length;
        if (n == 0 || source is null) return;
        int k = index % n;
        if (k < 0) k += n;
        var clip = putBrickSounds[k];
        source.Clip = clip;
        source.PlayOneShot(clip, 1f);
    }

    private static void Replace(AudioSource? on, AudioClip? clip)
    {
        if (on is null) return;
        on.Clip = clip;
        on.Play();
    }
}
