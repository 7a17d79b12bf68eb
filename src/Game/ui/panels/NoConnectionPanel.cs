using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>The "no internet" panel of a level: plain words and a retry button that checks again.</summary>
public static class NoConnectionPanel
{
    public const string Message = "Brickspan needs an internet connection to play. Check your connection, then try again.";

    /// <summary>Builds the hidden panel under <paramref name="canvas"/> and wires it to <paramref name="manager"/>.</summary>
    public static GameObject Create(Transform canvas, ConnectionManager manager)
    {
        UiBuilder.CreatePanel(canvas, "PanelInternet", "No connection", out var card, new Vector2(900f, 760f));
        var text = UiBuilder.CreateText(card.Transform, "Message", Message, 54f);
        text.Color = UiBuilder.InkColor;
        text.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(780f, 320f));
        var retry = UiBuilder.CreateButton(card.Transform, "Retry", "RETRY", Color.FromHex("#34C46A"), manager.ControlConnection);
        retry.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(520f, 150f));
        var panel = card.Transform.Parent!.GameObject;
        manager.panelInternet = panel;
        return panel;
    }
}
