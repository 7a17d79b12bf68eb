/*
 * Times the same grid of cubes drawn along two paths in one window and compares the frame times.
 * Run opens the window, loads BuildScene through the runtime, and hands the loaded renderer to
 * RawPath, which borrows its mesh and material. After a warm-up the loop alternates the paths,
 * collecting a time for each frame and, for the engine path, the bytes allocated. Both paths take
 * cube poses from Place and the view from the scene's main camera, so a change to size, light
 * direction or colours has to be made for both. Pct turns the collected times into the printed
 * figures.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.RaylibHost;
using Raylib_cs;
using EngineColor = Engine.Color;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;
using static Bench.Cli;

namespace Bench;

/// <summary>
/// Frame cost of drawing through the engine against plain raylib, in one window and one run:
/// 600 lit cubes in four colours, drawn (a) as engine objects with renderers, through
/// Runtime.Frame and the engine's renderer, and (b) as four DrawMeshInstanced calls over
/// prepared matrices with the same shader, mesh and camera. The two alternate in blocks of
/// frames with vsync off, so drift in the machine's speed hits both. Prints the ratio of the
/// median frame times (goal: at most 1.25) and the bytes the engine path allocates per frame
/// after warm-up (goal: 0).
/// Run: xvfb-run -a dotnet run -c Release --project bench -- frame [--blocks N] [--frames N]
/// </summary>
public static unsafe class FrameBench
{
    private const int Cubes = 600;
    /// <summary>
    /// The length of this array sets the number of materials, matrix lists and raw draw calls; cube
    /// i takes colour i % 4, which gives 150 cubes each.
    /// </summary>
    private static readonly EngineColor[] Colours =
    [
        EngineColor.FromHex("#2563EB"), EngineColor.FromHex("#EF3B3B"), EngineColor.FromHex("#FFD23A"), EngineColor.FromHex("#2FCB57"),
    ];

    public static int Run(string[] args)
    {
        // A missing, unreadable or non-positive value falls back to the default, so at least one
        // frame per path is measured and Pct never gets an empty list.
        int blocks = Arg(args, "--blocks", 12), perBlock = Arg(args, "--frames", 100);
        const int width = 540, height = 960;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "frame bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("frame bench: no window (run it under xvfb-run)"); return 1; }
        // Zero lifts raylib's frame cap; with a cap, EndDrawing would wait and the times would
        // show the waiting instead of the drawing.
        Raylib.SetTargetFPS(0);

        Log.ToConsole = false;
        var runtime = new Runtime(new BuildList().Add("cubes", BuildScene));
        runtime.Render.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        runtime.LoadSceneNow("cubes");
        // The order matters: Load needs the open window's graphics context, and RawPath needs the
        // loaded renderer for its mesh and material.
        var renderer = new RaylibRenderer();
        renderer.Load();
        var raw = new RawPath(renderer);
        var world = runtime.Render;
        // Built once outside the loop, so that creating the delegate does not count towards the
        // engine's bytes per frame.
        Action render = () =>
        {
            Raylib.BeginDrawing();
            renderer.Draw(world);
            Raylib.EndDrawing();
        };

        // Warm-up: upload, JIT, pools.
        for (int i = 0; i < 120; i++) { runtime.Frame(1f / 60f, render); raw.Frame(world); }

        // Sized for every frame up front, so the lists do not grow and copy themselves between
        // measured frames.
        var engineMs = new List<double>(blocks * perBlock);
        var rawMs = new List<double>(blocks * perBlock);
        long engineBytes = 0;
        for (int b = 0; b < blocks; b++)
        {
            // Even blocks run the engine first, odd ones raylib, giving E R, R E, E R and so on; a
            // steady slowdown then does not always fall on the same path.
            bool engineFirst = b % 2 == 0;
            for (int pass = 0; pass < 2; pass++)
            {
                // In block 1 engineFirst is false: pass 0 gives true == false, so raylib runs, and
                // pass 1 gives false == false, so the engine runs.
                bool engine = (pass == 0) == engineFirst;
                for (int i = 0; i < perBlock; i++)
                {
                    // Counts this thread's allocations only; work on other threads does not show
                    // in the figure.
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    long t0 = Stopwatch.GetTimestamp();
                    if (engine) runtime.Frame(1f / 60f, render);
                    else raw.Frame(world);
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    if (engine)
                    {
                        // Read before the time is added to the list, so the bench's own
                        // bookkeeping stays out of the sum.
                        engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                        engineMs.Add(ms);
                    }
                    else rawMs.Add(ms);
                }
            }
        }
        // Taken before Unload; the draw calls are those of the last engine frame, as RawPath never
        // goes through renderer.Draw.
        int batches = world.Frame.Opaque.Count, calls = renderer.DrawCalls;
        // GPU resources must be released while the window's context still exists.
        renderer.Unload();
        Raylib.CloseWindow();

        double me = Median(engineMs), mr = Median(rawMs);
        double ratio = me / mr;
        double bytesPerFrame = (double)engineBytes / engineMs.Count;
        Console.WriteLine($"frame bench: {Cubes} lit cubes in {Colours.Length} colours, {width} x {height}, vsync off, {blocks} blocks of {perBlock} frames per path");
        Console.WriteLine($"  engine  (Runtime.Frame + RenderWorld + RaylibRenderer, {batches} batches, {calls} draw calls): median {me:F3} ms, p90 {Pct(engineMs, 0.9):F3} ms");
        Console.WriteLine($"  raylib  (4 x DrawMeshInstanced, same shader and mesh):  median {mr:F3} ms, p90 {Pct(rawMs, 0.9):F3} ms");
        Console.WriteLine($"  ratio engine / raylib: {ratio:F3} (goal <= 1.25: {(ratio <= 1.25 ? "met" : "MISSED")})");
        Console.WriteLine($"  engine allocations: {bytesPerFrame:F1} bytes per frame after warm-up (goal 0: {(bytesPerFrame == 0 ? "met" : "MISSED")})");
        // Zero means the run finished; a missed goal shows in the printed text only.
        return 0;
    }

    /// <summary>The scene: a camera, the sun and 600 cubes in a grid, turned a little each so the lighting shows.</summary>
    private static void BuildScene()
    {
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 22, -26);
        cam.Transform.LookAt(new Vector3(0, 0, 8));
        var c = cam.AddComponent<Camera>();
        c.ClearFlags = CameraClearFlags.SolidColor;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.LookRotation(new Vector3(0.45f, -0.8f, 0.4f));
        sun.AddComponent<Light>();
        var mats = new Material[Colours.Length];
        for (int i = 0; i < mats.Length; i++) mats[i] = new Material("c" + i, Colours[i]);
        for (int i = 0; i < Cubes; i++)
        {
            var (pos, rot) = Place(i);
            MeshRenderer.Create("Cube " + i, PrimitiveType.Cube, mats[i % Colours.Length], null, pos, new Vector3(0.8f), rot);
        }
    }

    /// <summary>
    /// Rows of 30, 1.2 apart and centred on x = 0. Cube 31 is column 1 of row 1: x = (1 - 14.5) *
    /// 1.2 = -16.2, z = 1.2, turned 217 % 90 = 37 degrees.
    /// </summary>
    private static (Vector3, Quaternion) Place(int i)
        => (new Vector3((i % 30 - 14.5f) * 1.2f, 0.4f, (i / 30) * 1.2f), MathX.Euler(0, i * 7 % 90, 0));

    /// <summary>The same cubes with the fewest raylib calls: matrices prepared once, one instanced draw per colour.</summary>
    private sealed class RawPath
    {
        private readonly Raylib_cs.Mesh _mesh;
        private readonly Raylib_cs.Material _material;
        private readonly Matrix4x4[][] _matrices = new Matrix4x4[Colours.Length][];
        /// <summary>
        /// Looked up once in the constructor, so the name searches stay out of the timed frames.
        /// </summary>
        private readonly int _lightDir, _lightColor, _ambientSky, _ambientGround, _emission, _unlit, _viewPos, _fogColor, _fogParams;

        public RawPath(RaylibRenderer renderer)
        {
            // Both stay the renderer's property: nothing is freed here, and Frame must not be
            // called after the renderer is unloaded.
            _mesh = renderer.GpuMesh(Mesh.Cube);
            _material = renderer.InstancedMaterial;
            var lists = new List<Matrix4x4>[Colours.Length];
            for (int c = 0; c < lists.Length; c++) lists[c] = new List<Matrix4x4>();
            for (int i = 0; i < Cubes; i++)
            {
                var (pos, rot) = Place(i);
                // Row-vector engine matrices, as the instanced shader takes them.
                lists[i % Colours.Length].Add(Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos));
            }
            for (int c = 0; c < lists.Length; c++) _matrices[c] = lists[c].ToArray();
            var s = _material.Shader;
            _lightDir = Raylib.GetShaderLocation(s, "lightDir");
            _lightColor = Raylib.GetShaderLocation(s, "lightColor");
            _ambientSky = Raylib.GetShaderLocation(s, "ambientSky");
            _ambientGround = Raylib.GetShaderLocation(s, "ambientGround");
            _emission = Raylib.GetShaderLocation(s, "emission");
            _unlit = Raylib.GetShaderLocation(s, "unlit");
            _viewPos = Raylib.GetShaderLocation(s, "viewPos");
            _fogColor = Raylib.GetShaderLocation(s, "fogColor");
            _fogParams = Raylib.GetShaderLocation(s, "fogParams");
        }

        public void Frame(RenderWorld world)
        {
            // Needs a loaded scene with a main camera, otherwise this is null and the next use of
            // it throws.
            var cam = world.MainCamera!;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(140, 204, 242, 255));
            // Flushes whatever raylib has queued before the matrices change beneath it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            // Raylib expects the transposed layout of these row-vector matrices, here and for the
            // view below.
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);

            var s = _material.Shader;
            // Uniforms are set again each frame because the engine path draws with the same shader
            // and may leave other values in it. This direction repeats the sun's in BuildScene.
            Set(s, _lightDir, Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f)));
            Set(s, _lightColor, new Vector3(1f, 0.95f, 0.86f));
            Set(s, _ambientSky, new Vector3(0.42f, 0.48f, 0.62f));
            Set(s, _ambientGround, new Vector3(0.3f, 0.29f, 0.36f));
            Set(s, _emission, Vector3.Zero);
            Set(s, _viewPos, cam.Transform.Position);
            Set(s, _fogColor, new Vector3(0.75f, 0.94f, 1f));
            Set(s, _fogParams, new Vector3(40f, 160f, 0.85f));
            float unlit = 0f;
            Raylib.SetShaderValue(s, _unlit, &unlit, ShaderUniformDataType.Float);
            for (int c = 0; c < Colours.Length; c++)
            {
                // The colour belongs to the material, not to an instance, hence one draw per
                // colour. Maps is a pointer, so the write also reaches the renderer's copy of the
                // material.
                _material.Maps[0].Color = new Raylib_cs.Color(Colours[c].R8, Colours[c].G8, Colours[c].B8, (byte)255);
                Raylib.DrawMeshInstanced(_mesh, _material, _matrices[c], _matrices[c].Length);
            }

            // Flush first, then undo the cull mode, projection and depth test, so the next engine
            // frame does not inherit this path's state.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Taking v by value puts it on the stack, where its address can be passed without pinning
        /// or allocating.
        /// </summary>
        private static void Set(Raylib_cs.Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);
    }

    private static double Median(List<double> xs) => Pct(xs, 0.5);

    private static double Pct(List<double> xs, double q)
    {
        var a = xs.ToArray();
        Array.Sort(a);
        // Picks an existing value instead of averaging two. With 1200 times the median index is
        // 0.5 * 1199 = 599.5, which rounds to the even 600; p90 gives 1079. An empty list makes
        // Clamp throw, its upper bound being -1.
        return a[Math.Clamp((int)Math.Round(q * (a.Length - 1)), 0, a.Length - 1)];
    }
}
