using System.Numerics;
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderTestSupport;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Cam") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Theory]
    // camera pose (position, euler), a point that is straight to the camera's right
    [InlineData(0, 0, 0, 0, 0, 0, 1, 0, 5)]      // looking along +Z: +X is right
    [InlineData(0, 0, 0, 0, 90, 0, 5, 0, -1)]    // looking along +X: -Z is right
    [InlineData(0, 0, 0, 0, 180, 0, -1, 0, -5)]  // looking along -Z: -X is right
    [InlineData(0, 10, -10, 40, 0, 0, 2, 0, 0)]  // from above and behind, pitched down
    public void PointsToTheCamerasRightAppearOnTheRightOfThePicture(float px, float py, float pz, float ex, float ey, float ez,
        float wx, float wy, float wz)
    {
        using var host = Empty();
        host.Runtime.Render.SetScreenSize(540, 960);
        var cam = MakeCamera(new Vector3(px, py, pz), new Vector3(ex, ey, ez));
        var s = cam.WorldToScreenPoint(new Vector3(wx, wy, wz));
        Assert.True(s.X > 270f, $"x {s.X} should be right of the centre");
        Assert.True(s.Z > 0f);

        // And up in the world is up in the picture (screen y grows upwards, as touches do).
        var above = cam.WorldToScreenPoint(new Vector3(wx, wy, wz) + cam.Transform.Up);
        Assert.True(above.Y > s.Y, $"a point above ({above.Y}) should be higher than {s.Y}");
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 3, -2, 12, 540, 960)]
    [InlineData(1, 8, -12, 35, 20, 0, -4, 0.5f, 6, 540, 960)]
    [InlineData(-3, 2, 5, 10, 250, 0, -9, 1, 2, 1920, 1080)]
    [InlineData(0, 14, -14, 45, 0, 5, 0, 0, 2, 800, 800)]
    public void ScreenPointsAndRaysRoundTrip(float px, float py, float pz, float ex, float ey, float ez,
        float wx, float wy, float wz, int w, int h)
    {
        using var host = Empty();
        host.Runtime.Render.SetScreenSize(w, h);
        var cam = MakeCamera(new Vector3(px, py, pz), new Vector3(ex, ey, ez), 55f);
        var world = new Vector3(wx, wy, wz);

        var screen = cam.WorldToScreenPoint(world);
        Near(world, cam.ScreenToWorldPoint(screen));

        var ray = cam.ScreenPointToRay(screen);
        Near(cam.Transform.Position, ray.Origin);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        float along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Near(world, ray.GetPoint(along));

        // The matrices the renderer draws with put the point at the same pixel.
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewMatrix * cam.ProjectionMatrix);
        Assert.Equal(screen.Z, clip.W, 3);
        float sx = (clip.X / clip.W + 1f) * 0.5f * w, sy = (clip.Y / clip.W + 1f) * 0.5f * h;
        Assert.Equal(screen.X, sx, 1);
        Assert.Equal(screen.Y, sy, 1);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void TheCentreRayIsTheForwardAndTheAspectFollowsTheWindow()
    {
        using var host = Empty();
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(20, 30, 0));
        host.Runtime.Render.SetScreenSize(1000, 500);
        Assert.Equal(2f, cam.Aspect, 5);
        Near(cam.Transform.Forward, cam.ScreenPointToRay(new Vector2(500, 250)).Direction);
        // The top edge of the picture (y = height) is half the field of view above the forward.
        var top = cam.ScreenPointToRay(new Vector2(500, 500)).Direction;
        Assert.True(Vector3.Dot(top, cam.Transform.Up) > 0f);
        Assert.Equal(30f, MathX.Angle(cam.Transform.Forward, top), 2);
    }

    [Fact]
    public void MainIsTheTaggedCameraElseTheFirstActiveOne()
    {
        using var host = Empty();
        var plain = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        Assert.Same(plain, Camera.Main);
        var main = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.Main);
        main.GameObject.SetActive(false);
        Assert.Same(plain, Camera.Main);
    }

    [Fact]
    public void ShakeMovesOnlyTheDrawnViewAndFadesOut()
    {
        using var host = Empty();
        var cam = MakeCamera(new Vector3(0, 5, -10), new Vector3(20, 0, 0));
        var before = cam.WorldToScreenPoint(Vector3.Zero);
        cam.Shake(0.3f, 0.5f);
        host.Step(3);
        Assert.NotEqual(Vector3.Zero, cam.ShakeOffset);
        Assert.Equal(before, cam.WorldToScreenPoint(Vector3.Zero));
        host.StepSeconds(0.4f);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
    }

    [Fact]
    public void AVibrationShakesTheMainCameraForItsLengthOnlyWhileTheStandInIsAttached()
    {
        using var host = Empty();
        var cam = MakeCamera(new Vector3(0, 5, -10), new Vector3(20, 0, 0));
        using (new VibrationShake(host.Runtime))
        {
            Engine.App.Application.Vibrate(100);
            host.Step(2);
            Assert.NotEqual(Vector3.Zero, cam.ShakeOffset);
            Assert.InRange(cam.ShakeOffset.Length(), 0f, VibrationShake.Strength * 1.5f);
            // A buzz of 100 ms: gone a little after.
            host.StepSeconds(0.12f);
            Assert.Equal(Vector3.Zero, cam.ShakeOffset);
        }

        // Once the host lets go of it, a vibration shakes nothing.
        Engine.App.Application.Vibrate(100);
        host.Step(2);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
    }
}
