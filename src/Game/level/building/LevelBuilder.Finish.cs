using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

public static partial class LevelBuilder
{
    public const string FinishStepTag = "Finish";
    public const string FinishBlockTag = "FinishX";

    /// <summary>
    /// The finish area behind the last platform, under one object tagged "FinishPlatform" whose
    /// origin sits 4.5 below the block field's surface (the level start lifts it 8 above the last
    /// exit height): a pad where the last bridge lands, the ramp climbing the 8 units with its
    /// "Finish" step triggers and the hidden steps they light, the multiplier blocks in a row of
    /// colours (each named with its number and an x, its first child's first child the part that
    /// plays on landing), and the podium of the gift car.
    /// </summary>
    private static GameObject BuildFinish(LevelFile file, LevelMaterials m)
    {
        var last = file.platforms[^1];
        var spec = file.finish;
        float s = Platform.SurfaceHeight;
        float foot = last.BridgeEndZ(last.bridges[0]);
        float w = spec.width;

        var root = new GameObject("Finish Platform") { Tag = LevelManager.FinishPlatformTag };
        root.Transform.Position = new Vector3(last.x + last.bridges[0].x, file.platforms[0].y, foot + LevelGeometry.FinishPadDepth + LevelGeometry.RampRun);
        var t = root.Transform;
        float low = s - LevelGeometry.FinishLift;

        // The pad at the foot of the ramp, level with the last bridge's end.
        var pad = MeshRenderer.Create("Pad", PrimitiveType.Cube, m.Finish, t,
            new Vector3(0f, low - 0.3f, -LevelGeometry.RampRun - LevelGeometry.FinishPadDepth * 0.5f), new Vector3(w + 2f, 0.6f, LevelGeometry.FinishPadDepth));
        var padBox = pad.GameObject.AddComponent<BoxCollider>();
        padBox.Size = Vector3.One;
        // A chequered start line across the pad.
        const int squares = 8;
        for (int i = 0; i < squares; i++)
            for (int r = 0; r < 2; r++)
                MeshRenderer.Create("Check", PrimitiveType.Cube, (i + r) % 2 == 0 ? m.FinishDark : m.Finish, t,
                    new Vector3(-w * 0.5f + (i + 0.5f) * w / squares, low + 0.01f, -LevelGeometry.RampRun - 0.5f - r * 0.9f),
                    new Vector3(w / squares, 0.02f, 0.9f));

        // The ramp: a slab from the pad up to the block field, climbing the finish lift.
        float rampLength = MathF.Sqrt(LevelGeometry.RampRun * LevelGeometry.RampRun + LevelGeometry.FinishLift * LevelGeometry.FinishLift);
        float rampPitch = MathF.Atan2(LevelGeometry.FinishLift, LevelGeometry.RampRun) * (180f / MathF.PI);
        var ramp = new GameObject("Ramp");
        ramp.Transform.SetParent(t, false);
        ramp.Transform.LocalPosition = new Vector3(0f, low, -LevelGeometry.RampRun);
        ramp.Transform.LocalRotation = MathX.Euler(-rampPitch, 0f, 0f);
        MeshRenderer.Create("Slab", PrimitiveType.Cube, m.Ramp, ramp.Transform, new Vector3(0f, -0.3f, rampLength * 0.5f), new Vector3(w, 0.6f, rampLength));
        for (int side = -1; side <= 1; side += 2)
            MeshRenderer.Create("Side", PrimitiveType.Cube, m.Rail, ramp.Transform, new Vector3(side * (w * 0.5f + 0.2f), 0.2f, rampLength * 0.5f), new Vector3(0.4f, 1.2f, rampLength));
        var rampBox = ramp.AddComponent<BoxCollider>();
        rampBox.Center = new Vector3(0f, -0.3f, rampLength * 0.5f);
        rampBox.Size = new Vector3(w, 0.6f, rampLength);

        var steps = new List<GameObject>(spec.steps);
        float pitch = rampLength / (spec.steps + 1);
        for (int i = 0; i < spec.steps; i++)
        {
            float along = pitch * (i + 1);
            var trigger = new GameObject("Finish " + (i + 1).ToString(CultureInfo.InvariantCulture)) { Tag = FinishStepTag };
            trigger.Transform.SetParent(ramp.Transform, false);
            trigger.Transform.LocalPosition = new Vector3(0f, 1.2f, along);
            var box = trigger.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(w, 2.4f, 0.5f);

            // Each step rests at local height 0 in its own holder; it shows once reached.
            var holder = new GameObject("Step Place " + (i + 1).ToString(CultureInfo.InvariantCulture));
            holder.Transform.SetParent(ramp.Transform, false);
            holder.Transform.LocalPosition = new Vector3(0f, 0.02f, along);
            var step = MeshRenderer.Create("Step " + (i + 1).ToString(CultureInfo.InvariantCulture), PrimitiveType.Cube, m.Row(i), holder.Transform,
                Vector3.Zero, new Vector3(w - 0.4f, 0.25f, pitch * 0.8f));
            step.Material.EmissionColor = LevelMaterials.FinishRow[i % LevelMaterials.FinishRow.Length] * 0.25f;
            step.GameObject.SetActive(false);
            steps.Add(step.GameObject);
            // The unlit step shows as a faint line, so the player sees the steps to climb.
            MeshRenderer.Create("Step Line", PrimitiveType.Cube, m.Mark, holder.Transform, new Vector3(0f, -0.01f, 0f), new Vector3(w - 0.4f, 0.02f, 0.25f));
        }

        // The block field: the platform body and a row of blocks, nearest first.
        int blocks = spec.multipliers.Count;
        float fieldDepth = blocks * LevelGeometry.BlockDepth;
        MeshRenderer.Create("Body", PrimitiveType.Cube, m.Side, t, new Vector3(0f, s * 0.5f - 0.5f, fieldDepth * 0.5f), new Vector3(w + 2f, s - 1f, fieldDepth + 1f))
            .ReceiveShadows = false;
        for (int i = 0; i < blocks; i++)
            BuildBlock(t, spec.multipliers[i], i, w, m);

        // The gift car's podium at the far end.
        float podiumZ = fieldDepth + 4f;
        MeshRenderer.Create("Podium Base", PrimitiveType.Cube, m.Side, t, new Vector3(0f, s * 0.5f, podiumZ), new Vector3(7f, s, 7f)).ReceiveShadows = false;
        var podium = MeshRenderer.Create("Podium", PrimitiveType.Cylinder, m.Podium, t, new Vector3(0f, s + 0.4f, podiumZ), new Vector3(5.5f, 0.4f, 5.5f));
        var point = new GameObject("Gift Car Point");
        point.Transform.SetParent(t, false);
        point.Transform.LocalPosition = new Vector3(0f, s + 0.8f, podiumZ);
        point.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        var spin = point.AddComponent<ProceduralAnimation>();
        spin.PlayOnStart = ProceduralAnimation.Spin;
        spin.Strength = 30f;
        _ = podium;

        var finish = root.AddComponent<FinishScript>();
        finish.finishObjects = steps;
        finish.CarPointNew = point.Transform;
        return root;
    }

    /// <summary>A multiplier block: tagged and named "&lt;n&gt;x", with low side walls (found by the landing car's look to its left).</summary>
    private static void BuildBlock(Transform finish, int multiplier, int i, float w, LevelMaterials m)
    {
        string number = multiplier.ToString(CultureInfo.InvariantCulture) + "x";
        float s = Platform.SurfaceHeight;
        var block = new GameObject(number + " Block") { Tag = FinishBlockTag };
        block.Transform.SetParent(finish, false);
        block.Transform.LocalPosition = new Vector3(0f, s, (i + 0.5f) * LevelGeometry.BlockDepth);
        block.AddComponent<FinishX>();
        var box = block.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -0.5f, 0f);
        box.Size = new Vector3(w, 1f, LevelGeometry.BlockDepth);

        var visual = new GameObject("Visual");
        visual.Transform.SetParent(block.Transform, false);
        var top = MeshRenderer.Create("Top", PrimitiveType.Cube, m.Row(i), visual.Transform, new Vector3(0f, -0.2f, 0f), new Vector3(w, 0.4f, LevelGeometry.BlockDepth - 0.2f));
        var anim = top.GameObject.AddComponent<ProceduralAnimation>();
        anim.FlashColor = Color.White;
        MeshRenderer.Create("Base", PrimitiveType.Cube, m.FinishDark, visual.Transform, new Vector3(0f, -0.7f, 0f), new Vector3(w + 0.2f, 0.6f, LevelGeometry.BlockDepth));

        var label = new GameObject(number + " Label");
        label.Transform.SetParent(visual.Transform, false);
        label.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        label.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var text = label.AddComponent<TextMesh3D>();
        text.Text = number;
        text.FaceCamera = false;
        text.CharacterSize = 2.6f;
        text.Color = Color.White;

        for (int side = -1; side <= 1; side += 2)
        {
            var wall = new GameObject(number + (side < 0 ? " Side Left" : " Side Right")) { Tag = FinishBlockTag };
            wall.Transform.SetParent(block.Transform, false);
            wall.Transform.LocalPosition = new Vector3(side * (w * 0.5f + 0.35f), 0.5f, 0f);
            MeshRenderer.Create("Face", PrimitiveType.Cube, m.Row(i), wall.Transform, Vector3.Zero, new Vector3(0.7f, 1.4f, LevelGeometry.BlockDepth - 0.1f));
            var wbox = wall.AddComponent<BoxCollider>();
            wbox.Size = new Vector3(0.7f, 1.4f, LevelGeometry.BlockDepth - 0.1f);
        }
    }
}
