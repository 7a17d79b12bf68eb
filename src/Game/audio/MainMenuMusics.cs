using Engine.Audio;

/// <summary>
/// The menu's interface sounds, kept for the whole run. Only the listener volume silences them,
/// so with sound off the listener is muted as soon as the game starts, before any settings panel
/// has been opened.
/// </summary>
public sealed class MainMenuMusics : SingletonScriptDontDestroy<MainMenuMusics>
{
    public AudioSource? buttonClickMusic;
    public AudioSource? buyNewCar;

    protected override void Start()
    {
        if (!Prefbs.IsOnSound) AudioListener.Volume = 0f;
    }

    public void PlayClickEffect() => buttonClickMusic?.Play();

    public void PlayNewCarEffect() => buyNewCar?.Play();
}
