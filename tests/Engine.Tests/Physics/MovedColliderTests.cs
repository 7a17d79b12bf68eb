/*
 * Moves a static box under a falling ball in several ways and checks that the ball lands on it.
 * The box starts at the origin as the grandchild of a root object, while the ball falls at x = 20
 * with no ground below, so only a collider that followed its transform can stop it. Each case ends
 * with the box at x = 20.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// The next step finds a static collider where its transform is now, whichever transform above
/// it moved and however: the world checks only the bodies whose transforms were moved, so a move
/// it fails to note leaves the collider behind (the ball then falls past it).
/// </summary>
public class MovedColliderTests
{
    public enum Move { Own, Parent, Grandparent, Reparented, WhileDisabled, TwiceInOneFrame }

    [Theory]
    [InlineData(Move.Own)]
    [InlineData(Move.Parent)]
    [InlineData(Move.Grandparent)]
    [InlineData(Move.Reparented)]
    [InlineData(Move.WhileDisabled)]
    [InlineData(Move.TwiceInOneFrame)]
    public void A_static_collider_moved_under_a_falling_ball_catches_it(Move move)
    {
        using var host = Host(() =>
        {
            var root = new GameObject("root");
            var mid = new GameObject("mid");
            mid.Transform.SetParent(root.Transform, false);
            var box = Box("box", Vector3.Zero, new Vector3(2f, 1f, 2f));
            box.Transform.SetParent(mid.Transform, false);
            _ = new GameObject("holder").Transform.Position = new Vector3(20f, 0f, 0f);
            var ball = new GameObject("ball");
            ball.Transform.Position = new Vector3(20f, 3f, 0f);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            ball.AddComponent<PhysicsLog>();
            Body(ball);
        });
        // Steps before the move, so the box has already been simulated at the origin and the move
        // has an old place to leave.
        host.Step(2);
        var box = host.Get("box");
        var target = new Vector3(20f, 0f, 0f);
        switch (move)
        {
            case Move.Own: box.Transform.Position = target; break;
            case Move.Parent: host.Get("mid").Transform.LocalPosition = target; break;
            case Move.Grandparent: host.Get("root").Transform.Position = target; break;
            // The box keeps its local position of zero, so the new parent alone carries it to x =
            // 20.
            case Move.Reparented: box.Transform.SetParent(host.Get("holder").Transform, false); break;
            case Move.WhileDisabled:
                // The move gets a frame of its own while the collider is off, so enabling it must
                // pick up a change made earlier.
                box.GetComponent<BoxCollider>()!.Enabled = false;
                host.Step();
                box.Transform.Position = target;
                host.Step();
                box.GetComponent<BoxCollider>()!.Enabled = true;
                break;
            case Move.TwiceInOneFrame:
                // No step runs between these writes: the box goes to -20, its root carries it by
                // 40 to 20, and the last write sets 20 directly.
                box.Transform.Position = new Vector3(-20f, 0f, 0f);
                host.Get("root").Transform.Position = new Vector3(40f, 0f, 0f);
                box.Transform.Position = target;
                break;
        }
        host.StepSeconds(1.5f);
        Assert.Contains("hit:box", host.Log("ball").Events);
        // The box's top is at 0.5 and the ball's radius is 0.5, so it rests with its centre at 1.
        Assert.InRange(host.Get("ball").Transform.Position.Y, 0.9f, 1.1f);
    }
}
