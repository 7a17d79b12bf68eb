/*
 * Checks the templates that cars are instantiated from: their names, child layout, physics set-up,
 * variety of shape and shared paint. Apart from the name check, the tests open a bare scene
 * through EmptyScene, build cars with Make and read them back by child index. Those indices are a
 * contract with the car code: 0 holds the model, 1 and 2 the front wheels, 3 and 4 the rear
 * wheels, 5 the collector, 6 the turn point and 8 the car parts. ModelBounds measures the model
 * from its renderers for the tests that compare sizes.
 */
using System.Numerics;
using Engine;
using Engine.App;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Cars;

public class CarTemplateTests
{
    /// <summary>
    /// Yields one row per template index, from 0 to Count - 1, so a broken template is reported as
    /// its own failing case.
    /// </summary>
    public static TheoryData<int> Cars()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < CarTemplates.Count; i++) d.Add(i);
        return d;
    }

    /// <summary>
    /// Registers the templates first, because Make looks them up by name. The scene's build action
    /// does nothing, so the test supplies its own cars. The caller owns the host and must dispose
    /// it.
    /// </summary>
    private static TestHost EmptyScene()
    {
        CarTemplates.Register();
        return new TestHost(new BuildList().Add("Empty", () => { }), "Empty");
    }

    /// <summary>
    /// Without arguments the car stands at the origin unrotated. The size tests depend on that,
    /// since ModelBounds reads world bounds and corrects for position only.
    /// </summary>
    private static GameObject Make(int i, Vector3? at = null, float yaw = 0f)
        => EngineObject.Instantiate(Templates.Get(CarTemplates.NameOf(i)), at ?? Vector3.Zero, MathX.Euler(0, yaw, 0));

    [Fact]
    public void ThirtyTemplatesAreKnownByTheNamesTheCatalogueUses()
    {
        CarTemplates.Register();
        // The count is pinned to a literal, so adding a template fails here and also at the Car30
        // lookup below until both are raised.
        Assert.Equal(30, CarTemplates.All.Count);
        for (int i = 0; i < 30; i++)
        {
            // The "00" format pads to two digits: index 7 gives "Car07" and index 29 gives
            // "Car29".
            string name = "Car" + i.ToString("00");
            Assert.Same(CarTemplates.All[i], Templates.Get(name));
            Assert.Equal(name, CarTemplates.All[i].Name);
        }
        Assert.Null(Templates.Find("Car30"));
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void EveryCarHasTheStructureTheCarCodeReliesOn(int i)
    {
        using var host = EmptyScene();
        // The shifted position and the 30 degree yaw make world and local values differ, so the
        // front, rear, left and right checks below have to compare local positions.
        var car = Make(i, new Vector3(5, 0, 2), 30f);
        var t = car.Transform;
        Assert.Equal(CarTemplates.NameOf(i), car.Name);
        // Nine is the least that makes index 8, the highest one read below, valid.
        Assert.True(t.ChildCount >= 9);

        var body = car.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        Assert.True(body!.Constraints.HasFlag(RigidbodyConstraints.FreezeRotationX) && body.Constraints.HasFlag(RigidbodyConstraints.FreezeRotationZ));
        Assert.False(body.Constraints.HasFlag(RigidbodyConstraints.FreezeRotationY)); // it must still turn
        Assert.True(body.KinematicRotation, "a crash must not turn the car");
        Assert.Equal(GameLayers.Car, car.Layer);
        var capsule = car.GetComponent<CapsuleCollider>();
        Assert.NotNull(capsule);
        Assert.False(capsule!.IsTrigger);
        Assert.Equal(2, capsule.Direction);
        Assert.Equal(capsule.Radius, capsule.Center.Y, 3); // it stands on the ground, not in it
        Assert.Equal(0f, capsule.Friction); // the floor takes nothing off its speed

        var player = car.GetComponent<Car>();
        var enemy = car.GetComponent<Enemy>();
        Assert.NotNull(player);
        Assert.NotNull(enemy);
        // Player and opponent components sit on the same car and must point at the same children,
        // so that either one can be removed and the other still works.
        foreach (BaseCar c in new BaseCar[] { player!, enemy! })
        {
            Assert.Same(body, c.rigidbody);
            Assert.Same(t.GetChild(1), c.leftFrontTire);
            Assert.Same(t.GetChild(2), c.rightFrontTire);
            Assert.Same(t.GetChild(5), c.collector);
            Assert.Same(t.GetChild(6), c.TurnPoint);
            Assert.Same(t.GetChild(8).GameObject.GetComponent<CarParts>(), c.part);
            // Assert.Single fails on none or several and returns the one model it finds.
            var model = Assert.Single(c.carModels);
            Assert.Same(t.GetChild(0).GetChild(0).GameObject.GetComponent<MeshRenderer>(), model);
            Assert.Same(CarTemplates.SharedPaint, model.SharedMaterial);
        }
        // The creation step moved the centre of mass onto the marker.
        Assert.Equal(t.GetChild(6).LocalPosition, body.CenterOfMass);

        // Front wheels ahead of the rear ones, left on the left, each with a tyre, resting on the ground.
        var fl = player!.leftFrontTire; var fr = player.rightFrontTire;
        Vector3 Local(Transform w) => w.LocalPosition;
        // Signs are enough here: forward is +Z and right is +X in the car's own space.
        Assert.True(Local(fl).Z > 0 && Local(fr).Z > 0 && Local(t.GetChild(3)).Z < 0 && Local(t.GetChild(4)).Z < 0);
        Assert.True(Local(fl).X < 0 && Local(fr).X > 0 && Local(t.GetChild(3)).X < 0 && Local(t.GetChild(4)).X > 0);
        Assert.True(MathX.Angle(fr.LocalRotation, MathX.Euler(0, 180f, 0)) < 0.01f, "the right front wheel rests turned half round");
        foreach (var wheel in new[] { fl, fr, t.GetChild(3), t.GetChild(4) })
        {
            var tyre = wheel.Find("Tyre")!.GameObject.GetComponent<MeshRenderer>()!;
            // The tyre's lowest world point must be at height 0, to two decimals. This holds as a
            // ground test only because the car was placed at Y 0.
            Assert.Equal(0f, tyre.WorldBounds.Min.Y, 2);
        }

        // Steering one front wheel turns it alone.
        var rightBefore = fr.Rotation;
        // Taken before the left wheel is turned, since the comparison below needs the untouched
        // state.
        var rightTyre = fr.Find("Tyre")!.Position;
        var leftTyre = fl.Find("Tyre")!;
        var leftBefore = leftTyre.Rotation;
        fl.LocalRotation = MathX.Euler(0, -30f, 0);
        // The tyre hangs under the wheel and inherits its 30 degree turn; asking for more than 29
        // leaves a degree for rounding.
        Assert.True(MathX.Angle(leftBefore, leftTyre.Rotation) > 29f);
        Assert.True(MathX.Angle(rightBefore, fr.Rotation) < 0.01f);
        Assert.Equal(rightTyre, fr.Find("Tyre")!.Position);
        Assert.False(fl.IsChildOf(fr) || fr.IsChildOf(fl));

        // The collector is on the back, over the car, and nothing hangs on it yet.
        var col = player.collector;
        Assert.Equal(0, col.ChildCount);
        Assert.True(col.LocalPosition.Z < 0, "the stack stands on the back");
        Assert.True(col.LocalPosition.Y > 0.2f);
        Assert.True(MathF.Abs(col.LocalPosition.X) < 0.01f);

        // Arrow and trail exist and wait hidden.
        var parts = player.part;
        Assert.NotNull(parts.arrow);
        Assert.NotNull(parts.trailTireEffect);
        Assert.False(parts.arrow.ActiveSelf);
        Assert.False(parts.trailTireEffect.ActiveSelf);
        // Both roots were just found inactive, so the search is told to include inactive objects.
        Assert.NotEmpty(parts.arrow.GetComponentsInChildren<MeshRenderer>(true));
        Assert.NotEmpty(parts.trailTireEffect.GetComponentsInChildren<ParticleEffect>(true));
    }

    /// <summary>
    /// Builds all the cars in one scene, standing at the origin together. The host is never
    /// stepped, so physics does not push them apart before they are measured.
    /// </summary>
    [Fact]
    public void TheCapsuleCoversTheCarAndTheMarkerSitsLowBetweenTheAxles()
    {
        using var host = EmptyScene();
        for (int i = 0; i < CarTemplates.Count; i++)
        {
            var car = Make(i);
            var (min, max) = ModelBounds(car);
            var capsule = car.GetComponent<CapsuleCollider>()!;
            float half = capsule.Height * 0.5f;
            // The capsule may fall short of the model by at most 0.3 at either end: a car reaching
            // from -2 to 2 needs a half height of 1.7 or more.
            Assert.True(half >= max.Z - 0.3f && -half <= min.Z + 0.3f, $"{car.Name}: capsule {capsule.Height} long, body {min.Z}..{max.Z}");
            // A car 1.5 wide needs a radius of at least 0.45, which is 60 percent of its width
            // across the diameter.
            Assert.True(capsule.Radius * 2f >= (max.X - min.X) * 0.6f, $"{car.Name}: capsule too thin");
            var marker = car.Transform.GetChild(6).LocalPosition;
            Assert.True(marker.Y > 0 && marker.Y < max.Y * 0.5f, $"{car.Name}: centre of mass at {marker.Y}");
            Assert.True(marker.Z > car.Transform.GetChild(3).LocalPosition.Z && marker.Z < car.Transform.GetChild(1).LocalPosition.Z);
        }
    }

    /// <summary>
    /// Reduces each car to a text key of its measurements and requires the keys to be unique, then
    /// checks that the extremes lie far enough apart.
    /// </summary>
    [Fact]
    public void TheThirtyCarsDifferInShape()
    {
        using var host = EmptyScene();
        var shapes = new HashSet<string>();
        // The minimums start at the largest float and the maximums at 0, so the first car replaces
        // them all, its sizes being positive.
        float shortest = float.MaxValue, longest = 0, lowest = float.MaxValue, tallest = 0, smallWheel = float.MaxValue, bigWheel = 0;
        for (int i = 0; i < CarTemplates.Count; i++)
        {
            var car = Make(i);
            var (min, max) = ModelBounds(car);
            var size = max - min;
            // Tyres rest on the ground, so the height of the rear wheel's centre serves as the
            // wheel's radius.
            float wheel = car.Transform.GetChild(3).LocalPosition.Y;
            var col = car.Transform.GetChild(5).LocalPosition;
            int pieces = car.Transform.GetChild(0).ChildCount;
            int bodyVertices = car.GetComponent<Enemy>()!.carModels[0].Mesh!.VertexCount;
            // Add returns false for a key already present. Measurements are rounded to two
            // decimals, so cars that differ by less than that in every figure count as the same.
            Assert.True(shapes.Add($"{size.X:0.00} {size.Y:0.00} {size.Z:0.00} {wheel:0.00} {col.Y:0.00} {col.Z:0.00} {pieces} {bodyVertices}"),
                $"{car.Name} has the same shape as an earlier car");
            shortest = MathF.Min(shortest, size.Z); longest = MathF.Max(longest, size.Z);
            lowest = MathF.Min(lowest, size.Y); tallest = MathF.Max(tallest, size.Y);
            smallWheel = MathF.Min(smallWheel, wheel); bigWheel = MathF.Max(bigWheel, wheel);
        }
        // Not thirty near-copies: the line-up spans small and large, low and tall, small and big wheels.
        Assert.True(longest / shortest > 1.6f, $"lengths {shortest}..{longest}");
        Assert.True(tallest / lowest > 1.6f, $"heights {lowest}..{tallest}");
        Assert.True(bigWheel / smallWheel > 1.8f, $"wheels {smallWheel}..{bigWheel}");
    }

    [Fact]
    public void PaintingTheSharedMaterialRepaintsEveryCarWearingIt()
    {
        using var host = EmptyScene();
        var a = Make(0).GetComponent<Car>()!.carModels[0];
        var b = Make(17).GetComponent<Car>()!.carModels[0];
        // The shared paint is static and outlives this test, so its texture is remembered here and
        // put back in the finally block even when an assertion fails.
        var before = CarTemplates.SharedPaint.GetTexture(Material.BaseMapProperty);
        try
        {
            CarTemplates.SharedPaint.SetTexture(Material.BaseMapProperty, CarPaints.Get(2));
            Assert.Same(CarPaints.Get(2), a.SharedMaterial!.GetTexture(Material.BaseMapProperty));
            Assert.Same(CarPaints.Get(2), b.SharedMaterial!.GetTexture(Material.BaseMapProperty));
            // An opponent paints its own copy and leaves the others alone.
            b.Material.SetTexture(Material.BaseMapProperty, CarPaints.Get(1));
            Assert.Same(CarPaints.Get(2), a.SharedMaterial!.GetTexture(Material.BaseMapProperty));
        }
        finally { CarTemplates.SharedPaint.SetTexture(Material.BaseMapProperty, before); }
    }

    /// <summary>
    /// A template carries both Car and Enemy; this takes the opponent half away and checks that the
    /// player half still has its model and body.
    /// </summary>
    [Fact]
    public void RemovingTheEnemyLeavesACompletePlayerCar()
    {
        using var host = EmptyScene();
        var car = Make(4);
        var enemy = car.GetComponent<Enemy>()!;
        var models = enemy.carModels;
        var player = car.GetComponent<Car>()!;
        player.carModels = models;
        EngineObject.Destroy(enemy);
        // Steps the host so that the destruction has taken effect before the component is looked
        // up again.
        host.Step(2);
        Assert.Null(car.GetComponent<Enemy>());
        Assert.Same(models[0], car.GetComponent<Car>()!.carModels[0]);
        Assert.NotNull(car.GetComponent<Rigidbody>());
    }

    /// <summary>
    /// Merges the world bounds of the renderers under child 0, inactive ones included, and returns
    /// them relative to the car's position. Rotation is not undone, so a turned car gives the box
    /// along the world axes.
    /// </summary>
    internal static (Vector3 Min, Vector3 Max) ModelBounds(GameObject car)
    {
        // Starting from inverted extremes lets the first renderer set both corners.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in car.Transform.GetChild(0).GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            var (a, b) = r.WorldBounds;
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        return (min - car.Transform.Position, max - car.Transform.Position);
    }
}
