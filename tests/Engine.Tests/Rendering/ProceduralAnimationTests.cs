/*
 * Checks that the built-in clips disturb an object only while they play. Each test adds the
 * component, steps the host, starts a clip by name or through PlayOnStart, and compares the pose
 * or emission during the clip and after it. One-shot clips must end by themselves within 120
 * frames, while a looping one runs until Stop.
 */
using System.Numerics;
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderTestSupport;

namespace Engine.Tests.Rendering;

public class ProceduralAnimationTests
{
    [Theory]
    [InlineData(ProceduralAnimation.ScalePulse, false, true)]
    [InlineData(ProceduralAnimation.DropIn, true, false)]
    [InlineData(ProceduralAnimation.PopIn, false, true)]
    public void OneShotClipsMoveTheObjectAndEndExactlyAtItsRestPose(string clip, bool moves, bool scales)
    {
        using var host = Empty();
        var go = new GameObject("brick");
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        go.Transform.LocalScale = new Vector3(0.7f, 0.25f, 0.4f);
        var anim = go.AddComponent<ProceduralAnimation>();
        host.Step();

        Assert.True(anim.Play(clip));
        Assert.Equal(clip, anim.CurrentClip);
        host.Step(6);
        Assert.True(anim.IsPlaying);
        // The flags work both ways: a clip that should only scale must also leave the position
        // untouched, and the reverse.
        Assert.Equal(moves, go.Transform.LocalPosition != new Vector3(1, 2, 3));
        Assert.Equal(scales, go.Transform.LocalScale != new Vector3(0.7f, 0.25f, 0.4f));

        Assert.True(host.RunUntil(() => !anim.IsPlaying, 120));
        // The comparison is exact, with no tolerance, so a clip has to end on the rest pose itself
        // and not merely close to it.
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.7f, 0.25f, 0.4f), go.Transform.LocalScale);
    }

    [Fact]
    public void PlayingAgainMidwayRestartsFromTheRestPoseNotFromTheDisturbedOne()
    {
        using var host = Empty();
        var go = new GameObject("brick");
        var anim = go.AddComponent<ProceduralAnimation>();
        host.Step();
        anim.Play(ProceduralAnimation.ScalePulse);
        host.Step(7);
        // Seven frames in, the scale is still disturbed. If this call took it for the rest pose,
        // the clip would end at that scale instead of at one.
        anim.Play(ProceduralAnimation.ScalePulse);
        Assert.True(host.RunUntil(() => !anim.IsPlaying, 120));
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
    }

    [Fact]
    public void FlashGlowsEveryRendererOfTheObjectAndGivesTheirEmissionBack()
    {
        using var host = Empty();
        var shared = new Material("paint", Color.Blue) { EmissionColor = new Color(0.1f, 0, 0) };
        var car = MeshRenderer.Create("car", PrimitiveType.Cube, shared);
        // The roof is a child of the car and has no animation of its own, so its glow shows that
        // the flash reaches child renderers.
        var roof = MeshRenderer.Create("roof", PrimitiveType.Cube, shared, car.Transform);
        var anim = car.GameObject.AddComponent<ProceduralAnimation>();
        host.Step();

        anim.Play(ProceduralAnimation.Flash);
        host.Step(3);
        // The material's own emission has no green, so any green here comes from the flash.
        Assert.True(car.Material.EmissionColor.G > 0.3f);
        Assert.True(roof.Material.EmissionColor.G > 0.3f);
        Assert.True(host.RunUntil(() => !anim.IsPlaying, 120));
        Assert.Equal(new Color(0.1f, 0, 0), car.Material.EmissionColor);
        Assert.Equal(new Color(0.1f, 0, 0), roof.Material.EmissionColor);
        // The shared material never glowed.
        Assert.Equal(new Color(0.1f, 0, 0), shared.EmissionColor);
    }

    [Fact]
    public void LoopingClipsRunUntilStoppedAndUnknownNamesAreRefused()
    {
        using var host = Empty();
        var go = new GameObject("coin");
        go.Transform.LocalPosition = new Vector3(0, 1, 0);
        var anim = go.AddComponent<ProceduralAnimation>();
        anim.PlayOnStart = ProceduralAnimation.Bob;
        // 200 frames is well past the 120 allowed to a one-shot clip, so a clip still current by
        // then must be looping.
        host.Step(200);
        Assert.Equal(ProceduralAnimation.Bob, anim.CurrentClip);
        anim.Stop();
        // Stop puts the rest position back at once, without another step.
        Assert.Equal(new Vector3(0, 1, 0), go.Transform.LocalPosition);
        Assert.False(anim.IsPlaying);
        // An unknown name returns false and starts nothing.
        Assert.False(anim.Play("Wobble"));
        Assert.False(anim.IsPlaying);
    }
}
