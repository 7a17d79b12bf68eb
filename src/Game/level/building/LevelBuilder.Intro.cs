using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

public static partial class LevelBuilder
{
    public const string IntroName = "Intro";

    /// <summary>How to play, one line per third of the intro.</summary>
    public static readonly string[] IntroLines =
    [
        "COLLECT THE BRICKS OF YOUR COLOUR",
        "LAY THEM TILE BY TILE TO BUILD A BRIDGE",
        "REACH THE FINISH BEFORE THE OTHERS!",
    ];

    /// <summary>
    /// The intro object of the intro level: its own camera flying over the course from the first
    /// platform to the finish, and a caption over the picture. The level start shows it only on
    /// the very first opening.
    /// </summary>
    private static GameObject BuildIntro(LevelFile file, List<Platform> platforms, GameObject finish, Canvas levelCanvas)
    {
        var intro = new GameObject(IntroName);
        var cam = new GameObject("Intro Camera");
        cam.Transform.SetParent(intro.Transform, false);
        cam.AddComponent<Camera>().FieldOfView = 58f;
        var fly = cam.AddComponent<IntroFlyover>();

        // Heights as they will be once the level start has stacked the platforms.
        var first = file.platforms[0];
        float y = first.y;
        var keys = new List<Vector3>();
        var looks = new List<Vector3>();
        float surface = y + Platform.SurfaceHeight;
        keys.Add(new Vector3(first.x - 10f, surface + 34f, first.z - 34f));
        looks.Add(new Vector3(first.x, surface, first.z + 6f));
        for (int k = 0; k < file.platforms.Count; k++)
        {
            var p = file.platforms[k];
            float side = k % 2 == 0 ? 16f : -16f;
            keys.Add(new Vector3(p.x + side, surface + 24f, p.z - 18f));
            looks.Add(new Vector3(p.x, surface, p.z + 10f));
            surface += p.bridges[0].rise;
        }
        var f = finish.Transform.Position;
        keys.Add(new Vector3(f.X + 6f, surface + LevelGeometry.FinishLift + 20f, f.Z - 40f));
        looks.Add(new Vector3(f.X, surface + LevelGeometry.FinishLift, f.Z + 6f));
        fly.path = keys.ToArray();
        fly.lookAt = looks.ToArray();

        var canvas = UiBuilder.CreateCanvas("Intro Canvas", 10);
        canvas.Transform.SetParent(intro.Transform, false);
        var band = UiBuilder.CreateImage(canvas.Transform, "Caption Band", new Color(0.04f, 0.07f, 0.2f, 0.55f), ImageShape.Rounded);
        band.CornerRadius = 50f;
        band.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(1000f, 260f));
        var caption = UiBuilder.CreateText(band.Transform, "Caption", IntroLines[0], 64f);
        caption.Rect().Stretch(40f, 20f, 40f, 20f);
        caption.AutoShrink = true;
        var title = UiBuilder.CreateText(canvas.Transform, "Title", "BRICKSPAN", 130f);
        title.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(1000f, 180f));
        title.Color = Color.FromHex("#FFD23A");
        fly.caption = caption;
        fly.lines = IntroLines;
        _ = platforms;
        _ = levelCanvas;
        return intro;
    }
}
