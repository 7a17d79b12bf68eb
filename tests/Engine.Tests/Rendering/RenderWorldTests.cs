using System.Numerics;
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderTestSupport;

namespace Engine.Tests.Rendering;

public class RenderWorldTests
{
    private static Camera Cam()
    {
        var go = new GameObject("Cam") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 10, -20);
        go.Transform.LookAt(Vector3.Zero);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void RenderersGroupByMeshAndMaterialValuesNotByMaterialObject()
    {
        using var host = Empty();
        var cam = Cam();
        var colours = new[] { Color.Red, Color.Green, Color.Blue, Color.Yellow };
        var shared = colours.Select(c => new Material("m", c)).ToArray();
        for (int i = 0; i < 600; i++)
        {
            var r = MeshRenderer.Create($"c{i}", PrimitiveType.Cube, shared[i % 4], null, new Vector3(i % 30, 0, i / 30));
            // Every other red cube gets its own copy with the same colour: it still joins the red batch.
            if (i % 8 == 0) r.Material.Color = Color.Red;
        }
        MeshRenderer.Create("ball", PrimitiveType.Sphere, shared[0]);
        var glowing = MeshRenderer.Create("glow", PrimitiveType.Cube, shared[0]);
        glowing.Material.EmissionColor = Color.White;
        host.Step();

        var f = host.Runtime.Render.PrepareFrame(cam);
        Assert.Equal(6, f.Opaque.Count);
        var cubes = f.Opaque.Where(b => b.Mesh == Mesh.Cube && b.Emission == Color.Clear).ToList();
        Assert.Equal(4, cubes.Count);
        Assert.All(cubes, b => Assert.Equal(150, b.Count));
        Assert.Equal(colours.ToHashSet(), cubes.Select(b => b.Color).ToHashSet());
        Assert.Single(f.Opaque, b => b.Mesh == Mesh.Sphere);
        Assert.Single(f.Opaque, b => b.Emission == Color.White);
        Assert.Equal(602, f.RendererCount);

        // The batch holds the world matrices of its members.
        var red = cubes.Single(b => b.Color == Color.Red);
        Assert.Contains(red.Transforms.Take(red.Count), m => m.Translation == new Vector3(8, 0, 0));
    }

    [Fact]
    public void HiddenRenderersAreLeftOutAndSeeThroughOnesAreSortedFarthestFirst()
    {
        using var host = Empty();
        var cam = Cam();
        var solid = new Material("solid", Color.White);
        var glass = new Material("glass", Color.White.WithAlpha(0.5f));
        var off = MeshRenderer.Create("off", PrimitiveType.Cube, solid);
        off.Enabled = false;
        var inactive = MeshRenderer.Create("inactive", PrimitiveType.Cube, solid);
        inactive.GameObject.SetActive(false);
        var gone = MeshRenderer.Create("gone", PrimitiveType.Cube, solid);
        MeshRenderer.Create("no mesh", PrimitiveType.Cube, solid).Mesh = null;
        MeshRenderer.Create("invisible", PrimitiveType.Cube, new Material("x", Color.Clear));
        MeshRenderer.Create("near", PrimitiveType.Cube, glass, null, new Vector3(0, 0, -10));
        MeshRenderer.Create("far", PrimitiveType.Cube, glass, null, new Vector3(0, 0, 30));
        MeshRenderer.Create("mid", PrimitiveType.Cube, glass, null, new Vector3(0, 0, 5));
        EngineObject.Destroy(gone.GameObject);
        host.Step();

        var f = host.Runtime.Render.PrepareFrame(cam);
        Assert.Empty(f.Opaque);
        Assert.Equal(3, f.TransparentCount);
        var z = new List<float>();
        foreach (var t in f.Transparent) z.Add(t.World.Translation.Z);
        Assert.Equal(new[] { 30f, 5f, -10f }, z);

        off.Enabled = true;
        inactive.GameObject.SetActive(true);
        f = host.Runtime.Render.PrepareFrame(cam);
        Assert.Equal(2, f.Opaque[0].Count);
    }

    [Fact]
    public void SeeThroughNeighboursWithOneLookFormARunAndAnyOtherLookBetweenThemEndsIt()
    {
        using var host = Empty();
        var cam = Cam();
        var slot = new Material("slot", Color.White.WithAlpha(0.3f));
        var other = new Material("other", Color.Red.WithAlpha(0.3f));
        // Far to near along z: four slots, a red one, two slots, a slot sphere, one slot copy
        // with equal values (still the slots' look).
        for (int i = 0; i < 4; i++) MeshRenderer.Create($"s{i}", PrimitiveType.Cube, slot, null, new Vector3(0, 0, 40 - i));
        MeshRenderer.Create("red", PrimitiveType.Cube, other, null, new Vector3(0, 0, 30));
        for (int i = 0; i < 2; i++) MeshRenderer.Create($"t{i}", PrimitiveType.Cube, slot, null, new Vector3(0, 0, 20 - i));
        MeshRenderer.Create("ball", PrimitiveType.Sphere, slot, null, new Vector3(0, 0, 10));
        var copy = MeshRenderer.Create("copy", PrimitiveType.Cube, slot, null, new Vector3(0, 0, 5));
        copy.Material.Color = Color.White.WithAlpha(0.3f);
        MeshRenderer.Create("last", PrimitiveType.Cube, slot, null, new Vector3(0, 0, 4));
        host.Step();

        var f = host.Runtime.Render.PrepareFrame(cam);
        Assert.Equal(10, f.TransparentCount);
        var runs = new List<int>();
        for (int i = 0; i < f.TransparentCount; i += f.TransparentRun(i)) runs.Add(f.TransparentRun(i));
        Assert.Equal(new[] { 4, 1, 2, 1, 2 }, runs);
        Assert.Equal(3, f.TransparentRun(1));
        Assert.Equal(0, f.TransparentRun(f.TransparentCount));
    }

    [Theory]
    // Camera at (0, 10, -20) looking at the origin, a portrait window (9:16, 60 degrees tall).
    [InlineData(0f, 0f, 0f, true)]          // straight ahead
    [InlineData(0f, 0f, -25f, false)]       // behind the camera
    [InlineData(30f, 0f, 0f, false)]        // far off to the right
    [InlineData(-30f, 0f, 0f, false)]       // far off to the left
    [InlineData(0f, 40f, 0f, false)]        // high above the picture
    [InlineData(0f, 0f, 600f, false)]       // past the far plane
    [InlineData(7.2f, 0f, 0f, true)]        // its edge just inside the right of the picture
    public void WithCullingOnlyWhatTheCameraCanSeeIsDrawnAndItsLookKeepsItsBatchOutOfView(float x, float y, float z, bool seen)
    {
        using var host = Empty();
        var cam = Cam();
        var red = new Material("red", Color.Red);
        var glass = new Material("glass", Color.Blue.WithAlpha(0.5f));
        host.Runtime.Render.CullOutOfView = true;
        MeshRenderer.Create("anchor", PrimitiveType.Cube, red, null, Vector3.Zero);
        var box = MeshRenderer.Create("box", PrimitiveType.Cube, red, null, new Vector3(x, y, z), new Vector3(2f));
        var pane = MeshRenderer.Create("pane", PrimitiveType.Cube, glass, null, new Vector3(x, y, z), new Vector3(2f));
        host.Step();

        var f = host.Runtime.Render.PrepareFrame(cam);
        var reds = f.Opaque.Single(b => b.Color == Color.Red);
        Assert.Equal(seen ? 2 : 1, reds.Count);
        Assert.Equal(seen ? 1 : 0, f.TransparentCount);
        Assert.Equal(seen ? 3 : 1, f.RendererCount);

        // The box's own look (a colour of its own) stays batched while out of view, empty and last.
        box.Material.Color = Color.Green;
        pane.Enabled = false;
        f = host.Runtime.Render.PrepareFrame(cam);
        var green = f.Opaque.Single(b => b.Color == Color.Green);
        Assert.Equal(seen ? 1 : 0, green.Count);
        if (!seen) Assert.Same(green, f.Opaque[^1]);
    }

    [Fact]
    public void OpaqueBatchesComeNearestMemberFirstAndFollowTheCamera()
    {
        using var host = Empty();
        var cam = Cam();
        var looks = new[] { Color.Red, Color.Green, Color.Blue };
        var materials = looks.Select(c => new Material("m", c)).ToArray();
        // Red's members lie far off but one sits right by the camera; green is in the middle
        // distance; blue is a single cube beyond everything. Made farthest first, so the order
        // the renderers were met in is the wrong one.
        MeshRenderer.Create("blue", PrimitiveType.Cube, materials[2], null, new Vector3(0, 0, 60));
        for (int i = 0; i < 8; i++) MeshRenderer.Create($"green{i}", PrimitiveType.Cube, materials[1], null, new Vector3(i - 4, 0, 10));
        for (int i = 0; i < 8; i++) MeshRenderer.Create($"red{i}", PrimitiveType.Cube, materials[0], null, new Vector3(i - 4, 0, 40));
        var nearRed = MeshRenderer.Create("red near", PrimitiveType.Cube, materials[0], null, new Vector3(0, 9, -17));
        host.Step();
        var world = host.Runtime.Render;

        var f = world.PrepareFrame(cam);
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Blue }, f.Opaque.Select(b => b.Color));
        Assert.Equal(Vector3.DistanceSquared(new Vector3(0, 9, -17), cam.Transform.Position), f.Opaque[0].Distance, 3);

        // Without its near member red is the farthest look but one; the camera moving round
        // behind the blue cube turns the order over. Sorting allocates nothing.
        nearRed.Enabled = false;
        world.PrepareFrame(cam);
        cam.Transform.Position = new Vector3(0, 10, 80);
        cam.Transform.LookAt(Vector3.Zero);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f = world.PrepareFrame(cam);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(new[] { Color.Blue, Color.Red, Color.Green }, f.Opaque.Select(b => b.Color));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void BlobShadowsLandOnTheHighestSurfaceBelowAndNotOnTheCasterOrOverTheVoid()
    {
        using var host = Empty();
        var cam = Cam();
        var m = new Material("m", Color.White);
        MeshRenderer.Create("ground", PrimitiveType.Cube, m, null, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        MeshRenderer.Create("step", PrimitiveType.Cube, m, null, new Vector3(3, 0.5f, 0), new Vector3(2, 1, 2));

        var car = new GameObject("car");
        car.Transform.Position = new Vector3(-2, 0.02f, 0);
        car.AddComponent<BlobShadow>().Radius = 1f;
        // The car's own body hangs below its pivot: it must not catch the car's shadow.
        MeshRenderer.Create("belly", PrimitiveType.Cube, m, car.Transform, new Vector3(0, -0.01f, 0), new Vector3(1, 0.02f, 1));

        var onStep = new GameObject("on step");
        onStep.Transform.Position = new Vector3(3, 3, 0);
        onStep.AddComponent<BlobShadow>();

        var overVoid = new GameObject("void");
        overVoid.Transform.Position = new Vector3(30, 1, 0);
        overVoid.AddComponent<BlobShadow>();
        host.Step();

        var f = host.Runtime.Render.PrepareFrame(cam);
        Assert.Equal(2, f.ShadowCount);
        var s = f.Shadows.ToArray().OrderBy(x => x.Position.X).ToArray();
        Near(new Vector3(-2, 0, 0), s[0].Position);
        Assert.Equal(1f, s[0].Radius, 2);
        Near(new Vector3(3, 1, 0), s[1].Position);
        // Higher up, the shadow is lighter and wider.
        Assert.True(s[1].Opacity < s[0].Opacity);

        onStep.Transform.Position = new Vector3(3, 40, 0);
        Assert.Equal(1, host.Runtime.Render.PrepareFrame(cam).ShadowCount);
    }

    [Fact]
    public void PreparingAFrameAllocatesNothingOnceWarm()
    {
        using var host = Empty();
        var cam = Cam();
        var mats = new[] { new Material("a", Color.Red), new Material("b", Color.Blue), new Material("c", Color.White.WithAlpha(0.5f)) };
        for (int i = 0; i < 300; i++)
            MeshRenderer.Create($"c{i}", i % 5 == 0 ? PrimitiveType.Sphere : PrimitiveType.Cube, mats[i % 3], null, new Vector3(i % 20, 0, i / 20));
        var caster = new GameObject("caster");
        caster.Transform.Position = new Vector3(3, 2, 3);
        caster.AddComponent<BlobShadow>();
        var tweened = MeshRenderer.Create("tweened", PrimitiveType.Cube, mats[0]);
        host.Step();
        var world = host.Runtime.Render;
        void Frame(int i)
        {
            // A colour changing every frame makes a new batch key each time: still no garbage.
            tweened.Material.Color = new Color(i / 500f, 0, 0);
            caster.Transform.Position += Vector3.UnitX * 0.001f;
            world.PrepareFrame(cam);
        }
        for (int i = 0; i < 50; i++) Frame(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 50; i < 250; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Mid-race the looks multiply past any count seen before (bricks of many stacks each in a
    /// colour tween of its own) and a look outgrows the arrays it had (tiles taking a car's
    /// colour one by one): the batching found its pools kept ahead of the renderers when they
    /// were first drawn, so none of it allocates.
    /// </summary>
    [Fact]
    public void LooksMultiplyingAndOutgrowingTheirArraysAfterTheRenderersWereDrawnAllocateNothing()
    {
        using var host = Empty();
        var cam = Cam();
        var grey = new Material("grey", Color.White);
        var blue = new Material("blue", Color.Blue);
        var bricks = new List<MeshRenderer>();
        for (int i = 0; i < 400; i++)
            bricks.Add(MeshRenderer.Create($"c{i}", PrimitiveType.Cube, grey, null, new Vector3(i % 20, 0, i / 20)));
        var tweening = new List<Material>();
        for (int i = 0; i < 40; i++)
        {
            var own = new Material("stack" + i, Color.Red);
            tweening.Add(own);
            bricks[i].SharedMaterial = own;
        }
        host.Step();
        var world = host.Runtime.Render;
        world.PrepareFrame(cam);
        Assert.Equal(2, world.Frame.Opaque.Count);

        long allocated = 0;
        for (int k = 0; k < 40; k++)
        {
            // One more stack out of step with the others each frame, and one more tile blue.
            for (int i = 0; i <= k; i++) tweening[i].Color = new Color(1f, (k + i * 40) / 1600f, 0f);
            bricks[100 + k].SharedMaterial = blue;
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.PrepareFrame(cam);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(world.Frame.Opaque.Count > 40, $"the looks should have multiplied: {world.Frame.Opaque.Count}");
        Assert.Equal(40, world.Frame.Opaque.Single(b => b.Color == Color.Blue).Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ALookKeepsItsBatchWhenTheOrderOfLooksChanges()
    {
        using var host = Empty();
        var cam = Cam();
        var red = new Material("red", Color.Red);
        var blue = new Material("blue", Color.Blue);
        var reds = new List<MeshRenderer>();
        for (int i = 0; i < 60; i++) reds.Add(MeshRenderer.Create($"r{i}", PrimitiveType.Cube, red, null, new Vector3(i, 0, 0)));
        MeshRenderer.Create("b", PrimitiveType.Cube, blue, null, new Vector3(0, 0, 5));
        host.Step();
        var world = host.Runtime.Render;
        var f = world.PrepareFrame(cam);
        var redBatch = f.Opaque.Single(b => b.Color == Color.Red);
        var redArray = redBatch.Transforms;

        // The first red renderer goes: the blue one takes its place at the head of the list, so
        // the blue look is now met first. The red look still has its batch and its grown array
        // (the batches are drawn nearest first, whichever look was met first).
        reds[0].Enabled = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        f = world.PrepareFrame(cam);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(2, f.Opaque.Count);
        Assert.Contains(f.Opaque, b => b.Color == Color.Blue);
        var again = f.Opaque.Single(b => b.Color == Color.Red);
        Assert.Same(redBatch, again);
        Assert.Same(redArray, again.Transforms);
        Assert.Equal(59, again.Count);
        Assert.Equal(0, allocated);

        // A look no longer drawn gives its batch up: only the looks of the last frame are kept.
        foreach (var r in reds) r.Enabled = false;
        f = world.PrepareFrame(cam);
        Assert.Single(f.Opaque);
        Assert.Equal(1, world.KeptBatchCount);
    }

    [Fact]
    public void LooksThatChangeEveryFrameReuseTheBatchesAndArraysTheirLastColoursLeft()
    {
        // A whole stack tweening its colour and a single brick doing the same: two new looks a
        // frame. Each takes the batch its last frame's colour left, the big one the big array.
        using var host = Empty();
        var cam = Cam();
        var stack = new Material("stack", Color.Red);
        var brick = new Material("brick", Color.Green);
        for (int i = 0; i < 40; i++) MeshRenderer.Create($"s{i}", PrimitiveType.Cube, stack, null, new Vector3(i, 0, 0));
        MeshRenderer.Create("b", PrimitiveType.Cube, brick, null, new Vector3(0, 0, 5));
        host.Step();
        var world = host.Runtime.Render;
        void Frame(int k)
        {
            stack.Color = new Color(1f, k / 100f, 0f);
            brick.Color = new Color(0f, 1f, k / 100f);
            world.PrepareFrame(cam);
        }
        for (int k = 0; k < 4; k++) Frame(k);
        int frame = 4;
        long allocated = Allocations.LeastOf(3, () => { for (int i = 0; i < 20; i++) Frame(frame++); });
        Assert.Equal(0, allocated);
        Assert.Equal(2, world.Frame.Opaque.Count);
        Assert.Equal(40, world.Frame.Opaque.Single(b => b.Color == stack.Color).Count);
    }

    [Fact]
    public void ALookOutgrowingItsArrayTakesTheRoomOfALookThatShrank()
    {
        // Thirty red bricks turn blue: blue needs room for forty, red keeps the array it grew
        // for forty while it holds ten. They trade arrays, each keeping its members.
        using var host = Empty();
        var cam = Cam();
        var red = new Material("red", Color.Red);
        var blue = new Material("blue", Color.Blue);
        var reds = new List<MeshRenderer>();
        for (int i = 0; i < 40; i++) reds.Add(MeshRenderer.Create($"r{i}", PrimitiveType.Cube, red, null, new Vector3(i, 0, 0)));
        for (int i = 0; i < 10; i++) MeshRenderer.Create($"b{i}", PrimitiveType.Cube, blue, null, new Vector3(i, 0, 5));
        host.Step();
        var world = host.Runtime.Render;
        world.PrepareFrame(cam);

        for (int i = 0; i < 30; i++) reds[i].SharedMaterial = blue;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var f = world.PrepareFrame(cam);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var redBatch = f.Opaque.Single(b => b.Color == Color.Red);
        var blueBatch = f.Opaque.Single(b => b.Color == Color.Blue);
        Assert.Equal(0, allocated);
        Assert.Equal(10, redBatch.Count);
        Assert.Equal(40, blueBatch.Count);
        var blues = blueBatch.Transforms.Take(40).Select(m => m.Translation).ToHashSet();
        for (int i = 0; i < 30; i++) Assert.Contains(new Vector3(i, 0, 0), blues);
        for (int i = 0; i < 10; i++) Assert.Contains(new Vector3(i, 0, 5), blues);
        Assert.Equal(Enumerable.Range(30, 10).Select(i => new Vector3(i, 0, 0)).ToHashSet(), redBatch.Transforms.Take(10).Select(m => m.Translation).ToHashSet());
    }
}
