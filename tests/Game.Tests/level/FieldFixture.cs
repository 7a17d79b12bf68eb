using System.Numerics;
using Engine;
using Engine.App;
using Engine.Physics;

namespace Game.Tests.level;

/// <summary>
/// Small level scenes built in code from the game's own templates: platforms with their grids,
/// bridges shaped as the levels shape them (the <see cref="Bridge"/> on the first child's first
/// child), the brick creator with the power templates, and a level hub that lists the platforms.
/// </summary>
internal static class FieldFixture
{
    /// <summary>A host on one scene named <paramref name="sceneName"/> (level scenes are named by their number).</summary>
    public static TestHost Host(string sceneName, Action build, int seed = 1)
    {
        LevelTemplates.Register();
        // The level-wide hubs of an earlier test's scene must not reach into this one.
        BrickCreator.ins = null;
        LevelManager.instance = null;
        Bridge.countMax = 0;
        var build2 = new BuildList();
        build2.Add(sceneName, build);
        return new TestHost(build2, sceneName, seed);
    }

    public static Platform AddPlatform(string name, Vector3 position, int carCount, int perCar)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var p = go.AddComponent<Platform>();
        p.CarCount = carCount;
        p.BrickCountPercar = perCar;
        p.brickObject = Templates.Get(LevelTemplates.GridBrick);
        p.brickMaterials = LevelTemplates.CreateBrickMaterials();
        return p;
    }

    /// <summary>The level's brick creator, with every power template unless told otherwise.</summary>
    public static BrickCreator AddCreator(bool powers = true)
    {
        var c = new GameObject("BrickCreator").AddComponent<BrickCreator>();
        c.brickObject = Templates.Get(LevelTemplates.StackBrick);
        c.brickMaterials = LevelTemplates.CreateBrickMaterials();
        if (powers)
        {
            c.brickDestroyPower = Templates.Get(LevelTemplates.DestroyPower);
            c.brickNonDestroyPower = Templates.Get(LevelTemplates.NonDestroyPower);
            c.FreezePower = Templates.Get(LevelTemplates.FreezePowerName);
        }
        return c;
    }

    /// <summary>
    /// A bridge object at world x <paramref name="x"/> under <paramref name="platform"/>, its
    /// component <paramref name="componentOffsetX"/> off that x, laying along +z from 1 unit past its entrance.
    /// </summary>
    public static Bridge AddBridge(Platform platform, float x, int capacity = 25, float componentOffsetX = 0f, bool door = true)
    {
        var root = new GameObject("Bridge " + platform.bridges.Count);
        root.Transform.SetParent(platform.Transform, false);
        root.Transform.Position = new Vector3(x, platform.Transform.Position.Y, platform.Transform.Position.Z + 20f);
        platform.bridges.Add(root);
        var deck = new GameObject("Deck");
        deck.Transform.SetParent(root.Transform, false);
        var entrance = new GameObject("Entrance");
        entrance.Transform.SetParent(deck.Transform, false);
        entrance.Transform.LocalPosition = new Vector3(componentOffsetX, Platform.SurfaceHeight, 0f);
        var trigger = entrance.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(4f, 2f, 1f);
        var bridge = entrance.AddComponent<Bridge>();
        bridge.Capacity = capacity;
        var first = new GameObject("FirstPos");
        first.Transform.SetParent(entrance.Transform, false);
        first.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        bridge.firstPos = first.Transform;
        var finish = new GameObject("FinishPos");
        finish.Transform.SetParent(entrance.Transform, false);
        finish.Transform.LocalPosition = new Vector3(0f, 2f, capacity * 1.1f + 1f);
        bridge.finishPos = finish.Transform;
        if (door) bridge.AddPointDoorObject = Templates.Get(LevelTemplates.BonusDoor);
        return bridge;
    }

    /// <summary>
    /// The level hub listing <paramref name="platforms"/>. Its object stays inactive, so none of the
    /// level start runs: these scenes test the platforms and bridges, not the level's assembly.
    /// </summary>
    public static LevelManager AddLevel(params Platform[] platforms)
    {
        var go = new GameObject("Level");
        go.SetActive(false);
        var level = go.AddComponent<LevelManager>();
        level.platforms.AddRange(platforms);
        LevelManager.instance = level;
        return level;
    }

    /// <summary>A brick of <paramref name="color"/> in a car's stack (a child of <paramref name="holder"/>), in its team material.</summary>
    public static Brick StackBrick(Transform holder, GameColors color)
    {
        var go = EngineObject.Instantiate(Templates.Get(LevelTemplates.StackBrick), holder);
        go.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var b = go.GetComponent<Brick>()!;
        b.myColor = color;
        b._MeshRenderer!.SharedMaterial = LevelTemplates.CreateBrickMaterials()[(int)color];
        return b;
    }

    public static int Present(Platform p, GameColors color) => p.Slots.Count(b => b.visibilty && b.myColor == color);

    public static int Free(Platform p) => p.Slots.Count(b => !b.visibilty);

    /// <summary>Power objects of each kind now in the scene (destroy, non-destroy, freeze).</summary>
    public static (int Destroy, int NonDestroy, int Freeze) Powers()
    {
        int d = 0, n = 0;
        foreach (var p in EngineObject.FindObjectsOfType<PowerObject>())
        {
            if (p.type == PowerType.Destroy) d++;
            else n++;
        }
        return (d, n, EngineObject.FindObjectsOfType<FreezePower>().Count);
    }

    /// <summary>Hides every brick and frees every slot, leaving the power objects and flags as they are.</summary>
    public static void ClearFieldKeepingFlags(Platform p)
    {
        foreach (var b in p.Slots)
        {
            b.Hide();
            b.myColor = GameColors.None;
        }
    }

    /// <summary>Removes every power object and frees every slot, as at a level start.</summary>
    public static void ClearField(Platform p)
    {
        foreach (var o in EngineObject.FindObjectsOfType<PowerObject>()) EngineObject.DestroyImmediate(o.GameObject);
        foreach (var o in EngineObject.FindObjectsOfType<FreezePower>()) EngineObject.DestroyImmediate(o.GameObject);
        foreach (var b in p.Slots)
        {
            b.Hide();
            b.myColor = GameColors.None;
        }
        Platform.hasDestroyPower = Platform.hasNoDestroyPower = Platform.hasFreezePower = false;
    }
}
