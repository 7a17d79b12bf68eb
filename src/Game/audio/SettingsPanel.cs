using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The settings panel: a sound switch and a vibration switch, each a button showing the setting's state.</summary>
public static class SettingsPanel
{
    public static readonly Color SwitchColor = Color.FromHex("#3FA9F5");
    /// <summary>The cross and slash of the "off" pictures.</summary>
    public static readonly Color OffMarkColor = Color.FromHex("#FF4D5E");

    /// <summary>Builds the hidden panel under <paramref name="canvas"/>; show it with its <see cref="Panel"/>.</summary>
    public static SettingsMenu Create(Transform canvas)
    {
        var panel = UiBuilder.CreatePanel(canvas, "PanelSettings", "Settings", out var card, new Vector2(860f, 780f));
        var menu = panel.GameObject.AddComponent<SettingsMenu>();
        menu.soundOn = IconLibrary.Get(GameIcons.SoundOn);
        menu.soundOff = IconLibrary.Get(GameIcons.SoundOff);
        menu.vibrateOn = IconLibrary.Get(GameIcons.VibrateOn);
        menu.vibrateOff = IconLibrary.Get(GameIcons.VibrateOff);
        menu.imageSound = Switch(card, "Sound", "Sound", 70f, menu.ChangeSound);
        menu.imageVibrate = Switch(card, "Vibrate", "Vibration", -190f, menu.ChangeVibrate);

        var close = UiBuilder.CreateIconButton(card.Transform, "Close", ImageShape.Cross, Color.FromHex("#FF6B6B"), () =>
        {
            MainMenuMusics.Instance?.PlayClickEffect();
            panel.Hide();
        }, 120f);
        close.Rect().Place(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(120f, 120f));
        return menu;
    }

    /// <summary>One row: the setting's name on the left, its switch on the right; returns the switch's picture.</summary>
    private static Image Switch(RectTransform card, string name, string label, float y, Action change)
    {
        var text = UiBuilder.CreateText(card.Transform, name + " Label", label, 72f, TextAnchor.MiddleLeft);
        text.Color = UiBuilder.InkColor;
        text.OutlineWidth = 0f;
        text.ShadowColor = Color.Clear;
        text.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(-150f, y), new Vector2(420f, 120f));

        var button = UiBuilder.CreateImage(card.Transform, name + " Switch", SwitchColor, ImageShape.Rounded);
        button.CornerRadius = 44f;
        button.EdgeDepth = 16f;
        button.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(210f, y), new Vector2(220f, 200f));
        var b = button.GameObject.AddComponent<Button>();
        b.PressDepth = 10f;
        b.OnClick.AddListener(() =>
        {
            change();
            // After the change: switching sound on is heard, switching it off is not.
            MainMenuMusics.Instance?.PlayClickEffect();
        });

        var icon = UiBuilder.CreateImage(button.Transform, "Icon", Color.White);
        icon.DetailColor = OffMarkColor;
        icon.RaycastTarget = false;
        icon.Rect().Stretch(20f, 26f, 20f, 32f);
        return icon;
    }
}
