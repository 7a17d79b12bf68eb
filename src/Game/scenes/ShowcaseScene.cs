/*
 * Builds one demonstration scene in code and keeps it moving. Build sets the camera and sun, lays
 * the platforms, bridge and clouds, places rows of primitives, bricks and effects, then adds the
 * car and finally the UI. Afterwards three components carry the motion: CircleDrive moves the car
 * round the brick field, Drift slides the clouds, and Director swaps paint, animates bricks and
 * fires bursts on its own clocks. Build hands Director the objects it works on, so they must exist
 * before it is set up. Positions come partly from Layout and partly from literals that depend on
 * it, so check both when moving something.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using static TeamColors;

/// <summary>
/// A scene that shows every drawing feature of the engine on one floating platform (kept out of
/// the build list; open it with --scene Showcase). The camera looks along +Z from behind and
/// above, so +X is on the right of the picture. The smoke test reads known pixels of it: keep
/// <see cref="Layout"/> in step with .ci/check_shot.py.
/// </summary>
public static partial class ShowcaseScene
{
    /// <summary>Where things stand (the smoke test's expectations follow from these).</summary>
    public static class Layout
    {
        public static readonly Vector3 CameraPosition = new(0f, 8.5f, -15.5f);
        public static readonly Vector3 CameraTarget = new(0f, 0f, 4.5f);
        public const float FieldOfView = 60f;
        /// <summary>
        /// Half sizes, measured from the platform's centre; Build doubles them for BuildPlatform,
        /// giving a top 9 wide and 14 long.
        /// </summary>
        public const float PlatformHalfWidth = 4.5f, PlatformHalfLength = 7f;
        public const float FrontRowZ = -5f;
        /// <summary>
        /// Read by the same index as the primitive kinds and scales in Build, so it needs at least
        /// four entries.
        /// </summary>
        public static readonly float[] FrontRowX = [-3f, -1f, 1f, 3f];
        /// <summary>
        /// The middle of the brick field, whose rows run from z 0.6 to 3.0. With the radius of 3.2
        /// the car's centre stays between z -1.4 and 5.0, clear of the second row at -2.5 and the
        /// totem at 5.6.
        /// </summary>
        public static readonly Vector3 CarCircleCentre = new(0f, 0f, 1.8f);
        public const float CarCircleRadius = 3.2f;
    }

    public static void Build()
    {
        RenderSettings.Reset();
        var team = new[] { Blue, Red, Yellow, Green };
        // Same colour order as team. These materials are used again for the bridge tiles, the
        // bricks and the totem, so editing one here recolours several objects.
        var mats = new[] { new Material("Blue", Blue), new Material("Red", Red), new Material("Yellow", Yellow), new Material("Green", Green) };

        // Camera and sun.
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = Layout.CameraPosition;
        cam.Transform.LookAt(Layout.CameraTarget);
        cam.AddComponent<Camera>().FieldOfView = Layout.FieldOfView;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.LookRotation(new Vector3(0.45f, -0.8f, 0.4f));
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.78f;

        BuildPlatform("Platform", Vector3.Zero, new Vector3(Layout.PlatformHalfWidth * 2, 0, Layout.PlatformHalfLength * 2));
        BuildPlatform("Far Platform", new Vector3(0f, -1f, 21f), new Vector3(10f, 0, 8f));
        // The far platform's near edge is at z = 21 - 4 = 17, so the length is 17 less the main
        // platform's half length, here 10. Moving the far platform means changing the 17 too.
        BuildBridge(new Vector3(0f, -0.5f, Layout.PlatformHalfLength), 17f - Layout.PlatformHalfLength, mats[0]);
        BuildClouds();

        // Front row: every primitive, one team colour each.
        var kinds = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule };
        var scales = new[] { new Vector3(1.1f), new Vector3(1.2f), new Vector3(1f, 0.6f, 1f), new Vector3(0.9f, 0.65f, 0.9f) };
        for (int i = 0; i < 4; i++)
        {
            // Finds the centre height that stands each shape on y = 0. Cylinder and capsule meshes
            // are two units tall, so half their height is the Y scale itself; cube and sphere are
            // one unit tall. The cylinder at 0.6 gets 0.6, the cube at 1.1 gets 0.55.
            float h = kinds[i] switch { PrimitiveType.Cylinder or PrimitiveType.Capsule => scales[i].Y, _ => scales[i].Y * 0.5f };
            var r = MeshRenderer.Create(kinds[i].ToString(), kinds[i], mats[i], null,
                new Vector3(Layout.FrontRowX[i], h, Layout.FrontRowZ), scales[i]);
            r.GameObject.AddComponent<BlobShadow>().Radius = 0.75f;
        }

        // Second row: texture swap, colour tween, a textured sign (quad) and a striped pad (plane).
        var paints = new Texture[TeamColors.All.Count];
        for (int i = 0; i < paints.Length; i++) paints[i] = TextureLibrary.Get(GameTextures.CarPaintName(i));
        // The cube has a material of its own because Director changes the texture on the shared
        // material; a material used elsewhere would change those objects as well.
        var swap = MeshRenderer.Create("Paint Cube", PrimitiveType.Cube, new Material("Paint") { MainTexture = paints[0] }, null,
            new Vector3(-3f, 0.55f, -2.5f), new Vector3(1.1f));
        swap.GameObject.AddComponent<BlobShadow>().Radius = 0.75f;
        // Director looks this component up on the cube to play the flash at each swap; without it
        // the paint still changes, but with no flash.
        swap.GameObject.AddComponent<ProceduralAnimation>();

        var tweened = MeshRenderer.Create("Tween Sphere", PrimitiveType.Sphere, mats[2], null, new Vector3(-1f, 0.6f, -2.5f), new Vector3(1.2f));
        // A loop count of -1 repeats without end, and Yoyo runs every second pass backwards, so
        // the colour goes to red in 1.2 s and back in another 1.2 s.
        tweened.Material.TweenColor(Red, Material.BaseColorProperty, 1.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        tweened.GameObject.AddComponent<BlobShadow>().Radius = 0.75f;

        var checker = Texture.Checker(64, 8, Color.White, Color.FromHex("#5B6B8C"));
        var sign = MeshRenderer.Create("Sign", PrimitiveType.Quad, new Material("Sign") { MainTexture = checker, DoubleSided = true }, null,
            new Vector3(1f, 0.75f, -2.5f), new Vector3(1.2f, 1.2f, 1f));
        MeshRenderer.Create("Sign Post", PrimitiveType.Cylinder, new Material("Post", Color.FromHex("#8B93A7")), null,
            new Vector3(1f, 0.08f, -2.45f), new Vector3(0.08f, 0.08f, 0.08f));
        sign.GameObject.AddComponent<ProceduralAnimation>().PlayOnStart = ProceduralAnimation.Bob;

        var stripes = Texture.Stripes(64, 4, Color.FromHex("#FFD23A"), Color.FromHex("#3B3F4C"));
        MeshRenderer.Create("Pad", PrimitiveType.Plane, new Material("Pad") { MainTexture = stripes }, null,
            new Vector3(3f, 0.01f, -2.5f), new Vector3(0.13f, 1f, 0.13f));
        // Lies 0.01 above the pad, so the two flat surfaces don't flicker against each other at
        // the same depth.
        MeshRenderer.Create("Disc", PrimitiveType.Disc, new Material("Disc", Color.White), null,
            new Vector3(3f, 0.02f, -2.5f), new Vector3(0.6f, 1f, 0.6f));

        // The brick field in the middle: one instanced batch per colour.
        var bricks = new List<ProceduralAnimation>();
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
            {
                // The sum of row and column gives diagonal bands of colour: row 1, column 3 makes
                // 4 % 4 = 0, blue. Neighbours along a row or column therefore differ.
                var b = MeshRenderer.Create($"Brick {row}-{col}", PrimitiveType.Cube, mats[(row + col) % 4], null,
                    new Vector3(-1.35f + col * 0.9f, 0.13f, 0.6f + row * 0.8f), new Vector3(0.7f, 0.25f, 0.42f));
                bricks.Add(b.GameObject.AddComponent<ProceduralAnimation>());
            }

        // Effects along the back edge.
        var confetti = Effect("Confetti", ParticlePreset.Confetti, new Vector3(2.8f, 0.4f, 5.2f), Color.White);
        var puff = Effect("Puff", ParticlePreset.Puff, new Vector3(-2.8f, 0.4f, 5.2f), new Color(1f, 1f, 1f, 0.85f));
        var totem = MeshRenderer.Create("Totem", PrimitiveType.Cylinder, mats[3], null, new Vector3(0f, 0.6f, 5.6f), new Vector3(0.6f, 0.6f, 0.6f));
        totem.GameObject.AddComponent<BlobShadow>().Radius = 0.5f;
        var aura = Effect("Aura", ParticlePreset.Aura, new Vector3(0f, 0.1f, 5.6f), new Color(0.55f, 1f, 0.6f, 0.9f));
        aura.Play();

        var label = new GameObject("Label");
        label.Transform.Position = new Vector3(0f, 2.6f, 6.2f);
        var text = label.AddComponent<TextMesh3D>();
        text.Text = "SHOWCASE";
        text.CharacterSize = 0.9f;
        text.Color = Color.White;

        // Must come before BuildUi, which finds the car by the name "Car" to hang its label on;
        // otherwise the label goes to a fixed anchor.
        var car = BuildCar("Car", team[0], team[1]);

        var director = new GameObject("Showcase Director").AddComponent<Director>();
        director.Paint = swap;
        director.Paints = paints;
        director.Bricks = bricks;
        director.Confetti = confetti;
        director.Puff = puff;
        director.Car = car;

        // Runs last, once the objects it looks up are in the scene.
        BuildUi();
    }

    /// <summary>
    /// Creates an effect and sets its look without playing it; starting it is up to the caller.
    /// </summary>
    private static ParticleEffect Effect(string name, ParticlePreset preset, Vector3 at, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var fx = go.AddComponent<ParticleEffect>();
        fx.Preset = preset;
        fx.StartColor = color;
        return fx;
    }

    /// <summary>A floating platform: a light top over a slightly larger, darker rim, and a deep underside.</summary>
    private static void BuildPlatform(string name, Vector3 topCentre, Vector3 size)
    {
        var root = new GameObject(name);
        root.Transform.Position = topCentre;
        var top = new Material(name + " Top", Color.FromHex("#DEDBD3"));
        var rim = new Material(name + " Rim", Color.FromHex("#A3AEC2"));
        var under = new Material(name + " Under", Color.FromHex("#7C879E"));
        // The root sits at the surface, so the parts hang below it: the top spans 0 to -0.3, the
        // rim -0.25 to -0.85 and the underside -0.85 to -2.35. Top and rim overlap by 0.05, which
        // leaves no gap. Only X and Z of size are used.
        MeshRenderer.Create("Top", PrimitiveType.Cube, top, root.Transform, new Vector3(0, -0.15f, 0), new Vector3(size.X, 0.3f, size.Z));
        var rimR = MeshRenderer.Create("Rim", PrimitiveType.Cube, rim, root.Transform, new Vector3(0, -0.55f, 0), new Vector3(size.X + 0.35f, 0.6f, size.Z + 0.35f));
        rimR.ReceiveShadows = false;
        var u = MeshRenderer.Create("Under", PrimitiveType.Cube, under, root.Transform, new Vector3(0, -1.6f, 0), new Vector3(size.X - 0.6f, 1.5f, size.Z - 0.6f));
        u.ReceiveShadows = false;
    }

    /// <summary>A narrow bridge with low side walls: the first tiles laid, the rest faint outlines.</summary>
    private static void BuildBridge(Vector3 start, float length, Material laid)
    {
        var root = new GameObject("Bridge");
        root.Transform.Position = start;
        var deck = new Material("Bridge Deck", Color.FromHex("#C9D1DE"));
        var wall = new Material("Bridge Wall", Color.FromHex("#E9EDF3"));
        var ghost = new Material("Tile Outline", new Color(1f, 1f, 1f, 0.35f));
        // The root stands at the near end of the bridge and boxes are placed by their centres,
        // hence half the length along Z. The deck's upper face is at local y = 0.
        MeshRenderer.Create("Deck", PrimitiveType.Cube, deck, root.Transform, new Vector3(0, -0.1f, length * 0.5f), new Vector3(1.6f, 0.2f, length));
        MeshRenderer.Create("Wall L", PrimitiveType.Cube, wall, root.Transform, new Vector3(-0.9f, 0.1f, length * 0.5f), new Vector3(0.2f, 0.45f, length));
        MeshRenderer.Create("Wall R", PrimitiveType.Cube, wall, root.Transform, new Vector3(0.9f, 0.1f, length * 0.5f), new Vector3(0.2f, 0.45f, length));
        // One tile per 0.55 units, rounded down so none hangs over the end: a length of 10 gives
        // 18 tiles, the last ending at 9.875. Tiles are 0.45 long, which leaves gaps of 0.1.
        int tiles = (int)(length / 0.55f);
        for (int i = 0; i < tiles; i++)
        {
            // Integer division: of 18 tiles the first 9 are laid, and an odd count would give the
            // extra tile to the outlines.
            bool isLaid = i < tiles / 2;
            MeshRenderer.Create($"Tile {i}", PrimitiveType.Cube, isLaid ? laid : ghost, root.Transform,
                new Vector3(0, 0.06f, 0.3f + i * 0.55f), new Vector3(1.4f, 0.12f, 0.45f));
        }
    }

    /// <summary>Soft clouds drifting in the void under the platforms.</summary>
    private static void BuildClouds()
    {
        var cloud = new Material("Cloud", new Color(1f, 1f, 1f, 0.55f)) { Unlit = true };
        var spots = new[] { new Vector3(-9f, -9f, 4f), new Vector3(8f, -11f, 12f), new Vector3(-4f, -13f, 26f), new Vector3(10f, -8f, -4f), new Vector3(-12f, -10f, 18f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var c = MeshRenderer.Create($"Cloud {i}", PrimitiveType.Sphere, cloud, null, spots[i], new Vector3(7f, 1.6f, 4f));
            // Speeds rise from 0.3 to 0.7 across the five clouds, so they don't move as one block.
            c.GameObject.AddComponent<Drift>().Speed = 0.3f + 0.1f * i;
        }
    }

    /// <summary>A small car of boxes and cylinders with a brick stack on its back.</summary>
    private static GameObject BuildCar(string name, Color paint, Color stripe)
    {
        // The car's origin is on the ground between the wheels, and its nose points along local
        // +Z. Parts are children of this root, so CircleDrive only has to move the root.
        var root = new GameObject(name);
        var t = root.Transform;
        var body = new Material("Car Body") { MainTexture = GameTextures.CarPaint(paint, Color.White) };
        var bodyPlain = new Material("Car Paint", paint);
        var glass = new Material("Car Glass", Color.FromHex("#1D2A4D"));
        var tyre = new Material("Tyre", Color.FromHex("#2A2D36"));
        var hub = new Material("Hub", Color.FromHex("#D9DEE8"));
        var light = new Material("Head Light", Color.FromHex("#FFF6C8")) { EmissionColor = new Color(0.4f, 0.35f, 0.2f) };

        MeshRenderer.Create("Body", PrimitiveType.Cube, body, t, new Vector3(0, 0.38f, 0), new Vector3(1.05f, 0.4f, 1.75f));
        MeshRenderer.Create("Bumper", PrimitiveType.Cube, bodyPlain, t, new Vector3(0, 0.28f, 0.9f), new Vector3(0.95f, 0.22f, 0.14f));
        MeshRenderer.Create("Glass", PrimitiveType.Cube, glass, t, new Vector3(0, 0.73f, 0.12f), new Vector3(0.86f, 0.32f, 0.78f));
        MeshRenderer.Create("Roof", PrimitiveType.Cube, bodyPlain, t, new Vector3(0, 0.91f, 0.1f), new Vector3(0.9f, 0.07f, 0.84f));
        MeshRenderer.Create("Light L", PrimitiveType.Cube, light, t, new Vector3(-0.33f, 0.42f, 0.88f), new Vector3(0.2f, 0.1f, 0.05f));
        MeshRenderer.Create("Light R", PrimitiveType.Cube, light, t, new Vector3(0.33f, 0.42f, 0.88f), new Vector3(0.2f, 0.1f, 0.05f));

        var wheels = new List<Transform>();
        // The two front wheels must stay first, because CircleDrive steers the entries with an
        // index below 2.
        foreach (var (x, z) in new[] { (-0.55f, 0.55f), (0.55f, 0.55f), (-0.55f, -0.55f), (0.55f, -0.55f) })
        {
            var pivot = new GameObject(z > 0 ? "Front Wheel" : "Rear Wheel");
            pivot.Transform.SetParent(t, false);
            // The pivot's height equals the wheel radius, half the tyre's 0.44 diameter, so the
            // tyre just touches the ground. CircleDrive turns the pivot, and tyre and hub follow.
            pivot.Transform.LocalPosition = new Vector3(x, 0.22f, z);
            // A cylinder stands along Y; the quarter turn about Z lays its axis along X, as an
            // axle runs.
            MeshRenderer.Create("Tyre", PrimitiveType.Cylinder, tyre, pivot.Transform, Vector3.Zero, new Vector3(0.44f, 0.09f, 0.44f), MathX.Euler(0, 0, 90));
            // Placed on the outer side by the sign of x, and slightly further out than the tyre's
            // face so that it shows.
            MeshRenderer.Create("Hub", PrimitiveType.Cylinder, hub, pivot.Transform, new Vector3(x > 0 ? 0.1f : -0.1f, 0, 0), new Vector3(0.22f, 0.02f, 0.22f), MathX.Euler(0, 0, 90));
            wheels.Add(pivot.Transform);
        }

        // The stack on the back: bricks of the car's colour.
        var brick = new Material("Stack Brick", paint);
        for (int i = 0; i < 4; i++)
            MeshRenderer.Create($"Stack {i}", PrimitiveType.Cube, brick, t, new Vector3(0, 0.72f + i * 0.24f, -0.55f), new Vector3(0.62f, 0.2f, 0.36f));

        root.AddComponent<BlobShadow>().Radius = 1.1f;
        var trail = new GameObject("Trail");
        trail.Transform.SetParent(t, false);
        trail.Transform.LocalPosition = new Vector3(0, 0.15f, -0.95f);
        var fx = trail.AddComponent<ParticleEffect>();
        fx.Preset = ParticlePreset.Trail;
        fx.StartColor = paint.WithAlpha(0.7f);
        fx.PlayOnAwake = true;

        var tag = new GameObject("Name");
        tag.Transform.SetParent(t, false);
        tag.Transform.LocalPosition = new Vector3(0, 2.0f, -0.3f);
        var tm = tag.AddComponent<TextMesh3D>();
        tm.Text = "Blue";
        tm.CharacterSize = 0.45f;
        tm.Color = Color.Lerp(paint, Color.White, 0.55f);

        var drive = root.AddComponent<CircleDrive>();
        drive.Centre = Layout.CarCircleCentre;
        drive.Radius = Layout.CarCircleRadius;
        drive.Wheels = wheels;
        // Puts the car on its circle before the first frame; a step of zero moves nothing on.
        // Centre, Radius and Wheels must be set by now, since Tick reads them.
        drive.Tick(0f);
        return root;
    }

    /// <summary>Drives its object round a circle, wheels turning and the front ones steered in.</summary>
    internal sealed class CircleDrive : Component
    {
        public Vector3 Centre;
        public float Radius = 3f;
        public float Speed = 2.4f;
        public List<Transform> Wheels = new();
        /// <summary>
        /// Starts at the point of the circle nearest the camera, for the showcase car (0, 0, -1.4),
        /// heading along +X.
        /// </summary>
        private float _angle = -MathF.PI / 2f, _spin;

        protected override void Update() => Tick(Time.DeltaTime);

        internal void Tick(float dt)
        {
            // Speed is in units a second, and dividing by the radius turns it into radians: 2.4 /
            // 3.2 = 0.75 a second, a lap in about 8.4 s. Radius must not be zero.
            _angle += Speed / Radius * dt;
            var pos = Centre + new Vector3(MathF.Cos(_angle) * Radius, 0, MathF.Sin(_angle) * Radius);
            // The derivative of the position by the angle, so the car faces along its path at
            // every point.
            var heading = new Vector3(-MathF.Sin(_angle), 0, MathF.Cos(_angle));
            Transform.SetPositionAndRotation(pos, MathX.LookRotation(heading));
            // Rolling without slipping: distance over the wheel radius of 0.22, turned into
            // degrees. If the tyre size in BuildCar changes, this number must follow.
            _spin += Speed / 0.22f * dt * MathX.Rad2Deg;
            // Counter-clockwise seen from above: the circle's centre is to the car's left.
            float steer = -MathX.Rad2Deg * MathF.Atan(1.1f / Radius);
            for (int i = 0; i < Wheels.Count; i++)
                Wheels[i].LocalRotation = MathX.Euler(_spin, i < 2 ? steer : 0f, 0);
        }
    }

    /// <summary>Slides a cloud along +X and wraps it round.</summary>
    internal sealed class Drift : Component
    {
        public float Speed = 0.3f;

        protected override void Update()
        {
            var p = Transform.Position;
            p.X += Speed * Time.DeltaTime;
            // Jumps back to the far side once past 22, so a cloud crosses 44 units per round; at
            // speed 0.3 that takes about 147 s.
            if (p.X > 22f) p.X = -22f;
            Transform.Position = p;
        }
    }

    /// <summary>The showcase's clock: swaps the paint texture every second, pops bricks, fires the bursts.</summary>
    internal sealed class Director : Component
    {
        public MeshRenderer? Paint;
        public Texture[] Paints = [];
        public List<ProceduralAnimation> Bricks = new();
        public ParticleEffect? Confetti, Puff;
        public GameObject? Car;
        /// <summary>
        /// The different starting values stagger the first events: paint changes after 0.5 s, the
        /// puff comes after 0.7 s and the confetti after 1 s.
        /// </summary>
        private float _paintClock = 0.5f, _brickClock, _confettiClock = 1.5f, _puffClock = 0.6f;
        private int _paintIndex, _brickIndex;

        protected override void Update()
        {
            float dt = Time.DeltaTime;
            _paintClock += dt;
            if (_paintClock >= 1f && Paint is not null && Paints.Length > 0)
            {
                // Subtracting the period keeps the leftover time, so the swaps hold their rhythm
                // over uneven frames. At most one swap happens per frame.
                _paintClock -= 1f;
                // Advances before use, because the cube already wears paint 0; the first swap
                // shows paint 1, and the last wraps round to 0.
                _paintIndex = (_paintIndex + 1) % Paints.Length;
                Paint.SharedMaterial!.SetTexture(Material.BaseMapProperty, Paints[_paintIndex]);
                Paint.GetComponent<ProceduralAnimation>()?.Play(ProceduralAnimation.Flash);
            }
            _brickClock += dt;
            if (_brickClock >= 0.35f && Bricks.Count > 0)
            {
                _brickClock -= 0.35f;
                var b = Bricks[_brickIndex];
                // Steps of 5 scatter the pops, yet reach all 16 bricks before repeating, as 5 and
                // 16 share no factor: 0, 5, 10, 15, 4 and so on. With 10 bricks only 0 and 5 would
                // ever play.
                _brickIndex = (_brickIndex + 5) % Bricks.Count;
                // Tests the index already moved on, not that of the brick being played: brick 10
                // drops in because the next index is 15, while brick 0 pulses because 5 is no
                // multiple of 3.
                b.Play(_brickIndex % 3 == 0 ? ProceduralAnimation.DropIn : ProceduralAnimation.ScalePulse);
            }
            _confettiClock += dt;
            // Resets to zero and drops the leftover, unlike the paint and brick clocks, so the gap
            // between bursts is never under 2.5 s but may run a little over.
            if (_confettiClock >= 2.5f) { _confettiClock = 0f; Confetti?.Play(); }
            _puffClock += dt;
            if (_puffClock >= 1.3f) { _puffClock = 0f; Puff?.Play(); }
        }
    }
}
