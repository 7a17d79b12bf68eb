using Engine;
using Engine.Audio;
using Engine.UI;

/// <summary>
/// The settings panel's two switches. Each press flips and saves its setting at once, then shows
/// both settings again; the sound switch also sets the listener volume, which is what silences the
/// music and the menu sounds.
/// </summary>
public sealed class SettingsMenu : Component
{
    public Icon? soundOn;
    public Icon? soundOff;
    public Image? imageSound;
    public Icon? vibrateOn;
    public Icon? vibrateOff;
    public Image? imageVibrate;

    protected override void Start() => ControlValue();

    private void ControlValue()
    {
        bool sound = Prefbs.IsOnSound;
        AudioListener.Volume = sound ? 1f : 0f;
        if (imageSound is not null) imageSound.Icon = sound ? soundOn : soundOff;
        if (imageVibrate is not null) imageVibrate.Icon = Prefbs.IsOnVibrate ? vibrateOn : vibrateOff;
    }

    public void ChangeSound()
    {
        Prefbs.IsOnSound = !Prefbs.IsOnSound;
        ControlValue();
    }

    public void ChangeVibrate()
    {
        Prefbs.IsOnVibrate = !Prefbs.IsOnVibrate;
        ControlValue();
    }
}
