/*
 * Checks which enter and exit events triggers raise, and in what order. Each test builds a scene
 * of boxes and gravity-free balls, steps the host for a set time and compares the whole event list
 * kept by an object's PhysicsLog. The lists are never cleared, so each later comparison repeats
 * the earlier events and would also expose a duplicate. Box sizes, ball radius and speeds decide
 * when contact begins and ends, so changing one may mean changing the step times too.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Without gravity the ball keeps the velocity it is given, and one given zero stays where it
    /// was put. Its own log lets a test check the ball's side of a contact as well as the
    /// trigger's.
    /// </summary>
    private static GameObject Ball(string name, Vector3 position, Vector3 velocity, int layer = Layers.Default)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        Body(go, gravity: false).Velocity = velocity;
        go.AddComponent<PhysicsLog>();
        return go;
    }

    [Fact]
    public void APassThroughATriggerEntersAndExitsOnceOnBothSides()
    {
        using var host = Host(() =>
        {
            Box("zone", Vector3.Zero, new Vector3(2f), trigger: true);
            Ball("ball", new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f));
        });
        // The ball travels 11 units, from z -5 to 6. With its radius of 0.5 it touches the zone
        // between z -1.5 and 1.5, that is from about 0.7 s to 1.3 s.
        host.StepSeconds(2.2f);
        Assert.Equal(new[] { "enter:ball", "exit:ball" }, host.Log("zone").Events);
        Assert.Equal(new[] { "enter:zone", "exit:zone" }, host.Log("ball").Events);

        // Sends the same ball back through the zone, which must count as a new visit.
        host.Get("ball").GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, -5f);
        host.StepSeconds(2.2f);
        Assert.Equal(new[] { "enter:ball", "exit:ball", "enter:ball", "exit:ball" }, host.Log("zone").Events);
    }

    [Fact]
    public void DisabledCollidersRaiseNothing()
    {
        using var host = Host(() =>
        {
            Box("zone", Vector3.Zero, new Vector3(2f), trigger: true).GetComponent<BoxCollider>()!.Enabled = false;
            Ball("ball", new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f));
            Box("zone2", new Vector3(0f, 0f, 4f), new Vector3(2f), trigger: true);
            Ball("ghost", new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 5f)).GetComponent<SphereCollider>()!.Enabled = false;
        });
        // In 3 s the ball crosses both zones and ends near z 10. The ghost starts in front of
        // zone2 and also moves through it, but with its collider off.
        host.StepSeconds(3f);
        Assert.Empty(host.Log("zone").Events);
        Assert.Equal(new[] { "enter:ball", "exit:ball" }, host.Log("zone2").Events);
        Assert.DoesNotContain(host.Log("zone2").Events, e => e.EndsWith("ghost"));
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void LeavingTheWorldInsideATriggerExitsOnceAndRaisesNoNewEnter(string how)
    {
        using var host = Host(() =>
        {
            Box("zone", Vector3.Zero, new Vector3(4f), trigger: true);
            Ball("ball", Vector3.Zero, Vector3.Zero);
        });
        // The ball rests inside the zone, so the enter comes from overlap alone, without any
        // movement.
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "enter:ball" }, host.Log("zone").Events);

        var ball = host.Get("ball");
        switch (how)
        {
            case "disable collider": ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "deactivate object": ball.SetActive(false); break;
            default: EngineObject.Destroy(ball); break;
        }
        // Stepping on after the removal shows that the exit comes once and that no stale contact
        // raises another enter.
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "enter:ball", "exit:ball" }, host.Log("zone").Events);

        // A destroyed ball cannot be brought back; the other two can, and must enter again because
        // they still lie inside the zone.
        if (how == "destroy object") return;
        if (how == "disable collider") ball.GetComponent<SphereCollider>()!.Enabled = true;
        else ball.SetActive(true);
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "enter:ball", "exit:ball", "enter:ball" }, host.Log("zone").Events);
    }

    [Fact]
    public void AChildTriggerOfARigidBodyReachesTheBodysRootOnce()
    {
        using var host = Host(() =>
        {
            var car = new GameObject("car");
            car.Transform.Position = new Vector3(0f, 0f, -6f);
            Body(car, gravity: false).Velocity = new Vector3(0f, 0f, 6f);
            car.AddComponent<PhysicsLog>();
            // The car has no collider of its own, so the collector's shape is the one its body
            // carries.
            var collector = Box("collector", Vector3.Zero, new Vector3(1f), trigger: true);
            collector.Transform.SetParent(car.Transform, false);
            collector.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
            Box("brick", Vector3.Zero, new Vector3(0.5f));
        });
        Assert.Equal(2, host.Runtime.Physics.BodyCount); // the car with its child's shape, and the brick
        host.StepSeconds(2.2f);
        Assert.Equal(new[] { "enter:brick", "exit:brick" }, host.Log("collector").Events);
        // The body's root hears what its child's trigger hears, while the brick is told of the
        // collector, the object that holds the collider, and not of the car.
        Assert.Equal(new[] { "enter:brick", "exit:brick" }, host.Log("car").Events);
        Assert.Equal(new[] { "enter:collector", "exit:collector" }, host.Log("brick").Events);
        Assert.Same(host.Get("car").GetComponent<Rigidbody>(), host.Get("collector").GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void HandlersMayDestroyWhatEnteredWithoutLosingExits()
    {
        using var host = Host(() =>
        {
            var zone = Box("zone", Vector3.Zero, new Vector3(4f), trigger: true);
            // Destroys each ball from inside the enter callback, while the other ball's enter may
            // still be due. Both enters and both exits must still arrive.
            zone.GetComponent<PhysicsLog>()!.OnEnter = other => EngineObject.DestroyImmediate(other.GameObject);
            Ball("ball1", new Vector3(-1f, 0f, 0f), Vector3.Zero);
            Ball("ball2", new Vector3(1f, 0f, 0f), Vector3.Zero);
        });
        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "enter:ball1", "enter:ball2", "exit:ball1", "exit:ball2" }, host.Log("zone").Events);
        Assert.Null(host.Find("ball1"));
    }

    [Fact]
    public void ResizingATriggerAtRunTimeMovesItsEdge()
    {
        using var host = Host(() =>
        {
            Box("zone", Vector3.Zero, new Vector3(1f), trigger: true);
            Ball("ball", new Vector3(0f, 0f, 3f), Vector3.Zero);
        });
        host.StepSeconds(0.2f);
        var box = host.Get("zone").GetComponent<BoxCollider>()!;
        // The ball's surface begins at z 2.5. The box grows from z -0.5..0.5 to -3..3 and so
        // reaches it, and a ray from z -10 now meets the box after 7.
        box.Size = new Vector3(1f, 1f, 6f);
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "enter:ball" }, host.Log("zone").Events);
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out var hit, includeTriggers: true));
        Assert.Equal(7f, hit.Distance, 3);

        box.Size = new Vector3(1f);
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "enter:ball", "exit:ball" }, host.Log("zone").Events);

        // Moved off its origin by its centre, and back.
        box.Center = new Vector3(0f, 0f, 3f);
        // At size 1 and centre z 3 the box covers z 2.5..3.5, right where the ball is.
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "enter:ball", "exit:ball", "enter:ball" }, host.Log("zone").Events);
        box.Center = Vector3.Zero;
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "enter:ball", "exit:ball", "enter:ball", "exit:ball" }, host.Log("zone").Events);
        // Back at z -0.5..0.5, the near face is 9.5 from the ray's start.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, out hit, includeTriggers: true));
        Assert.Equal(9.5f, hit.Distance, 3);
    }
}
