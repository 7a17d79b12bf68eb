using System.Numerics;
using Engine;
using Engine.App;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.level;

/// <summary>Rolls a body at a set velocity every physics step, as a car's controller drives it.</summary>
internal sealed class Roller : Component
{
    public Vector3 Velocity;

    protected override void FixedUpdate() => GetComponent<Rigidbody>()!.Velocity = Velocity;
}

public class CameraManagerTests
{
    private const float Step = 0.02f;
    private static readonly Vector3 AuthoredOffset = new(-3f, 9f, -12f);

    /// <summary>
    /// A level camera and a car-like body, one physics step per frame so that each frame is one
    /// follow step. The car stands at the given place and heading, the camera at the authored
    /// offset from it; a finish area with a gift-car point is added when one is given.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestHost Host;
        public readonly CameraManager Cam;
        public readonly Transform Car;
        public readonly Roller Roller;

        public Rig(Vector3 carPos, float yaw = 0f, Vector3? giftPoint = null)
        {
            var build = new BuildList().Add("Follow", () =>
            {
                var car = new GameObject("Car");
                car.Transform.SetPositionAndRotation(carPos, MathX.Euler(0f, yaw, 0f));
                car.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 2f);
                car.AddComponent<Rigidbody>().UseGravity = false;
                car.AddComponent<Roller>();

                var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
                cam.Transform.SetPositionAndRotation(carPos + AuthoredOffset, MathX.Euler(30f, 10f, 0f));
                cam.AddComponent<Camera>();
                cam.AddComponent<CameraManager>();

                if (giftPoint is { } g)
                {
                    var finish = new GameObject("Finish").AddComponent<FinishScript>();
                    var point = new GameObject("CarPointNew").Transform;
                    point.Position = g;
                    finish.CarPointNew = point;
                }
            });
            Host = new TestHost(build, "Follow", frameTime: Step);
            Cam = Host.Get("Main Camera").GetComponent<CameraManager>()!;
            Car = Host.Get("Car").Transform;
            Roller = Host.Get("Car").GetComponent<Roller>()!;
        }

        public Vector3 CamPos => Cam.Transform.Position;

        /// <summary>Where the follow aims: the followed position, the offset, and four units ahead.</summary>
        public Vector3 Goal(Transform t) => t.Position + Cam.CameraOffset + t.Forward * 4f;

        public void Dispose() => Host.Dispose();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Handing_over_the_car_records_the_offset_and_the_follow_takes_the_slerp_path()
    {
        using var rig = new Rig(new Vector3(2f, 4.5f, 3f), yaw: 30f);
        Assert.Same(rig.Cam, CameraManager.instance);
        Assert.Equal(new Vector3(30f, 10f, 0f), CameraManager._rotation, new Vector3Comparer(1e-3f));

        rig.Cam.FollowObject = rig.Car;
        Assert.Same(rig.Car, rig.Cam.FollowObject);
        Near(AuthoredOffset, rig.Cam.CameraOffset, 1e-4f);

        rig.Roller.Velocity = rig.Car.Forward * 10f;
        float apartFromStraightBlend = 0f;
        for (int i = 0; i < 150; i++)
        {
            Vector3 from = rig.CamPos, goal = rig.Goal(rig.Car);
            rig.Host.Step();
            Vector3 expected = MathX.Slerp(from, goal, 0.05f);
            Near(expected, rig.CamPos, 1e-3f);
            apartFromStraightBlend = MathF.Max(apartFromStraightBlend, Vector3.Distance(expected, Vector3.Lerp(from, goal, 0.05f)));
        }
        // The path is told apart from a straight blend: near the origin it bows.
        Assert.True(apartFromStraightBlend > 0.01f, $"slerp and lerp differ by only {apartFromStraightBlend}");

        // Once the car halts the camera settles on its aim point and stays there.
        rig.Roller.Velocity = Vector3.Zero;
        rig.Host.Step(600);
        Near(rig.Goal(rig.Car), rig.CamPos, 1e-3f);
        Near(AuthoredOffset, rig.Cam.CameraOffset, 1e-4f);
    }

    [Theory]
    [InlineData("never handed a car", false)]
    [InlineData("never handed a car", true)]
    [InlineData("car destroyed", false)]
    [InlineData("car destroyed", true)]
    public void Without_a_followed_object_the_camera_never_moves(string situation, bool sideView)
    {
        using var rig = new Rig(new Vector3(0f, 4.5f, 10f));
        rig.Roller.Velocity = new Vector3(0f, 0f, 8f);
        if (situation == "car destroyed")
        {
            rig.Cam.FollowObject = rig.Car;
            EngineObject.Destroy(rig.Car.GameObject);
        }
        if (sideView) rig.Cam.Stop();
        rig.Host.Step(6); // a look-at begun before the car went runs out
        Vector3 pos = rig.CamPos;
        Quaternion rot = rig.Cam.Transform.Rotation;

        rig.Host.Step(200);
        Assert.Equal(pos, rig.CamPos);
        Assert.Equal(rot, rig.Cam.Transform.Rotation);
    }

    /// <summary>Where the settled run-up shot puts the camera and what it looks at, for a car at <paramref name="at"/>.</summary>
    private static (Vector3 pos, Vector3 look) RunUpPose(Vector3 at)
        => (at + CameraManager.RunUpFrame.Offset, Vector3.Normalize(CameraManager.RunUpFrame.Aim - CameraManager.RunUpFrame.Offset));

    [Fact]
    public void Side_view_eases_in_from_where_the_camera_was_then_keeps_its_place_beside_the_car()
    {
        using var rig = new Rig(new Vector3(0f, 4.5f, 40f));
        rig.Cam.FollowObject = rig.Car;
        rig.Host.Step(30);
        Vector3 before = rig.CamPos;
        rig.Cam.Stop();
        Assert.True(rig.Cam.IsSideView);
        Assert.Equal(new Vector3(10f, 5f, 0f), rig.Cam.CameraOffset);
        // A body that is no car: the run-up's shot.
        Assert.Equal(CameraManager.FinishShot.RunUp, rig.Cam.ShotFor(rig.Car));

        // Up the ramp at the run-up's pace: no jump at the start, then a steady swing round.
        rig.Roller.Velocity = new Vector3(0f, 0f, 40f);
        rig.Host.Step();
        Assert.Equal(CameraManager.FinishShot.RunUp, rig.Cam.Shot);
        Assert.True(Vector3.Distance(before + rig.Car.Position - new Vector3(0f, 4.5f, 40f), rig.CamPos) < 1f,
            $"the side view jumped from {before} to {rig.CamPos}");
        int easeSteps = (int)MathF.Ceiling(CameraManager.RunUpFrame.EaseSeconds / Step);
        rig.Host.Step(easeSteps);
        for (int i = 0; i < 20; i++)
        {
            // The follow step sees the car where the step before left it.
            Vector3 seen = rig.Car.Position;
            rig.Host.Step();
            var (pos, look) = RunUpPose(seen);
            // Not trailing behind a car that runs forty units a second: exactly beside it.
            Near(pos, rig.CamPos, 1e-3f);
            Assert.True(Vector3.Dot(look, rig.Cam.Transform.Forward) > 0.9999f, "looks where the shot aims");
            Assert.Equal(seen.Z, rig.Cam.SideViewZ, 3);
        }
    }

    [Fact]
    public void Side_view_follows_forward_progress_only_and_holds_until_the_furthest_z_is_passed()
    {
        using var rig = new Rig(new Vector3(0f, 4.5f, 40f));
        rig.Cam.FollowObject = rig.Car;
        rig.Cam.Stop();
        rig.Roller.Velocity = new Vector3(0f, 0f, 6f);
        rig.Host.Step(60);

        // Rolling back: the step that sees the last bit of forward progress follows it, then nothing moves.
        rig.Roller.Velocity = new Vector3(0f, 0f, -3f);
        rig.Host.Step();
        float furthest = rig.Cam.SideViewZ;
        Vector3 held = rig.CamPos;
        Quaternion heldRot = rig.Cam.Transform.Rotation;
        rig.Host.Step(60);
        Assert.Equal(held, rig.CamPos);
        Assert.Equal(heldRot, rig.Cam.Transform.Rotation);
        Assert.Equal(furthest, rig.Cam.SideViewZ);

        // Forward again, but still short of the furthest point: still held.
        rig.Roller.Velocity = new Vector3(0f, 0f, 3f);
        while (rig.Car.Position.Z + 3f * Step <= furthest - 1e-3f)
        {
            rig.Host.Step();
            Assert.Equal(held, rig.CamPos);
        }
        // Past it: the camera moves on, beside the car.
        rig.Host.Step(5);
        Assert.True(rig.Car.Position.Z > furthest);
        Assert.NotEqual(held, rig.CamPos);
        Assert.Equal(rig.Car.Position.Z - 3f * Step, rig.Cam.SideViewZ, 3); // the z it saw before the last step
        Near(RunUpPose(rig.Car.Position - new Vector3(0f, 0f, 3f * Step)).pos, rig.CamPos, 1e-3f);
    }

    [Theory]
    [InlineData(-30f)]
    [InlineData(-0.1f)]
    [InlineData(0f)]
    [InlineData(20f)]
    public void Side_view_follows_from_wherever_the_run_starts(float startZ)
    {
        // Counting progress from z 0 would leave a finish that lies at negative z unwatched.
        using var rig = new Rig(new Vector3(0f, 4.5f, startZ));
        rig.Cam.FollowObject = rig.Car;
        rig.Cam.Stop();
        rig.Roller.Velocity = new Vector3(1f, 0f, 5f); // drift sideways too: only z counts
        Vector3 start = rig.CamPos;
        rig.Host.Step(40);
        Assert.NotEqual(start, rig.CamPos);
        Near(RunUpPose(rig.Car.Position - rig.Roller.Velocity * Step).pos, rig.CamPos, 1e-3f);
    }

    [Fact]
    public void A_car_standing_still_in_the_side_view_leaves_the_camera_still_once_its_shot_has_settled()
    {
        using var rig = new Rig(new Vector3(0f, 4.5f, 20f));
        rig.Cam.FollowObject = rig.Car;
        rig.Cam.Stop();
        rig.Host.Step();
        // The shot eases in over game time even with no progress...
        Vector3 first = rig.CamPos;
        rig.Host.StepSeconds(CameraManager.RunUpFrame.EaseSeconds + 0.05f);
        Assert.NotEqual(first, rig.CamPos);
        Near(RunUpPose(rig.Car.Position).pos, rig.CamPos, 1e-3f);
        // ...and then nothing moves it, whatever tweens the camera later runs.
        Vector3 settled = rig.CamPos;
        rig.Host.Step(100);
        Assert.Equal(settled, rig.CamPos);
    }

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.25f)]
    [InlineData(3, 0.125f)]
    public void Following_an_opponent_halves_the_offset_each_time(int calls, float share)
    {
        using var rig = new Rig(new Vector3(0f, 4.5f, 0f));
        rig.Cam.FollowObject = rig.Car;
        rig.Host.Step(20);
        var rival = new GameObject("Rival").Transform;
        rival.SetPositionAndRotation(new Vector3(6f, 4.5f, 30f), MathX.Euler(0f, -20f, 0f));

        for (int i = 0; i < calls; i++) rig.Cam.ChangeFollowObjectWithout(rival);
        Assert.Same(rival, rig.Cam.FollowObject);
        Near(AuthoredOffset * share, rig.Cam.CameraOffset, 1e-4f);

        rig.Host.Step(600);
        Near(rival.Position + AuthoredOffset * share + rival.Forward * 4f, rig.CamPos, 1e-3f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.7f)]
    [InlineData(0f)]
    public void The_gift_car_flight_comes_back_after_one_and_a_half_real_seconds_whatever_the_time_scale(float timeScale)
    {
        var gift = new Vector3(1f, 7f, 120f);
        using var rig = new Rig(new Vector3(0f, 4.5f, 90f), giftPoint: gift);
        rig.Cam.FollowObject = rig.Car;
        rig.Host.Step(400); // settled behind the standing car
        Vector3 homePos = rig.CamPos;
        Quaternion homeRot = rig.Cam.Transform.Rotation;

        Time.TimeScale = timeScale;
        rig.Cam.LookGiftCar();
        Assert.True(rig.Cam.IsLookingAtGiftCar);
        Assert.Same(FinishScript.Instance!.CarPointNew, rig.Cam.GiftPos);

        // The car drives off meanwhile: the camera does not follow it.
        rig.Roller.Velocity = new Vector3(0f, 0f, 5f);
        rig.Host.StepSeconds(0.6f);
        rig.Roller.Velocity = Vector3.Zero;
        if (timeScale >= 1f)
        {
            Near(gift + new Vector3(0f, 0f, -25f), rig.CamPos, 1e-3f);
            Vector3 look = Vector3.Normalize(new Vector3(homePos.X, gift.Y, gift.Z) - homePos);
            Assert.True(Vector3.Dot(look, rig.Cam.Transform.Forward) > 0.995f, "looks at the gift car");
        }
        else if (timeScale == 0f)
            Assert.Equal(homePos, rig.CamPos); // game time stands: the flight tweens wait

        rig.Host.StepSeconds(0.8f); // 1.4 s of real time in all
        Assert.True(rig.Cam.IsLookingAtGiftCar);
        rig.Host.StepSeconds(0.12f);
        Assert.False(rig.Cam.IsLookingAtGiftCar);

        // Back home once game time runs for the half-second return.
        Time.TimeScale = 1f;
        rig.Host.StepSeconds(0.54f);
        Assert.True(MathX.Angle(homeRot, rig.Cam.Transform.Rotation) < 0.05f, "turned back as it was");
        // The follow ran alongside the return: it now aims at the car where it stopped.
        rig.Host.Step(600);
        Near(rig.Goal(rig.Car), rig.CamPos, 1e-3f);
    }

    [Fact]
    public void In_the_side_view_the_gift_car_flight_comes_back_to_the_settled_shot()
    {
        var gift = new Vector3(1f, 7f, 120f);
        using var rig = new Rig(new Vector3(0f, 4.5f, 90f), giftPoint: gift);
        rig.Cam.FollowObject = rig.Car;
        rig.Host.Step(60);
        rig.Cam.Stop();
        rig.Host.Step(2); // the shot is still easing in when the look at the gift car begins
        rig.Cam.LookGiftCar();
        rig.Host.StepSeconds(2.1f);
        Assert.False(rig.Cam.IsLookingAtGiftCar);
        var (pos, look) = RunUpPose(rig.Car.Position);
        Near(pos, rig.CamPos, 0.05f);
        Assert.True(Vector3.Dot(look, rig.Cam.Transform.Forward) > 0.999f, "turned back to the shot");
    }

    [Fact]
    public void The_return_flight_lands_where_the_camera_left()
    {
        var gift = new Vector3(1f, 7f, 120f);
        using var rig = new Rig(new Vector3(0f, 4.5f, 90f), giftPoint: gift);
        rig.Cam.FollowObject = rig.Car;
        rig.Host.Step(400);
        Vector3 homePos = rig.CamPos;

        rig.Cam.LookGiftCar();
        rig.Host.StepSeconds(1.52f);
        Assert.False(rig.Cam.IsLookingAtGiftCar);
        rig.Host.StepSeconds(0.5f);
        Near(homePos, rig.CamPos, 0.05f);
    }

    [Theory]
    [InlineData("no point authored")]
    [InlineData("point removed")]
    [InlineData("finish area removed")]
    public void Without_a_gift_car_point_the_camera_stays_on_the_car(string situation)
    {
        using var rig = new Rig(new Vector3(0f, 4.5f, 0f), giftPoint: new Vector3(0f, 7f, 50f));
        var finish = FinishScript.Instance!;
        if (situation == "no point authored") finish.CarPointNew = null;
        else EngineObject.Destroy(situation == "point removed" ? finish.CarPointNew!.GameObject : finish.GameObject);
        rig.Host.Step();
        rig.Cam.FollowObject = rig.Car;

        using var log = new LogCapture();
        rig.Cam.LookGiftCar();
        Assert.False(rig.Cam.IsLookingAtGiftCar);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("gift-car point"));

        rig.Roller.Velocity = new Vector3(0f, 0f, 5f);
        Vector3 before = rig.CamPos;
        rig.Host.Step(10);
        Assert.NotEqual(before, rig.CamPos);
    }

    private sealed class Vector3Comparer(float tol) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < tol;
        public int GetHashCode(Vector3 v) => 0;
    }
}
