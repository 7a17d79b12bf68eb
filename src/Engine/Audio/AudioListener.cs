namespace Engine.Audio;

/// <summary>The ears of the game: global volume and pause, acting on the current runtime's <see cref="AudioSystem"/>.</summary>
public static class AudioListener
{
    /// <summary>Global volume, 0..1; 0 mutes everything (the game's sound setting). Kept across scene loads.</summary>
    public static float Volume
    {
        get => Runtime.Current.Audio.ListenerVolume;
        set => Runtime.Current.Audio.ListenerVolume = value;
    }

    /// <summary>Pauses every sound, and its time, until cleared.</summary>
    public static bool Pause
    {
        get => Runtime.Current.Audio.ListenerPaused;
        set => Runtime.Current.Audio.ListenerPaused = value;
    }
}
