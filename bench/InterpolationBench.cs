using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.App;
using Engine.Physics;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// What drawing in-between poses costs with 100 moving cars (a rigid body each, gliding and
/// turning, with a body, a cabin and four wheels as child renderers) and a camera following one
/// of them in the physics step:
/// <list type="bullet">
/// <item><see cref="ApplyAndRestore"/>: placing all of them at their drawn poses and back;</item>
/// <item><see cref="PrepareFrame"/>: grouping the frame for drawing (baseline) and the same
///   between the drawn poses (<see cref="PrepareFrameInterpolated"/>), which also pays for the
///   children's world matrices being worked out again;</item>
/// <item><see cref="Frame"/>: a whole headless frame holding one physics step and the frame's
///   grouping, with interpolation on and off (recording the poses in the step included).</item>
/// </list>
/// Goal: well under 0.1 ms per frame for the interpolation's share; 0 bytes per frame.
/// Run: <c>dotnet run -c Release --project bench -- --filter '*InterpolationBench*'</c>.
/// </summary>
[MemoryDiagnoser]
public class InterpolationBench
{
    public const int Cars = 100;
    private TestHost _host = null!;
    private Runtime _runtime = null!;
    private Camera _camera = null!;
    private Action _render = null!;

    [Params(false, true)]
    public bool Interpolate { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(new BuildList().Add("cars", Build), "cars");
        _runtime = _host.Runtime;
        _runtime.Interpolation.Enabled = Interpolate;
        _camera = _runtime.Render.MainCamera!;
        _render = () => _runtime.Render.PrepareFrame(_camera);
        _host.Host.Render = _render;
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private static void Build()
    {
        var paint = new Material("paint", Color.FromHex("#2563EB"));
        var glass = new Material("glass", Color.FromHex("#DDE6F5"));
        var tyre = new Material("tyre", Color.FromHex("#202430"));
        Transform? first = null;
        for (int i = 0; i < Cars; i++)
        {
            var car = new GameObject($"Car{i}");
            car.Transform.Position = new Vector3((i % 10) * 4f, 0.6f, (i / 10) * 6f);
            var rb = car.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            car.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.8f, 2.2f);
            rb.Velocity = new Vector3(0.5f, 0f, 3f);
            rb.AngularVelocity = new Vector3(0f, 0.4f, 0f);
            MeshRenderer.Create("Body", PrimitiveType.Cube, paint, car.Transform, Vector3.Zero, new Vector3(1.2f, 0.5f, 2.2f)).CastShadow = true;
            MeshRenderer.Create("Cabin", PrimitiveType.Cube, glass, car.Transform, new Vector3(0, 0.45f, -0.2f), new Vector3(0.9f, 0.4f, 1f));
            for (int w = 0; w < 4; w++)
                MeshRenderer.Create("Wheel", PrimitiveType.Cylinder, tyre, car.Transform,
                    new Vector3(w % 2 == 0 ? -0.6f : 0.6f, -0.25f, w < 2 ? 0.7f : -0.7f), new Vector3(0.4f, 0.1f, 0.4f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
            first ??= car.Transform;
        }
        MeshRenderer.Create("Ground", PrimitiveType.Cube, new Material("ground", Color.White), null, new Vector3(20, -0.5f, 30), new Vector3(80, 1, 120));
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.AddComponent<Follow>().Target = first;
    }

    private sealed class Follow : Component
    {
        public Transform? Target;
        protected internal override void FixedUpdate()
        {
            if (Target is null) return;
            Transform.Position = Vector3.Lerp(Transform.Position, Target.Position + new Vector3(0, 8, -14), 0.1f);
            Transform.LookAt(Target.Position);
        }
    }

    [Benchmark]
    public void ApplyAndRestore()
    {
        _runtime.Interpolation.Apply(0.5f);
        _runtime.Interpolation.Restore();
    }

    [Benchmark(Baseline = true)]
    public void PrepareFrame() => _runtime.Render.PrepareFrame(_camera);

    [Benchmark]
    public void PrepareFrameInterpolated()
    {
        _runtime.Interpolation.Apply(0.5f);
        _runtime.Render.PrepareFrame(_camera);
        _runtime.Interpolation.Restore();
    }

    /// <summary>One frame of one physics step's length: the step, the frame's hooks and the grouping for drawing.</summary>
    [Benchmark]
    public void Frame() => _runtime.Frame(Time.FixedDeltaTime, _render);
}
