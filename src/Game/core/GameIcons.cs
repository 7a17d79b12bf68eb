using System.Numerics;
using Engine.UI;

/// <summary>The game's own icons, drawn from simple shapes and registered in <see cref="IconLibrary"/> by name.</summary>
public static class GameIcons
{
    public const string Coin = "Coin";
    public const string Star = "Star";

    /// <summary>Adds the game's icons to <see cref="IconLibrary"/> (adding them again changes nothing).</summary>
    public static void Register()
    {
        // A gold coin: a darker rim, the face a little above it, an engraved ring and a glint.
        IconLibrary.Add(new Icon(Coin,
        [
            IconPart.Disc(new Vector2(0.5f, 0.5f), 0.5f, IconInk.Detail),
            IconPart.Disc(new Vector2(0.5f, 0.47f), 0.43f),
            IconPart.Ring(new Vector2(0.5f, 0.47f), 0.27f, 0.33f, IconInk.Detail),
            IconPart.Disc(new Vector2(0.36f, 0.32f), 0.07f, IconInk.Light),
        ]) { Round = true });
        // Five points, set a touch low so it looks centred.
        IconLibrary.Add(new Icon(Star, [IconPart.Star(new Vector2(0.5f, 0.53f), 5, 0.52f, 0.23f)]));
    }
}
