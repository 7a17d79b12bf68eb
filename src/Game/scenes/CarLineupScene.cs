using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Every car template on one platform, three rows of ten, each under its template name and
/// painted in the four team colours in turn, with a short brick stack on its collector. A
/// developer's view kept out of the build list: open it with --scene CarLineup. The cars are
/// shown, not driven: their car components are switched off and their bodies held still.
/// </summary>
public static class CarLineupScene
{
    public const int Columns = 10, Rows = 3;
    public const float Spacing = 2.15f, RowDepth = 4.0f;
    public const int StackBricks = 3;
    /// <summary>Cars turn from facing the camera by this much, so their fronts and sides both show.</summary>
    public const float Yaw = 150f;

    public static readonly Vector3 LabelOffset = new(0f, 0.05f, -1.55f);
    public static readonly Vector3 CameraPosition = new(0f, 8.6f, -11.4f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 3.6f);

    public static void Build()
    {
        RenderSettings.Reset();
        CarTemplates.Register();

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraTarget);
        cam.AddComponent<Camera>().FieldOfView = 52f;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.LookRotation(RenderSettings.SunDirection);
        sun.AddComponent<Light>().Intensity = 0.8f;

        float width = Columns * Spacing + 1.6f, depth = Rows * RowDepth + 1.2f;
        BuildPlatform(new Vector3(0f, 0f, RowDepth), new Vector3(width, 0f, depth));

        var bricks = new Material[CarPaints.Count];
        for (int c = 0; c < bricks.Length; c++) bricks[c] = new Material("Lineup Brick " + c, CarPaints.BodyColors[c]);

        var all = CarTemplates.All;
        for (int i = 0; i < all.Count; i++)
        {
            int row = i / Columns, col = i % Columns;
            var at = new Vector3((col - (Columns - 1) * 0.5f) * Spacing, 0f, row * RowDepth);
            var car = EngineObject.Instantiate(all[i], at, MathX.Euler(0, Yaw, 0));
            Show(car, i % CarPaints.Count, bricks);
        }
    }

    /// <summary>Paints a car in its own copy of the paint, stacks a few bricks and keeps the car still.</summary>
    internal static void Show(GameObject car, int colour, Material[] bricks)
    {
        var enemy = car.GetComponent<Enemy>()!;
        foreach (var c in car.GetComponents<BaseCar>()) c.Enabled = false;
        var body = car.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        body.UseGravity = false;

        enemy.carModels[0].Material.SetTexture(Material.BaseMapProperty, CarPaints.Get(colour));

        for (int k = 0; k < StackBricks; k++)
            MeshRenderer.Create("Brick " + k, PrimitiveType.Cube, bricks[colour], enemy.collector,
                new Vector3(0, k * 0.3f, 0), new Vector3(0.62f, 0.36f, 0.2f), MathX.Euler(90f, 0, 0));

        // The name stands on the lane in front of the car, where no car of the next row covers it.
        var plate = new GameObject(car.Name + " Name");
        plate.Transform.Position = car.Transform.Position + LabelOffset;
        UiBuilder.CreateWorldLabel(plate.Transform, car.Name, CarPaints.BodyColors[colour], height: 0f, fontSize: 44f);
    }

    private static void BuildPlatform(Vector3 centre, Vector3 size)
    {
        var root = new GameObject("Platform");
        root.Transform.Position = centre;
        MeshRenderer.Create("Top", PrimitiveType.Cube, new Material("Lineup Top", Color.FromHex("#E4E1DA")), root.Transform,
            new Vector3(0, -0.15f, 0), new Vector3(size.X, 0.3f, size.Z));
        var rim = MeshRenderer.Create("Rim", PrimitiveType.Cube, new Material("Lineup Rim", Color.FromHex("#A3AEC2")), root.Transform,
            new Vector3(0, -0.55f, 0), new Vector3(size.X + 0.35f, 0.6f, size.Z + 0.35f));
        rim.ReceiveShadows = false;
        // A pale lane under each row, so the rows read as a display line.
        for (int r = 0; r < Rows; r++)
            MeshRenderer.Create("Lane " + r, PrimitiveType.Cube, new Material("Lineup Lane", Color.FromHex("#D2D7E2")), root.Transform,
                new Vector3(0, 0.005f, r * RowDepth - centre.Z), new Vector3(size.X - 0.8f, 0.01f, 2.6f));
    }
}
