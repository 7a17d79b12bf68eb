using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The templates of the level world built from primitives and registered by name, so level files
/// can name them: grid and stacked bricks, the three power objects, the bonus door and the faint
/// outline of an empty bridge tile. Also the materials of the team-coloured bricks.
/// </summary>
public static class LevelTemplates
{
    public const string GridBrick = "GridBrick";
    public const string StackBrick = "StackBrick";
    public const string DestroyPower = "DestroyPower";
    public const string NonDestroyPower = "NonDestroyPower";
    public const string FreezePowerName = "FreezePower";
    public const string DestroyEffect = "DestroyEffect";
    public const string NonDestroyEffect = "NonDestroyEffect";
    public const string BonusDoor = "BonusDoor";
    public const string BridgeTileSlot = "BridgeTileSlot";

    /// <summary>Footprint and height of a grid brick lying on a platform.</summary>
    public static readonly Vector3 GridBrickSize = new(2.4f, 0.6f, 1.3f);
    /// <summary>A brick in a car's stack (a bridge tile takes its own scale when laid).</summary>
    public static readonly Vector3 StackBrickSize = new(1.4f, 0.32f, 0.8f);

    private static readonly Color DestroyColor = Color.FromHex("#2B2D42");
    private static readonly Color DestroyGlow = Color.FromHex("#FF4D2E");
    private static readonly Color NonDestroyColor = Color.FromHex("#B14CFF");
    private static readonly Color FreezeColor = Color.FromHex("#9BE7FF");
    private static readonly Color DoorFrameColor = Color.FromHex("#FFFFFF");
    private static readonly Color DoorPanelColor = new(0.35f, 0.95f, 0.55f, 0.38f);
    private static readonly Color DoorLabelColor = Color.FromHex("#FFE14D");
    private static readonly Color TileSlotColor = new(1f, 1f, 1f, 0.28f);

    // Bricks and power objects lie on the surface their origin is put on: the meshes stand on their base.
    private static readonly Lazy<Mesh> StandingCube = new(() => Standing(Mesh.Cube));
    private static readonly Lazy<Mesh> StandingSphere = new(() => Standing(Mesh.Sphere));
    private static readonly Lazy<Mesh> StandingCapsule = new(() => Standing(Mesh.Capsule));

    private static Mesh Standing(Mesh mesh)
    {
        var positions = mesh.Positions.ToArray();
        float lift = -mesh.BoundsMin.Y;
        for (int i = 0; i < positions.Length; i++) positions[i].Y += lift;
        return new Mesh("Standing" + mesh.Name, positions, mesh.Normals.ToArray(), mesh.Uvs.ToArray(), mesh.Indices.ToArray());
    }

    private static int _registered;

    /// <summary>Registers every template of the level world (once per process; later calls do nothing).</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref _registered, 1) != 0) return;
        Templates.Register(new Template(GridBrick, BuildGridBrick));
        Templates.Register(new Template(StackBrick, BuildStackBrick));
        Templates.Register(new Template(DestroyPower, () => BuildPower(DestroyPower, PowerType.Destroy)));
        Templates.Register(new Template(NonDestroyPower, () => BuildPower(NonDestroyPower, PowerType.NonDestroy)));
        Templates.Register(new Template(FreezePowerName, () => BuildPower(FreezePowerName, PowerType.Freeze)));
        Templates.Register(new Template(DestroyEffect, () => BuildPowerEffect(DestroyEffect, DestroyGlow)));
        Templates.Register(new Template(NonDestroyEffect, () => BuildPowerEffect(NonDestroyEffect, NonDestroyColor)));
        Templates.Register(new Template(BonusDoor, BuildDoor));
        Templates.Register(new Template(BridgeTileSlot, BuildTileSlot));
    }

    /// <summary>A fresh set of brick materials, one per team colour in colour-index order ("_BaseColor").</summary>
    public static Material[] CreateBrickMaterials()
    {
        var materials = new Material[TeamColors.All.Count];
        for (int i = 0; i < materials.Length; i++)
            materials[i] = new Material("Brick " + TeamColors.Names[i], TeamColors.All[i]);
        return materials;
    }

    /// <summary>The icy look of a frozen car's bodies.</summary>
    public static Material CreateFreezeMaterial()
        => new("Freeze", FreezeColor) { EmissionColor = new Color(0.1f, 0.25f, 0.35f) };

    /// <summary>The plain white brick.</summary>
    public static Material CreateWhiteBrickMaterial() => new("WhiteBrick", Color.White);

    private static GameObject BuildGridBrick()
    {
        var go = new GameObject(GridBrick) { Tag = TAGS.Brick, Layer = GameLayers.Brick };
        go.Transform.LocalScale = GridBrickSize;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = StandingCube.Value;
        renderer.SharedMaterial = new Material("GridBrick", Color.White);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.5f, 0f);
        var brick = go.AddComponent<Brick>();
        brick.myColor = GameColors.None;
        return go;
    }

    private static GameObject BuildStackBrick()
    {
        var go = new GameObject(StackBrick) { Tag = TAGS.Brick, Layer = GameLayers.Brick };
        go.Transform.LocalScale = StackBrickSize;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube;
        renderer.SharedMaterial = new Material("StackBrick", TeamColors.Blue);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        go.AddComponent<Brick>();
        return go;
    }

    /// <summary>
    /// A power object: its root carries the brick (renderer and trigger) and the power; a small
    /// emblem on top tells the kinds apart.
    /// </summary>
    private static GameObject BuildPower(string name, PowerType type)
    {
        var go = new GameObject(name);
        var renderer = go.AddComponent<MeshRenderer>();
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        Vector3 scale;
        switch (type)
        {
            case PowerType.Destroy:
                // A bomb: a dark ball with a glowing fuse.
                renderer.Mesh = StandingSphere.Value;
                box.Center = new Vector3(0f, 0.5f, 0f);
                renderer.SharedMaterial = new Material("DestroyPower", DestroyColor) { EmissionColor = new Color(0.25f, 0.04f, 0.02f) };
                scale = new Vector3(1.6f);
                MeshRenderer.Create("Fuse", PrimitiveType.Cylinder, new Material("Fuse", Color.FromHex("#8D6E63")),
                    go.Transform, new Vector3(0f, 1.02f, 0f), new Vector3(0.12f, 0.16f, 0.12f));
                MeshRenderer.Create("Spark", PrimitiveType.Sphere, new Material("Spark", Color.FromHex("#FFD23A")) { EmissionColor = DestroyGlow },
                    go.Transform, new Vector3(0f, 1.2f, 0f), new Vector3(0.24f));
                break;
            case PowerType.NonDestroy:
                // A shield: a tall purple capsule with a white band.
                renderer.Mesh = StandingCapsule.Value;
                box.Center = new Vector3(0f, 1f, 0f);
                box.Size = new Vector3(1f, 2f, 1f);
                renderer.SharedMaterial = new Material("NonDestroyPower", NonDestroyColor) { EmissionColor = new Color(0.2f, 0.06f, 0.3f) };
                scale = new Vector3(1.2f, 0.8f, 1.2f);
                MeshRenderer.Create("Band", PrimitiveType.Cylinder, new Material("Band", Color.White) { EmissionColor = new Color(0.3f, 0.3f, 0.3f) },
                    go.Transform, new Vector3(0f, 1f, 0f), new Vector3(1.08f, 0.16f, 1.08f));
                break;
            default:
                // An ice crystal: a tall pale block turned on its edge.
                renderer.Mesh = StandingCube.Value;
                box.Center = new Vector3(0f, 0.5f, 0f);
                renderer.SharedMaterial = new Material("FreezePower", FreezeColor) { EmissionColor = new Color(0.15f, 0.3f, 0.4f) };
                scale = new Vector3(1.1f, 1.8f, 1.1f);
                go.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, 0f, 0f);
                // Two smaller shards leaning out of its foot make it read as a crystal, not a block.
                var shard = new Material("Shard", Color.FromHex("#E0F7FF")) { EmissionColor = new Color(0.2f, 0.35f, 0.45f) };
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var r = MeshRenderer.Create("Shard", PrimitiveType.Cube, shard, go.Transform,
                        new Vector3(side * 0.55f, 0.22f, 0f), new Vector3(0.45f, 0.5f, 0.45f));
                    r.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, -side * 0.45f);
                    r.CastShadow = true;
                }
                break;
        }
        go.Transform.LocalScale = scale;
        renderer.CastShadow = true;
        go.AddComponent<Brick>();
        if (type == PowerType.Freeze)
        {
            var freeze = go.AddComponent<FreezePower>();
            freeze.scaleMax = scale * 1.15f;
            freeze.scaleMin = scale * 0.9f;
            freeze.time = 0.5f;
        }
        else
        {
            var power = go.AddComponent<PowerObject>();
            power.type = type;
            power.scaleMax = scale * 1.15f;
            power.scaleMin = scale * 0.9f;
            power.time = 0.5f;
            power.ParticleObject = Templates.Get(type == PowerType.Destroy ? DestroyEffect : NonDestroyEffect);
        }
        return go;
    }

    /// <summary>
    /// The glow around a car holding a timed power: a ring of sparks in the power's colour rising
    /// round the car's body and following it; it blinks out before the power ends.
    /// </summary>
    private static GameObject BuildPowerEffect(string name, Color color)
    {
        var go = new GameObject(name);
        var sparks = go.AddComponent<ParticleEffect>();
        sparks.Preset = ParticlePreset.Aura;
        sparks.StartColor = color;
        sparks.ShapeRadius = 1.7f;
        sparks.RateOverTime = 70f;
        sparks.StartSize = 0.42f;
        sparks.StartSpeed = 1.6f;
        sparks.StartLifetime = 0.9f;
        sparks.MaxParticles = 160;
        sparks.PlayOnAwake = true;
        go.AddComponent<AutoDestroy>();
        return go;
    }

    /// <summary>An arch over the bridge entrance with a see-through panel and the floating number.</summary>
    private static GameObject BuildDoor()
    {
        var go = new GameObject(BonusDoor);
        var frame = new Material("DoorFrame", DoorFrameColor);
        var t = go.Transform;
        MeshRenderer.Create("PostLeft", PrimitiveType.Cube, frame, t, new Vector3(-2.1f, 1.6f, 0f), new Vector3(0.3f, 3.2f, 0.3f));
        MeshRenderer.Create("PostRight", PrimitiveType.Cube, frame, t, new Vector3(2.1f, 1.6f, 0f), new Vector3(0.3f, 3.2f, 0.3f));
        MeshRenderer.Create("Lintel", PrimitiveType.Cube, frame, t, new Vector3(0f, 3.3f, 0f), new Vector3(4.5f, 0.3f, 0.3f));
        var panel = MeshRenderer.Create("Panel", PrimitiveType.Cube, new Material("DoorPanel", DoorPanelColor) { DoubleSided = true },
            t, new Vector3(0f, 1.6f, 0f), new Vector3(3.9f, 3.2f, 0.06f));
        panel.ReceiveShadows = false;
        var label = new GameObject("Label");
        label.Transform.SetParent(t, false);
        label.Transform.LocalPosition = new Vector3(0f, 4.4f, 0f);
        var text = label.AddComponent<TextMesh3D>();
        text.CharacterSize = 1.4f;
        text.Color = DoorLabelColor;
        text.FaceCamera = true;
        var door = go.AddComponent<Door>();
        door.TextMesh = text;
        return go;
    }

    private static GameObject BuildTileSlot()
    {
        var r = MeshRenderer.Create(BridgeTileSlot, PrimitiveType.Cube, new Material("TileSlot", TileSlotColor),
            localScale: new Vector3(Bridge.TileScale.X, 0.04f, Bridge.TileScale.Z));
        r.ReceiveShadows = false;
        return r.GameObject;
    }
}
