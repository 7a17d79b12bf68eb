using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The car templates "Car00".."Car29", built from <see cref="CarDesigns.All"/>. Each car is, in
/// child order: the model (its painted body first), the left and right front wheels (separate
/// transforms so they can steer; the right one rests turned 180 degrees), the two rear wheels,
/// the collector on its back, the centre-of-mass marker, the name anchor and the parts (arrow,
/// tire trails). The root, on the "Car" layer, has a rigid body set up as a car (only code turns
/// it), a capsule collider along the car, and both a <see cref="Car"/> and an
/// <see cref="Enemy"/>; the level keeps the one it drives.
/// </summary>
public static class CarTemplates
{
    public const int Count = 30;

    /// <summary>
    /// The paint material every car body shares: give it a paint under "_BaseMap" and every car
    /// wearing it changes together (the player's car and the garage do that). An opponent paints
    /// its own copy instead.
    /// </summary>
    public static readonly Material SharedPaint = new("Car Paint") { MainTexture = CarPaints.Get(0) };

    private static readonly Lazy<Template[]> Built = new(CreateAll);
    private static readonly Dictionary<string, CarSketch> Sketches = new(StringComparer.Ordinal);

    /// <summary>The thirty templates in catalogue order.</summary>
    public static IReadOnlyList<Template> All => Built.Value;

    public static string NameOf(int index) => CarDesigns.NameOf(index);

    /// <summary>Makes the templates known to the engine by name (repeat calls are harmless).</summary>
    public static void Register()
    {
        foreach (var t in Built.Value) Templates.Register(t);
    }

    private static Template[] CreateAll()
    {
        var designs = CarDesigns.All;
        var all = new Template[designs.Count];
        for (int i = 0; i < designs.Count; i++)
        {
            var d = designs[i];
            all[i] = new Template(d.Name, () => Build(SketchOf(d)));
        }
        return all;
    }

    internal static CarSketch SketchOf(CarDesign d)
    {
        lock (Sketches)
        {
            if (!Sketches.TryGetValue(d.Name, out var s)) Sketches[d.Name] = s = CarBodies.Sketch(d);
            return s;
        }
    }

    private static readonly Dictionary<string, Mesh> BodyMeshes = new(StringComparer.Ordinal);

    private static Mesh BodyMesh(CarSketch s)
    {
        lock (BodyMeshes)
        {
            if (!BodyMeshes.TryGetValue(s.Design.Name, out var m))
                BodyMeshes[s.Design.Name] = m = Mesh.Combine(s.Design.Name + " Body", System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s.Paint));
            return m;
        }
    }

    private static GameObject Child(string name, Transform parent, Vector3 at, Quaternion? rot = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        if (rot is { } r) go.Transform.LocalRotation = r;
        return go;
    }

    private static GameObject Build(CarSketch s)
    {
        var d = s.Design;
        var root = new GameObject(d.Name) { Layer = GameLayers.Car };
        var t = root.Transform;

        // 0: the model; its first child wears the paint.
        var model = Child("Model", t, Vector3.Zero);
        MeshRenderer.Create("Body", BodyMesh(s), SharedPaint, model.Transform);
        foreach (var p in s.Details)
            MeshRenderer.Create(p.Name, p.Mesh, p.Material, model.Transform, p.Position, p.Scale, p.Rotation);

        // 1-4: wheels.
        float axle = d.Length * 0.5f - d.AxleInset;
        float track = s.SideX + d.WheelOut - d.WheelWidth * 0.5f + 0.02f;
        if (d.Style is BodyStyle.Buggy or BodyStyle.Racer) track = d.Width * 0.5f - d.WheelWidth * 0.5f + d.WheelOut;
        Wheel("Front Wheel L", t, new Vector3(-track, d.WheelRadius, axle), d, false);
        Wheel("Front Wheel R", t, new Vector3(track, d.WheelRadius, axle), d, true);
        Wheel("Rear Wheel L", t, new Vector3(-track, d.WheelRadius, -axle), d, false);
        Wheel("Rear Wheel R", t, new Vector3(track, d.WheelRadius, -axle), d, false);

        // 5: the collector, 6: the centre of mass (low, between the axles), 7: the name anchor.
        Child("Collector", t, s.Collector);
        Child("Center Of Mass", t, new Vector3(0, d.WheelRadius * 0.7f, 0));
        Child("Name Anchor", t, new Vector3(0, s.Top + 0.7f, 0));

        // 8: the parts.
        var parts = Child("Car Parts", t, Vector3.Zero);
        var cp = parts.AddComponent<CarParts>();
        cp.arrow = BuildArrow(parts.Transform, s.Top + 1.1f);
        cp.trailTireEffect = BuildTrails(parts.Transform, track, axle, d);

        var body = root.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        capsule.Radius = MathF.Min(d.Width * 0.5f, 0.6f);
        capsule.Height = MathF.Max(d.Length, 2f * capsule.Radius + 0.01f);
        capsule.Center = new Vector3(0, capsule.Radius, 0);
        CarBody.Configure(root);
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = MathF.Max(d.Length, d.Width) * 0.55f;

        var car = root.AddComponent<Car>();
        var enemy = root.AddComponent<Enemy>();
        car.EditCar();
        enemy.EditCar();
        return root;
    }

    private static void Wheel(string name, Transform car, Vector3 at, CarDesign d, bool restsTurned)
    {
        // The right front wheel rests turned half round, so its outside is its local -X like the left ones'.
        var pivot = Child(name, car, at, restsTurned ? MathX.Euler(0, 180f, 0) : null);
        float outward = at.X < 0 || restsTurned ? -1f : 1f;
        float r = d.WheelRadius, w = d.WheelWidth;
        var side = MathX.Euler(0, 0, 90f);
        MeshRenderer.Create("Tyre", PrimitiveType.Cylinder, CarKit.Tyre, pivot.Transform, Vector3.Zero, new Vector3(2 * r, w * 0.5f, 2 * r), side);
        MeshRenderer.Create("Rim", PrimitiveType.Cylinder, CarKit.Trim(d.Rim), pivot.Transform, new Vector3(outward * w * 0.5f, 0, 0), new Vector3(r * 1.15f, 0.012f, r * 1.15f), side);
        MeshRenderer.Create("Hub", PrimitiveType.Cylinder, CarKit.Plastic, pivot.Transform, new Vector3(outward * (w * 0.5f + 0.012f), 0, 0), new Vector3(r * 0.4f, 0.012f, r * 0.4f), side);
    }

    /// <summary>
    /// A chevron floating over the car; hidden until the car has a bridge to point at. It is drawn
    /// pointing along its local up axis, standing: the car lays it flat (a quarter turn about x)
    /// and turns it towards the bridge.
    /// </summary>
    private static GameObject BuildArrow(Transform parts, float height)
    {
        var arrow = Child("Arrow", parts, new Vector3(0, height, 0));
        MeshRenderer.Create("Shaft", PrimitiveType.Cube, CarKit.Arrow, arrow.Transform, new Vector3(0, -0.3f, 0), new Vector3(0.3f, 0.8f, 0.1f));
        MeshRenderer.Create("Head L", PrimitiveType.Cube, CarKit.Arrow, arrow.Transform, new Vector3(-0.2f, 0.25f, 0), new Vector3(0.2f, 0.7f, 0.1f), MathX.Euler(0, 0, -40f));
        MeshRenderer.Create("Head R", PrimitiveType.Cube, CarKit.Arrow, arrow.Transform, new Vector3(0.2f, 0.25f, 0), new Vector3(0.2f, 0.7f, 0.1f), MathX.Euler(0, 0, 40f));
        arrow.SetActive(false);
        return arrow;
    }

    /// <summary>Soft trails behind the rear tyres; switched on by the speed-up booster.</summary>
    private static GameObject BuildTrails(Transform parts, float track, float axle, CarDesign d)
    {
        var trails = Child("Tire Trails", parts, Vector3.Zero);
        foreach (float x in (ReadOnlySpan<float>)[-track, track])
        {
            var fx = Child("Trail", trails.Transform, new Vector3(x, 0.08f, -axle - d.WheelRadius)).AddComponent<ParticleEffect>();
            fx.Preset = ParticlePreset.Trail;
            fx.StartColor = new Color(1f, 1f, 1f, 0.7f);
            fx.PlayOnAwake = true;
        }
        trails.SetActive(false);
        return trails;
    }
}
