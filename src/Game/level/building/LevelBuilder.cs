using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Physics;
using Engine.Rendering;
using Engine.Storage;

/// <summary>
/// Turns a level file into the authored level scene, as an editor would have left it: the level's
/// services, the platforms (not yet stacked: the level start lifts them to their bridges' heights),
/// their bridges, walls, stones and coins, the finish area, the opponents on the first platform,
/// the camera behind the car's start, the canvas with its panels, and the scenery. A file that
/// cannot be read builds no level at all but a message that names the file, the field and the
/// reason (<see cref="LevelErrorScene"/>); the saved progress is never touched by a failed load.
/// </summary>
public static partial class LevelBuilder
{
    public const string LevelObjectName = "Level";
    public const string MainCameraName = "Main Camera";
    public const string StoneTag = "Stone";
    public const string CoinTag = "Coin";

    /// <summary>Height of a wall's visible part above the surface when it is down (a kerb).</summary>
    public const float KerbHeight = 0.35f;
    public const float WallThickness = 0.45f;
    // Centred 0.08 below the wall's top: 0.16 would end level with the face's top.
    private const float CapHeight = 0.18f;
    /// <summary>Opponents start beside the player's car, this far apart along x.</summary>
    public const float StartSpacing = 5f;

    /// <summary>Builds level scene <paramref name="index"/> from its file, or the message scene when the file is bad.</summary>
    public static void Build(int index)
    {
        LevelFile file;
        try
        {
            file = LevelFile.Load(index, CarComplete.Instance.carEdits.Count);
        }
        catch (ResourceLoadException e)
        {
            Log.Error("level " + index.ToString(CultureInfo.InvariantCulture) + " cannot be built: " + e.Message);
            LevelErrorScene.Build(index, e);
            return;
        }
        Build(file, index);
    }

    /// <summary>Builds the scene of a checked level file.</summary>
    public static void Build(LevelFile file, int index)
    {
        var m = new LevelMaterials(file.look);
        BuildEnvironment(file, m);

        var levelObject = new GameObject(LevelObjectName);
        var services = AddServices(levelObject);

        var level = new List<Platform>(file.platforms.Count);
        for (int k = 0; k < file.platforms.Count; k++)
            level.Add(BuildPlatform(file, k, m));

        var finish = BuildFinish(file, m);
        var cars = BuildOpponents(file);
        var camera = BuildCamera(file);
        var ui = BuildCanvas(file, index, services.Panels);
        AddSoundAndGuards(levelObject, ui.Canvas);

        var manager = levelObject.AddComponent<LevelManager>();
        manager.platforms = level;
        manager.CoinValue = file.CoinValue;
        manager.countBrickOnStart = file.countBrickOnStart;
        manager.createOurCar = file.createOurCar;
        manager.brickColl = services.BrickSource;
        manager.MainCameraObject = camera;
        manager.coinObject = ui.CoinCounter;
        manager.CoinText = ui.CoinText;
        manager.CoinAnimation = ui.CoinCounter.GetComponent<ProceduralAnimation>();
        manager.speedUpBoosterSceneButton = ui.SpeedUpScene;
        manager.speedUpBoosterPauseButton = ui.SpeedUpPause;
        manager.speedUpBoosterCompleteButton = ui.SpeedUpComplete;
        manager.SpeedUpButtonScale = ui.SpeedUpScene.GetComponent<ProceduralAnimation>();
        manager.confettiObject = ConfettiBurst.Template;
        BindRewardsAndKeys(levelObject, manager, services.Panels);

        if (!file.createOurCar)
        {
            // The intro level: its main camera waits until the intro is over.
            camera.SetActive(false);
            manager.TutorialStartObject = BuildIntro(file, level, finish, ui.Canvas);
            manager.swipeScreen = ui.SwipeHint;
            manager.tutorialAnim = ui.TouchHint;
        }
        else
        {
            ui.SwipeHint.SetActive(false);
            ui.TouchHint.SetActive(false);
        }
        _ = cars;
    }

    /// <summary>
    /// The run's ad manager (the first scene's is kept), and the level's advert offers: their
    /// events go to the double coins, the speed-up and freeze boosters and the lost level's skip; the back key
    /// and a lost window focus pause the level (they never resume it).
    /// </summary>
    private static void BindRewardsAndKeys(GameObject levelObject, LevelManager manager, PanelManager panels)
    {
        MenuScenes.CreateAdManager();
        var ads = levelObject.AddComponent<MobilAdsShow>();
        ads.Event_reward.AddListener(panels.Getx2Scale);
        ads.Event_reward_SpeedUp.AddListener(manager.SpeedUpCar);
        ads.Event_reward_ice.AddListener(manager.FrezzeEnemies);
        // Only a lost level offers the skip; its reward counts it as won.
        if (panels.levelLostPanel?.GetComponent<LevelComplete>() is { } lost) ads.Event_reward_level.AddListener(lost.SkipLevel);
        var back = levelObject.AddComponent<Escape>();
        back.escapeAction.AddListener(panels.PauseIfPlaying);
        back.focusLostAction = new Engine.UI.UiEvent();
        back.focusLostAction.AddListener(panels.PauseIfPlaying);
    }

    /// <summary>Real-time seconds between the level's connection checks.</summary>
    public const float ConnectionCheckSeconds = 5f;

    /// <summary>
    /// The level's sound effects, the run's menu sounds and music (kept from the first scene that
    /// made them), the analytics start, and the connection guard with its panel: it checks at the
    /// level start and every few seconds of real time, so it goes on checking behind its own pause.
    /// </summary>
    private static void AddSoundAndGuards(GameObject levelObject, Canvas canvas)
    {
        GameAudio.CreateSoundManager(levelObject.Transform);
        GameAudio.CreateMenuMusic();
        GameAudio.CreateBackgroundMusic();
        levelObject.AddComponent<MyAnalyticsMain>();
        var connection = levelObject.AddComponent<ConnectionManager>();
        connection.checkSeconds = ConnectionCheckSeconds;
        NoConnectionPanel.Create(canvas.Transform, connection);
    }

    private sealed record Services(PanelManager Panels, Collider BrickSource);

    /// <summary>The scene-wide services a level holds: brick and material holders, paint, the event hub and the panels.</summary>
    private static Services AddServices(GameObject levelObject)
    {
        var creator = levelObject.AddComponent<BrickCreator>();
        creator.brickObject = Templates.Get(LevelTemplates.StackBrick);
        creator.brickDestroyPower = Templates.Get(LevelTemplates.DestroyPower);
        creator.brickNonDestroyPower = Templates.Get(LevelTemplates.NonDestroyPower);
        creator.FreezePower = Templates.Get(LevelTemplates.FreezePowerName);
        creator.brickMaterials = LevelTemplates.CreateBrickMaterials();

        var materials = levelObject.AddComponent<MaterialManager>();
        materials.freeze = LevelTemplates.CreateFreezeMaterial();
        materials.WhiteBrickMaterial = LevelTemplates.CreateWhiteBrickMaterial();

        var paint = levelObject.AddComponent<ColorManager>();
        paint.textureCars = CarPaints.Textures;
        paint.materialCar = CarTemplates.SharedPaint;
        paint.PuffEffect = GiftPuff.Template;
        paint.minValue = Color.FromHex("#FF5A5F");
        paint.midValue = Color.FromHex("#FFD23A");
        paint.maxValue = Color.FromHex("#2FCB57");

        levelObject.AddComponent<EventManager>();
        // The finger (and the mouse and steering keys standing in for it) as the cars' touch events.
        levelObject.AddComponent<TouchSystem>();
        levelObject.AddComponent<RaceRecord>();
        var panels = levelObject.AddComponent<PanelManager>();

        // The brick handed to a car when a door or a gift adds bricks without a platform brick:
        // never seen or touched itself.
        var source = EngineObject.Instantiate(Templates.Get(LevelTemplates.StackBrick), levelObject.Transform);
        source.Name = "Brick Source";
        source.GetComponent<MeshRenderer>()!.Enabled = false;
        var box = source.GetComponent<BoxCollider>()!;
        box.Enabled = false;
        return new Services(panels, box);
    }

    // ------------------------------------------------------------------ platforms

    /// <summary>Child order of a platform: its body first (never walls), then its walls, then stones and coins; the grid joins at the level start.</summary>
    public const int TopChild = 0, RimChild = 1, BodyChild = 2, KeelChild = 3, BridgesChild = 4;

    private static Platform BuildPlatform(LevelFile file, int k, LevelMaterials m)
    {
        var p = file.platforms[k];
        var go = new GameObject("Platform " + k.ToString(CultureInfo.InvariantCulture));
        // Authored on the first platform's level; the level start stacks them on their bridges.
        go.Transform.Position = new Vector3(p.x, file.platforms[0].y, p.z);
        var t = go.Transform;
        float s = Platform.SurfaceHeight;
        float w = p.right - p.left, d = p.front - p.back;
        float cx = (p.left + p.right) * 0.5f, cz = (p.back + p.front) * 0.5f;

        MeshRenderer.Create("Top", PrimitiveType.Cube, m.Top, t, new Vector3(cx, s - 0.15f, cz), new Vector3(w - 0.7f, 0.3f, d - 0.7f));
        var rim = MeshRenderer.Create("Rim", PrimitiveType.Cube, m.Rim, t, new Vector3(cx, s - 0.42f, cz), new Vector3(w, 0.5f, d));
        rim.ReceiveShadows = false;
        var body = MeshRenderer.Create("Body", PrimitiveType.Cube, m.Side, t, new Vector3(cx, s - 0.67f - 1.6f, cz), new Vector3(w - 0.5f, 3.2f, d - 0.5f));
        body.ReceiveShadows = false;
        var keel = MeshRenderer.Create("Keel", PrimitiveType.Cube, m.Keel, t, new Vector3(cx, 0.2f, cz), new Vector3(w * 0.86f, 1.4f, d * 0.86f));
        keel.ReceiveShadows = false;
        var bridges = new GameObject("Bridges");
        bridges.Transform.SetParent(t, false);

        var ground = go.AddComponent<BoxCollider>();
        ground.Center = new Vector3(cx, s * 0.5f, cz);
        ground.Size = new Vector3(w, s, d);

        var platform = go.AddComponent<Platform>();
        platform.CarCount = p.carCount;
        platform.brickCountPerCar = p.brickCountPerCar;
        platform.brickObject = Templates.Get(LevelTemplates.GridBrick);
        platform.brickMaterials = LevelTemplates.CreateBrickMaterials();
        platform.size = LevelGeometry.GridSize;
        platform.brickCount = p.carCount * p.brickCountPerCar;

        for (int b = 0; b < p.bridges.Count; b++)
            platform.bridges.Add(BuildBridge(p, p.bridges[b], b, bridges.Transform, m));

        float firstRise = p.bridges[0].rise;
        for (int i = 0; i < p.walls.Count; i++)
            BuildWall(p.walls[i], i, t, firstRise, m);
        for (int i = 0; i < p.stones.Count; i++)
            BuildStone(p.stones[i], i, t, m);
        for (int i = 0; i < p.coins.Count; i++)
            BuildCoin(p.coins[i], i, t, m);

        // A pale ring where the player's car starts, and chevrons before each bridge entrance.
        if (k == 0)
            MeshRenderer.Create("Start Mark", PrimitiveType.Disc, m.Mark, t, new Vector3(0f, s + 0.01f, 0f), new Vector3(4.2f, 1f, 4.2f))
                .ReceiveShadows = true;
        for (int b = 0; b < p.bridges.Count; b++)
            for (int c = 0; c < 2; c++)
                MeshRenderer.Create("Chevron", PrimitiveType.Cube, m.Mark, t,
                    new Vector3(p.bridges[b].x, s + 0.01f, p.front - 1.6f - c * 1.3f), new Vector3(2.6f, 0.02f, 0.5f));
        return platform;
    }

    /// <summary>
    /// A bridge object: its position and unit scale put the entry point an opponent aims at (half
    /// the scale back on every axis, and one unit further back) in the middle of the entrance
    /// trigger. An opponent decides again once it is within 1.5 of the point it aims at; aiming
    /// short of the trigger, it would turn away before its nose was in.
    /// Its first child's first child carries the <see cref="Bridge"/> with that trigger, at the same
    /// x, tilted to climb the bridge's rise; the tile slots, deck and rails follow the slope.
    /// </summary>
    private static GameObject BuildBridge(LevelPlatform p, LevelBridge layout, int b, Transform parent, LevelMaterials m)
    {
        float s = Platform.SurfaceHeight;
        var root = new GameObject("Bridge " + b.ToString(CultureInfo.InvariantCulture));
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = new Vector3(layout.x + 0.5f, s + 0.5f, p.front + 2.25f);

        // Everything below sits on the lane's middle line, at the platform's surface and front edge.
        var deck = new GameObject("Deck");
        deck.Transform.SetParent(root.Transform, false);
        deck.Transform.LocalPosition = new Vector3(0f, -0.5f, -2.25f);

        var way = new GameObject("Way");
        way.Transform.SetParent(deck.Transform, false);
        float pitch = LevelGeometry.BridgePitch(layout.capacity, layout.rise);
        way.Transform.LocalRotation = MathX.Euler(-pitch, 0f, 0f);
        var trigger = way.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1.2f, LevelGeometry.EntranceDepth * 0.5f);
        trigger.Size = new Vector3(LevelGeometry.LaneWidth, 2.4f, LevelGeometry.EntranceDepth);

        var first = new GameObject("First Pos");
        first.Transform.SetParent(way.Transform, false);
        first.Transform.LocalPosition = new Vector3(0f, Bridge.TileScale.Y * 0.5f + 0.02f, LevelGeometry.FirstTileOffset);

        float length = LevelGeometry.BridgeLength(layout.capacity);
        var slab = MeshRenderer.Create("Deck Slab", PrimitiveType.Cube, m.Deck, way.Transform,
            new Vector3(0f, -0.2f, length * 0.5f), new Vector3(LevelGeometry.LaneWidth, 0.4f, length));
        slab.ReceiveShadows = true;
        var slotTemplate = Templates.Get(LevelTemplates.BridgeTileSlot);
        var slots = new GameObject("Slots");
        slots.Transform.SetParent(way.Transform, false);
        for (int i = 0; i < layout.capacity; i++)
        {
            var slot = EngineObject.Instantiate(slotTemplate, slots.Transform);
            slot.Transform.LocalPosition = new Vector3(0f, 0.03f, LevelGeometry.FirstTileOffset + i * LevelGeometry.TilePitch);
        }
        var walls = new GameObject("Rails");
        walls.Transform.SetParent(way.Transform, false);
        float railX = LevelGeometry.LaneWidth * 0.5f + 0.15f;
        for (int side = -1; side <= 1; side += 2)
        {
            MeshRenderer.Create(side < 0 ? "Rail Left" : "Rail Right", PrimitiveType.Cube, m.Rail, walls.Transform,
                new Vector3(side * railX, 0.2f, length * 0.5f), new Vector3(0.3f, 0.8f, length));
            MeshRenderer.Create(side < 0 ? "Stripe Left" : "Stripe Right", PrimitiveType.Cube, m.Wall, walls.Transform,
                new Vector3(side * railX, 0.64f, length * 0.5f), new Vector3(0.34f, 0.1f, length + 0.02f));
            MeshRenderer.Create("Post", PrimitiveType.Cube, m.Wall, walls.Transform,
                new Vector3(side * railX, 0.5f, 0.2f), new Vector3(0.5f, 1.4f, 0.5f));
        }

        // The far end marks the next platform's height: its origin, 4.5 below the surface the bridge reaches.
        var finish = new GameObject("Finish Pos");
        finish.Transform.SetParent(deck.Transform, false);
        finish.Transform.LocalPosition = new Vector3(0f, layout.rise - s, LevelGeometry.BridgeRun(layout.capacity, layout.rise));

        var bridge = way.AddComponent<Bridge>();
        bridge.Capacity = layout.capacity;
        bridge.firstPos = first.Transform;
        bridge.finishPos = finish.Transform;
        bridge.AddPointDoorObject = Templates.Get(LevelTemplates.BonusDoor);
        bridge.BridgeWalls = walls;
        return root;
    }

    /// <summary>A wall hangs from its top: down, only a kerb shows; raised by the level start, it fences the edge.</summary>
    private static void BuildWall(LevelWall layout, int i, Transform platform, float firstRise, LevelMaterials m)
    {
        var go = new GameObject("Wall " + i.ToString(CultureInfo.InvariantCulture));
        go.Transform.SetParent(platform, false);
        go.Transform.LocalPosition = new Vector3(layout.x, Platform.SurfaceHeight + KerbHeight, layout.z);
        // Tall enough to stand on the surface when raised to the first exit height plus 5.
        float hang = firstRise + LevelManager.WallRaise - Platform.SurfaceHeight + KerbHeight;
        var size = layout.acrossX ? new Vector3(layout.length, hang, WallThickness) : new Vector3(WallThickness, hang, layout.length);
        MeshRenderer.Create("Face", PrimitiveType.Cube, m.Wall, go.Transform, new Vector3(0f, -hang * 0.5f, 0f), size).CastShadow = false;
        // The cap stands a little proud of the face's top (its centre where it always was):
        // level with it, the order the two are drawn in would decide which shows there.
        var cap = layout.acrossX ? new Vector3(layout.length + 0.05f, CapHeight, WallThickness + 0.1f) : new Vector3(WallThickness + 0.1f, CapHeight, layout.length + 0.05f);
        MeshRenderer.Create("Cap", PrimitiveType.Cube, m.WallCap, go.Transform, new Vector3(0f, -0.08f, 0f), cap);
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -hang * 0.5f, 0f);
        box.Size = size;
    }

    private static void BuildStone(LevelSpot spot, int i, Transform platform, LevelMaterials m)
    {
        var go = new GameObject("Stone " + i.ToString(CultureInfo.InvariantCulture)) { Tag = StoneTag };
        go.Transform.SetParent(platform, false);
        go.Transform.LocalPosition = new Vector3(spot.x, Platform.SurfaceHeight, spot.z);
        float turn = (i * 67) % 360;
        go.Transform.LocalRotation = MathX.Euler(0f, turn, 0f);
        var rock = MeshRenderer.Create("Rock", Mesh.SmallSphere, m.Stone, go.Transform, new Vector3(0f, 0.7f, 0f), new Vector3(2.2f, 1.6f, 1.8f));
        rock.CastShadow = true;
        MeshRenderer.Create("Chip", Mesh.SmallSphere, m.StoneLight, go.Transform, new Vector3(0.7f, 0.55f, 0.5f), new Vector3(1.1f, 0.9f, 1.0f));
        MeshRenderer.Create("Pebble", Mesh.SmallSphere, m.Stone, go.Transform, new Vector3(-0.9f, 0.25f, -0.6f), new Vector3(0.7f, 0.5f, 0.6f));
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.7f, 0f);
        box.Size = new Vector3(2.2f, 1.4f, 1.8f);
    }

    private static void BuildCoin(LevelSpot spot, int i, Transform platform, LevelMaterials m)
    {
        var go = new GameObject("Coin " + i.ToString(CultureInfo.InvariantCulture)) { Tag = CoinTag };
        go.Transform.SetParent(platform, false);
        go.Transform.LocalPosition = new Vector3(spot.x, Platform.SurfaceHeight + 1.3f, spot.z);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1.1f;
        var spin = new GameObject("Spin");
        spin.Transform.SetParent(go.Transform, false);
        var anim = spin.AddComponent<ProceduralAnimation>();
        anim.PlayOnStart = ProceduralAnimation.Spin;
        anim.Strength = 140f;
        var face = MeshRenderer.Create("Face", PrimitiveType.Cylinder, m.Coin, spin.Transform, Vector3.Zero, new Vector3(1.3f, 0.08f, 1.3f), MathX.Euler(90f, 0f, 0f));
        face.CastShadow = true;
        face.ShadowRadius = 0.6f;
        MeshRenderer.Create("Rim", PrimitiveType.Cylinder, m.CoinRim, spin.Transform, Vector3.Zero, new Vector3(1.45f, 0.06f, 1.45f), MathX.Euler(90f, 0f, 0f));
    }

    // ------------------------------------------------------------------ cars and camera

    /// <summary>The opponents stand on the first platform beside the player's start, each a catalogue car driven as an opponent.</summary>
    private static List<Enemy> BuildOpponents(LevelFile file)
    {
        var list = new List<Enemy>();
        var start = new Vector3(file.platforms[0].x, file.platforms[0].y + LevelGeometry.CarDropHeight, file.platforms[0].z);
        int playerColour = Math.Clamp(Prefbs.ColorChoice, 0, 3);
        for (int i = 0; i < file.opponents.Count; i++)
        {
            var layout = file.opponents[i];
            var template = CarComplete.Instance.GetCar(layout.id);
            if (template is null) continue;
            // Left, right, then further left: the player's car keeps the middle.
            float side = (i % 2 == 0 ? -1f : 1f) * StartSpacing * (1 + i / 2);
            var go = EngineObject.Instantiate(template, start + new Vector3(side, 0f, 0f), Quaternion.Identity);
            go.Name = "Opponent " + i.ToString(CultureInfo.InvariantCulture);
            if (go.GetComponent<Car>() is { } car) EngineObject.DestroyImmediate(car);
            var enemy = go.GetComponent<Enemy>();
            if (enemy is null) continue;
            enemy.id = layout.id;
            enemy.noWinCar = layout.noWinCar;
            NameText.Attach(go);
            // Dressed in the colour it will take at its start, the next ones after the player's.
            if (enemy.carModels.Length > 0)
                enemy.carModels[0].Material.SetTexture(Material.BaseMapProperty, CarPaints.Get((playerColour + 1 + i) % 4));
            list.Add(enemy);
        }
        return list;
    }

    /// <summary>The level camera, behind and above the point where the player's car is created, looking a little ahead of it.</summary>
    private static GameObject BuildCamera(LevelFile file)
    {
        var p = file.platforms[0];
        var car = new Vector3(p.x, p.y + LevelGeometry.CarDropHeight, p.z);
        var cam = new GameObject(MainCameraName) { Tag = Camera.MainCameraTag };
        cam.Transform.Position = car + new Vector3(0f, file.camera.height, -file.camera.back);
        cam.Transform.LookAt(car + new Vector3(0f, -1f, file.camera.lookAhead));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = file.camera.fieldOfView;
        // The player's car hands itself to the follow camera at its start; the offset is this authored place.
        cam.AddComponent<CameraManager>();
        return cam;
    }

    // ------------------------------------------------------------------ scenery

    private static void BuildEnvironment(LevelFile file, LevelMaterials m)
    {
        RenderSettings.Reset();
        var look = file.look;
        var sun = new GameObject("Sun");
        var dir = Vector3.Transform(RenderSettings.SunDirection, Quaternion.CreateFromAxisAngle(Vector3.UnitY, look.sunTurn * MathX.Deg2Rad));
        sun.Transform.Rotation = MathX.LookRotation(dir);
        var light = sun.AddComponent<Light>();
        light.Intensity = look.sun;

        // The sea far below, so the platforms read as floating, with a lighter sheen under the course.
        var first = file.platforms[0];
        var last = file.platforms[^1];
        float midZ = (first.z + last.z) * 0.5f + 20f;
        MeshRenderer.Create("Sea", PrimitiveType.Plane, m.Sea, null, new Vector3(first.x, first.y - 55f, midZ), new Vector3(120f, 1f, 120f))
            .ReceiveShadows = false;
        MeshRenderer.Create("Sea Sheen", PrimitiveType.Disc, m.SeaFoam, null, new Vector3(first.x, first.y - 54.8f, midZ), new Vector3(260f, 1f, 420f))
            .ReceiveShadows = false;

        // Soft clouds drifting below and beside the course.
        float span = last.z - first.z + 120f;
        int clouds = 9;
        for (int i = 0; i < clouds; i++)
        {
            float zc = first.z - 30f + span * i / (clouds - 1);
            float xc = first.x + ((i % 2 == 0) ? -1f : 1f) * (38f + (i * 13) % 22);
            float yc = first.y - 14f - (i * 7) % 16;
            var c = MeshRenderer.Create("Cloud " + i.ToString(CultureInfo.InvariantCulture), Mesh.SmallSphere, m.Cloud, null,
                new Vector3(xc, yc, zc), new Vector3(22f, 5f, 12f));
            c.ReceiveShadows = false;
            MeshRenderer.Create("Puff", Mesh.SmallSphere, m.Cloud, c.Transform, new Vector3(0.25f, 0.35f, 0.1f), new Vector3(0.55f, 0.9f, 0.7f))
                .ReceiveShadows = false;
        }
    }
}
