using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>Turns a car a little in every physics step through its transform (as a steering
/// tween does, which teleports the body each step) and drives it forward.</summary>
public sealed class TurningDriver : Component
{
    public float Yaw, DegreesPerStep, Speed;

    protected internal override void FixedUpdate()
    {
        Yaw += DegreesPerStep;
        Transform.Rotation = MathX.Euler(0f, Yaw, 0f);
        var f = Transform.Forward;
        GetComponent<Rigidbody>()!.Velocity = new Vector3(f.X, 0f, f.Z) * Speed + Engine.Physics.Physics.Gravity * Time.FixedDeltaTime;
    }
}

/// <summary>
/// An awake body teleported by a hair keeps its place in the broad phase's tree while its shapes
/// stay inside the boxes they were filed under. Turning cars that crash into posts, each other
/// and pass through trigger gates, one of them teleported far away mid-run, must end bit for
/// bit where they end when every teleport re-files them, with the same events.
/// </summary>
public class TeleportTests
{
    private sealed record Run(List<string> Poses, List<string> Events, long Kept, long Refiled);

    private static Run Play(bool keepTree)
    {
        using var host = Host(() =>
        {
            Ground();
            for (int i = 0; i < 10; i++)
            {
                Box("post" + i, new Vector3(-9f + 2f * i, 0.5f, 9f), Vector3.One);
                Box("gate" + i, new Vector3(-9f + 2f * i, 1f, 4f), new Vector3(1.5f, 2f, 0.5f), trigger: true);
            }
            for (int i = 0; i < 5; i++)
            {
                var car = CarShape("car" + i, new Vector3(-8f + 4f * i, 0.8f, 0f));
                var d = car.AddComponent<TurningDriver>();
                d.Yaw = 20f * i - 40f;
                d.DegreesPerStep = i % 2 == 0 ? 0.7f : -0.5f;
                d.Speed = 5f + i;
            }
        });
        var physics = host.Runtime.Physics;
        physics.KeepTreeOnTeleport = keepTree;
        host.StepSeconds(2f);
        // Far off the tree's boxes: this teleport must re-file the car.
        host.Get("car2").Transform.Position = new Vector3(30f, 0.8f, -20f);
        host.StepSeconds(2f);

        var (poses, events) = RootPosesAndEvents();
        return new Run(poses, events, physics.TeleportsKept, physics.TeleportRefiles);
    }

    [Fact]
    public void Cars_turned_every_step_end_alike_whether_a_teleport_keeps_them_in_the_tree_or_refiles_them()
    {
        var refiled = Play(keepTree: false);
        var kept = Play(keepTree: true);
        Assert.Equal(refiled.Poses, kept.Poses);
        Assert.Equal(refiled.Events, kept.Events);
        Assert.Contains(refiled.Events, e => e.Contains("enter:gate"));
        Assert.Contains(refiled.Events, e => e.Contains("hit:post"));
        Assert.Contains(refiled.Events, e => e.Contains("hit:car"));
        Assert.Equal(0, refiled.Kept);
        Assert.True(kept.Kept > 100, $"most teleports should keep the tree: {kept.Kept} kept, {kept.Refiled} re-filed");
        Assert.True(kept.Refiled > 0, "the far teleport should have re-filed the car");
    }
}
