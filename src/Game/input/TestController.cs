/*
 * Each physics step adds the drag's change to a goal on the ground plane, then sets the body's
 * velocity in proportion to the distance left.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>A stand-alone test driver: a drag moves a goal point in a 30 x 30 square and the body chases it.</summary>
public class TestController : Component
{
    public Rigidbody? rb;
    public float maxSpeed = 200f;
    public float curretSpeed;
    public float horizontalSpeed;
    public float accelerity = 4f;
    public Vector3 velocity;
    public float goalX, goalZ, deltaX, deltaZ;

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (curretSpeed < maxSpeed) curretSpeed = MathF.Min(maxSpeed, curretSpeed + accelerity);
        else if (curretSpeed > maxSpeed) curretSpeed = MathF.Max(maxSpeed, curretSpeed - accelerity);

        // Without an InputMan the goal stays put; key presses leave it too, as they give a zero
        // deltaDir.
        var delta = InputMan.inst is { } input ? input.deltaDir : Vector2.Zero;
        goalX = Math.Clamp(goalX + delta.X, -15f, 15f);
        goalZ = Math.Clamp(goalZ + delta.Y, -15f, 15f);
        var p = Transform.Position;
        deltaX = goalX - p.X;
        deltaZ = goalZ - p.Z;
        // Six times the gap: 2 units away gives 12 units a second, falling as the body closes in.
        if (deltaX != 0f || deltaZ != 0f) velocity = new Vector3(deltaX * 6f, velocity.Y, deltaZ * 6f);
        if (rb is not null) rb.Velocity = velocity;
    }
}
