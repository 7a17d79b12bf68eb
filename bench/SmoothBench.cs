using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.RaylibHost;
using Raylib_cs;
using EngineColor = Engine.Color;
using Material = Engine.Rendering.Material;
using Texture = Engine.Rendering.Texture;
using Transform = Engine.Transform;

namespace Bench;

/// <summary>
/// How evenly motion is drawn in a real window: a car (a rigid body gliding at a steady speed)
/// runs down a lane of posts with the camera following it in the physics step, as the game's
/// follow camera does, drawn by the engine's renderer at the window's frame rate. Each frame logs
/// where the car and the camera were drawn (read inside the render step) against the frame's
/// time; a pass with draw interpolation off and one with it on. Prints, per pass, the drawn
/// advance per frame over the advance the frame's time should give (1.0 is perfectly even),
/// its spread, and the frames that repeated the last picture's pose; and the interpolation's
/// share of the frame time. With --shots DIR it writes two consecutive frames of each pass.
/// Run: xvfb-run -a dotnet run -c Release --project bench -- smooth [--frames N] [--uncapped] [--shots DIR]
/// </summary>
public static class SmoothBench
{
    private const float Speed = 12f;
    private const int Warmup = 30;

    public static int Run(string[] args)
    {
        int frames = 240;
        int fi = Array.IndexOf(args, "--frames");
        if (fi >= 0 && fi + 1 < args.Length && int.TryParse(args[fi + 1], out int n) && n > Warmup + 2) frames = n;
        bool uncapped = args.Contains("--uncapped");
        int si = Array.IndexOf(args, "--shots");
        string? shots = si >= 0 && si + 1 < args.Length ? Path.GetFullPath(args[si + 1]) : null;
        if (shots is not null) Directory.CreateDirectory(shots);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "smooth bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("smooth bench: no window (run it under xvfb-run)"); return 1; }
        Raylib.SetTargetFPS(uncapped ? 0 : 60);
        Log.ToConsole = false;
        var renderer = new RaylibRenderer();
        renderer.Load();
        Console.WriteLine($"smooth bench: car at {Speed} m/s, camera following in the physics step (50 Hz), {(uncapped ? "uncapped" : "60 fps cap")}, {frames} frames a pass");
        foreach (bool on in new[] { false, true }) Pass(on, frames, renderer, shots);
        renderer.Unload();
        Raylib.CloseWindow();
        return 0;
    }

    private static void Pass(bool on, int frames, RaylibRenderer renderer, string? shots)
    {
        var runtime = new Runtime(new BuildList().Add("lane", BuildLane));
        runtime.Render.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        runtime.Interpolation.Enabled = on;
        runtime.LoadSceneNow("lane");
        var world = runtime.Render;
        var car = runtime.FindAllByName("Car")[0].Transform;
        var carZ = new double[frames];
        var camZ = new double[frames];
        var dts = new double[frames];
        int frame = 0;
        long interpTicks = 0, frameTicks = 0;
        string? shotA = null, shotB = null;
        Action render = () =>
        {
            Raylib.BeginDrawing();
            renderer.Draw(world);
            carZ[frame] = car.Position.Z;
            camZ[frame] = world.MainCamera!.Transform.Position.Z;
            if (shots is not null && (frame == frames / 2 || frame == frames / 2 + 1))
            {
                string path = Path.Combine(shots, $"smooth-{(on ? "on" : "off")}-{frame - frames / 2}.png");
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, path);
                Raylib.UnloadImage(img);
                if (shotA is null) shotA = path; else shotB = path;
            }
            Raylib.EndDrawing();
        };
        for (frame = 0; frame < frames; frame++)
        {
            float dt = Raylib.GetFrameTime();
            if (!(dt > 0f)) dt = 1f / 60f;
            dt = MathF.Min(dt, 0.1f);
            dts[frame] = dt;
            long t0 = Stopwatch.GetTimestamp();
            runtime.Frame(dt, render);
            frameTicks += Stopwatch.GetTimestamp() - t0;
            // The interpolation's own work, measured apart: place at the drawn poses and back.
            long t1 = Stopwatch.GetTimestamp();
            runtime.Interpolation.Apply(0.5f);
            runtime.Interpolation.Restore();
            interpTicks += Stopwatch.GetTimestamp() - t1;
        }
        runtime.Dispose();

        var ratios = new List<double>();
        int repeats = 0;
        double camWorst = 0;
        for (int i = Warmup; i < frames; i++)
        {
            double expected = Speed * dts[i];
            double moved = carZ[i] - carZ[i - 1];
            if (Math.Abs(moved) < 1e-5) repeats++;
            ratios.Add(moved / expected);
            camWorst = Math.Max(camWorst, Math.Abs((camZ[i] - camZ[i - 1]) / expected - 1.0));
        }
        double mean = ratios.Average();
        double sd = Math.Sqrt(ratios.Sum(r => (r - mean) * (r - mean)) / ratios.Count);
        double PerFrameMs(long t) => t * 1000.0 / Stopwatch.Frequency / frames;
        Console.WriteLine($"  interpolation {(on ? "on " : "off")}: drawn car advance / expected: mean {mean:F3}, min {ratios.Min():F3}, max {ratios.Max():F3}, sd {sd:F3}; " +
            $"repeated frames {repeats} of {ratios.Count}; camera's worst |ratio - 1| {camWorst:F3}; frame {PerFrameMs(frameTicks):F3} ms, apply+restore {PerFrameMs(interpTicks) * 1000:F1} us");
        Console.Write("    first drawn car z per frame:");
        for (int i = Warmup; i < Warmup + 12; i++) Console.Write($" {carZ[i]:F3}");
        Console.WriteLine();
        if (shotA is not null) Console.WriteLine($"    frames {frames / 2} and {frames / 2 + 1}: {shotA} {shotB}");
    }

    private static void BuildLane()
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.LookRotation(new Vector3(0.45f, -0.8f, 0.4f));
        sun.AddComponent<Light>();
        var ground = new Material("Ground") { MainTexture = Texture.Checker(64, 8, EngineColor.White, EngineColor.FromHex("#5B6B8C")) };
        MeshRenderer.Create("Ground", PrimitiveType.Cube, ground, null, new Vector3(0, -0.5f, 150), new Vector3(12, 1, 320));
        var post = new Material("Post", EngineColor.FromHex("#EF3B3B"));
        for (int i = 0; i < 100; i++)
            for (int side = -1; side <= 1; side += 2)
                MeshRenderer.Create("Post", PrimitiveType.Cylinder, post, null, new Vector3(side * 5f, 0.75f, i * 3f), new Vector3(0.3f, 0.75f, 0.3f));

        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0, 0.5f, 0);
        var rb = car.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 0.8f, 2.4f);
        rb.Velocity = new Vector3(0, 0, Speed);
        MeshRenderer.Create("Body", PrimitiveType.Cube, new Material("Paint", EngineColor.FromHex("#2563EB")), car.Transform, Vector3.Zero, new Vector3(1.4f, 0.6f, 2.4f)).CastShadow = true;
        MeshRenderer.Create("Cabin", PrimitiveType.Cube, new Material("Cabin", EngineColor.FromHex("#FFD23A")), car.Transform, new Vector3(0, 0.5f, -0.2f), new Vector3(1f, 0.45f, 1.2f));

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 6, -10);
        cam.AddComponent<Camera>();
        cam.AddComponent<StepFollow>().Target = car.Transform;
    }

    /// <summary>Trails the car from behind and above, moved in the physics step like the game's follow camera.</summary>
    private sealed class StepFollow : Component
    {
        public Transform? Target;
        protected internal override void FixedUpdate()
        {
            if (Target is null) return;
            Transform.Position = Target.Position + new Vector3(0, 6, -10);
            Transform.LookAt(Target.Position + new Vector3(0, 0, 6));
        }
    }
}
