using System.Numerics;
using Engine.UI;

/// <summary>The game's own icons, drawn from simple shapes and registered in <see cref="IconLibrary"/> by name.</summary>
public static class GameIcons
{
    public const string Coin = "Coin";
    public const string Star = "Star";
    public const string SoundOn = "SoundOn";
    public const string SoundOff = "SoundOff";
    public const string VibrateOn = "VibrateOn";
    public const string VibrateOff = "VibrateOff";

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

        // A speaker with three rising level bars; switched off, the bars give way to a cross in the
        // detail ink (the settings panel makes it red).
        IconLibrary.Add(new Icon(SoundOn,
        [
            .. Speaker(),
            IconPart.Box(new Vector2(0.6f, 0.42f), new Vector2(0.07f, 0.16f), 0.035f),
            IconPart.Box(new Vector2(0.72f, 0.32f), new Vector2(0.07f, 0.36f), 0.035f),
            IconPart.Box(new Vector2(0.84f, 0.22f), new Vector2(0.07f, 0.56f), 0.035f),
        ]));
        IconLibrary.Add(new Icon(SoundOff,
        [
            .. Speaker(),
            .. Bar(new Vector2(0.6f, 0.33f), new Vector2(0.94f, 0.67f), 0.05f, IconInk.Detail),
            .. Bar(new Vector2(0.6f, 0.67f), new Vector2(0.94f, 0.33f), 0.05f, IconInk.Detail),
        ]));
        // A phone drawn as its frame (the button shows through as the screen), with shake marks on
        // both sides; switched off, a slash across it instead.
        IconLibrary.Add(new Icon(VibrateOn,
        [
            .. Phone(),
            IconPart.Box(new Vector2(0.16f, 0.3f), new Vector2(0.06f, 0.4f), 0.03f),
            IconPart.Box(new Vector2(0.05f, 0.38f), new Vector2(0.06f, 0.24f), 0.03f),
            IconPart.Box(new Vector2(0.78f, 0.3f), new Vector2(0.06f, 0.4f), 0.03f),
            IconPart.Box(new Vector2(0.89f, 0.38f), new Vector2(0.06f, 0.24f), 0.03f),
        ]));
        IconLibrary.Add(new Icon(VibrateOff,
        [
            .. Phone(),
            .. Bar(new Vector2(0.18f, 0.14f), new Vector2(0.82f, 0.86f), 0.05f, IconInk.Detail),
        ]));
    }

    private static IconPart[] Speaker() =>
    [
        IconPart.Box(new Vector2(0.08f, 0.36f), new Vector2(0.2f, 0.28f), 0.03f),
        // The cone: a trapezoid widening to the right, as two triangles.
        IconPart.Triangle(new Vector2(0.26f, 0.36f), new Vector2(0.5f, 0.14f), new Vector2(0.5f, 0.86f)),
        IconPart.Triangle(new Vector2(0.26f, 0.36f), new Vector2(0.5f, 0.86f), new Vector2(0.26f, 0.64f)),
    ];

    private static IconPart[] Phone() =>
    [
        IconPart.Box(new Vector2(0.3f, 0.1f), new Vector2(0.4f, 0.1f), 0.05f),
        IconPart.Box(new Vector2(0.3f, 0.76f), new Vector2(0.4f, 0.14f), 0.05f),
        IconPart.Box(new Vector2(0.3f, 0.1f), new Vector2(0.07f, 0.8f), 0.035f),
        IconPart.Box(new Vector2(0.63f, 0.1f), new Vector2(0.07f, 0.8f), 0.035f),
    ];

    /// <summary>A straight stroke from <paramref name="from"/> to <paramref name="to"/>, <paramref name="halfWidth"/> either side, as two triangles.</summary>
    private static IconPart[] Bar(Vector2 from, Vector2 to, float halfWidth, IconInk ink)
    {
        var d = Vector2.Normalize(to - from);
        var n = new Vector2(-d.Y, d.X) * halfWidth;
        return
        [
            IconPart.Triangle(from + n, from - n, to - n, ink),
            IconPart.Triangle(from + n, to - n, to + n, ink),
        ];
    }
}
