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
    /// The finish area behind the last platform, under one object tagged "FinishPlatform" (the
    /// level start lifts it 8 above the last exit height; everything in it sits that much lower,
    /// level with the last bridge's end): a pad where the last bridge lands, the run-way with its
    /// "Finish" step triggers (one more than the steps, so a car with bricks left after the last
    /// step is still thrown) and the hidden steps they light, the multiplier blocks in a row of
    /// colours sized to the throws' landing slots (each named with its number and an x, with a
    /// side wall along its whole length that the landed car's look to its left finds, its first
    /// child's first child the part that lights up on landing), and the podium of the gift car.
    /// </summary>
    private static GameObject BuildFinish(LevelFile file, LevelMaterials m)
    {
        var last = file.platforms[^1];
        var layout = file.finish;
        float s = Platform.SurfaceHeight;
        float foot = last.BridgeEndZ(last.bridges[0]);
        float w = layout.width;
        float runway = LevelGeometry.RunwayLength;

        var root = new GameObject("Finish Platform") { Tag = LevelManager.FinishPlatformTag };
        // The origin stands at the start of the block field.
        root.Transform.Position = new Vector3(last.x + last.bridges[0].x, file.platforms[0].y, foot + LevelGeometry.FinishPadDepth + runway);
        var t = root.Transform;
        float low = s - LevelGeometry.FinishLift;

        // The pad at the foot of the run-way, level with the last bridge's end.
        var pad = MeshRenderer.Create("Pad", PrimitiveType.Cube, m.Finish, t,
            new Vector3(0f, low - 0.3f, -runway - LevelGeometry.FinishPadDepth * 0.5f), new Vector3(w + 2f, 0.6f, LevelGeometry.FinishPadDepth));
        // The pad holds up a car thrown there with no bricks, or an opponent; its collider stays
        // a little under its face, so a player's car lifting its nose on the run-up never scrapes
        // it with its tail (a scrape lifts the car, and the throw flies off from higher up).
        var padBox = pad.GameObject.AddComponent<BoxCollider>();
        padBox.Center = new Vector3(0f, -LevelGeometry.PadClearance / 0.6f * 0.5f, 0f);
        padBox.Size = new Vector3(1f, 1f - LevelGeometry.PadClearance / 0.6f, 1f);
        // A chequered start line across the pad.
        const int squares = 8;
        for (int i = 0; i < squares; i++)
            for (int r = 0; r < 2; r++)
                MeshRenderer.Create("Check", PrimitiveType.Cube, (i + r) % 2 == 0 ? m.FinishDark : m.Finish, t,
                    new Vector3(-w * 0.5f + (i + 0.5f) * w / squares, low + 0.01f, -runway - 0.5f - r * 0.9f),
                    new Vector3(w / squares, 0.02f, 0.9f));

        // The run-way: the steps are a deck of tiles level with the pad, between two rails, and the
        // car runs over them without the world's gravity (it left the last bridge without it). The
        // slab under the deck lies a drop lower: a thrown car falls away from the deck, and had the
        // slab been at the deck's height, an early throw would come down on it and slide into the
        // field at a speed of its own instead of flying its throw. A car thrown with no bricks at
        // the bridge's end drops onto the slab and is pushed along it to the field.
        var ramp = new GameObject("Ramp");
        ramp.Transform.SetParent(t, false);
        ramp.Transform.LocalPosition = new Vector3(0f, low, -runway);
        float floor = -LevelGeometry.RunwayDrop;
        MeshRenderer.Create("Slab", PrimitiveType.Cube, m.Ramp, ramp.Transform, new Vector3(0f, floor - 0.3f, runway * 0.5f), new Vector3(w, 0.6f, runway))
            .ReceiveShadows = true;
        var rampBox = ramp.AddComponent<BoxCollider>();
        rampBox.Center = new Vector3(0f, floor - 0.3f, runway * 0.5f);
        rampBox.Size = new Vector3(w, 0.6f, runway);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (w * 0.5f + 0.2f);
            MeshRenderer.Create("Side", PrimitiveType.Cube, m.Rail, ramp.Transform, new Vector3(x, 0.25f, runway * 0.5f), new Vector3(0.4f, 0.5f, runway));
            MeshRenderer.Create("Side Wall", PrimitiveType.Cube, m.Side, ramp.Transform, new Vector3(x, floor * 0.5f, runway * 0.5f), new Vector3(0.3f, -floor, runway));
        }

        // The triggers and their steps move together along the run-way: the row waits a fixed
        // run-up ahead of wherever the car stops.
        var row = new GameObject("Steps");
        row.Transform.SetParent(ramp.Transform, false);
        var steps = new List<GameObject>(layout.steps);
        float pitch = LevelGeometry.StepPitch;
        float triggerLow = floor - 0.6f, triggerHigh = LevelGeometry.StepTriggerHeight;
        for (int i = 0; i <= layout.steps; i++)
        {
            float along = LevelGeometry.FirstStepAt + pitch * i;
            var trigger = new GameObject("Finish " + (i + 1).ToString(CultureInfo.InvariantCulture)) { Tag = FinishStepTag };
            trigger.Transform.SetParent(row.Transform, false);
            trigger.Transform.LocalPosition = new Vector3(0f, (triggerLow + triggerHigh) * 0.5f, along);
            var box = trigger.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(w, triggerHigh - triggerLow, 0.5f);
            // The trigger past the last step throws a car that still has bricks: it has no step.
            if (i == layout.steps) break;

            // Each step rests at local height 0 in its own holder, its top level with the pad; it shows once reached.
            var holder = new GameObject("Step Place " + (i + 1).ToString(CultureInfo.InvariantCulture));
            holder.Transform.SetParent(row.Transform, false);
            holder.Transform.LocalPosition = new Vector3(0f, -0.15f, along);
            var step = MeshRenderer.Create("Step " + (i + 1).ToString(CultureInfo.InvariantCulture), PrimitiveType.Cube, m.Row(i), holder.Transform,
                Vector3.Zero, new Vector3(w - 0.4f, 0.3f, pitch * 0.86f));
            step.Material.EmissionColor = LevelMaterials.FinishRow[i % LevelMaterials.FinishRow.Length] * 0.45f;
            var flash = step.GameObject.AddComponent<ProceduralAnimation>();
            flash.FlashColor = Color.White;
            step.GameObject.SetActive(false);
            steps.Add(step.GameObject);
            // The unlit step shows as a faint frame, so the player sees the steps to climb.
            for (int e = -1; e <= 1; e += 2)
                MeshRenderer.Create("Step Line", PrimitiveType.Cube, m.Mark, holder.Transform, new Vector3(0f, 0f, e * pitch * 0.43f), new Vector3(w - 0.4f, 0.06f, 0.12f));
        }

        // The block field, a drop below the run-way: the thrown car leaves the run-way's end level
        // and lands the further the harder it was thrown. The platform body and the row of blocks, nearest first.
        int blocks = layout.multipliers.Count;
        float fieldDepth = LevelGeometry.FieldDepth;
        float field = low - LevelGeometry.FieldDrop;
        MeshRenderer.Create("Body", PrimitiveType.Cube, m.Side, t, new Vector3(0f, field - 3.5f, fieldDepth * 0.5f), new Vector3(w + 2f, 5f, fieldDepth + 1f))
            .ReceiveShadows = false;
        for (int i = 0; i < blocks; i++)
        {
            var (near, far) = LevelGeometry.BlockSpan(i, blocks);
            BuildBlock(t, layout.multipliers[i], i, w, field, near, far, m, i == blocks - 1);
        }

        // The gift car's podium at the far end: a tower, so the car on it stands clear above the
        // blocks, and the look the camera takes at it from its own height sees over the field.
        float podiumZ = fieldDepth + 5f;
        float podiumTop = field + LevelGeometry.PodiumHeight;
        float baseLow = field - 3.5f;
        MeshRenderer.Create("Podium Base", PrimitiveType.Cube, m.Side, t, new Vector3(0f, (baseLow + podiumTop) * 0.5f, podiumZ), new Vector3(7f, podiumTop - baseLow, 7f))
            .ReceiveShadows = false;
        MeshRenderer.Create("Podium", PrimitiveType.Cylinder, m.Podium, t, new Vector3(0f, podiumTop + 0.2f, podiumZ), new Vector3(5.5f, 0.4f, 5.5f));
        var point = new GameObject("Gift Car Point");
        point.Transform.SetParent(t, false);
        point.Transform.LocalPosition = new Vector3(0f, podiumTop + 0.4f, podiumZ);
        point.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        var spin = point.AddComponent<ProceduralAnimation>();
        spin.PlayOnStart = ProceduralAnimation.Spin;
        spin.Strength = 30f;

        var finish = root.AddComponent<FinishScript>();
        finish.finishObjects = steps;
        finish.CarPointNew = point.Transform;
        var runUp = root.AddComponent<FinishRunUp>();
        runUp.row = row.Transform;
        runUp.firstTriggerZ = LevelGeometry.FirstStepAt;
        runUp.mostBack = LevelGeometry.RowMostBack;
        runUp.mostForward = LevelGeometry.RowMostForward;
        return root;
    }

    /// <summary>
    /// A multiplier block from <paramref name="near"/> to <paramref name="far"/> along the field,
    /// tagged and named "&lt;n&gt;x": one object whose colliders are the top and the low side
    /// walls along its whole length (the landed car's look to its left meets the left one), so
    /// whichever the look meets, its first child's first child is the glow that lights the whole block.
    /// </summary>
    private static void BuildBlock(Transform finish, int multiplier, int i, float w, float top, float near, float far, LevelMaterials m, bool last)
    {
        string number = multiplier.ToString(CultureInfo.InvariantCulture) + "x";
        float depth = far - near;
        var block = new GameObject(number + " Block") { Tag = FinishBlockTag };
        block.Transform.SetParent(finish, false);
        block.Transform.LocalPosition = new Vector3(0f, top, (near + far) * 0.5f);
        block.AddComponent<FinishX>();
        var box = block.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -0.5f, 0f);
        box.Size = new Vector3(w, 1f, depth);

        var visual = new GameObject("Visual");
        visual.Transform.SetParent(block.Transform, false);
        var glow = new GameObject("Glow");
        glow.Transform.SetParent(visual.Transform, false);
        glow.AddComponent<ProceduralAnimation>().FlashColor = Color.White;
        MeshRenderer.Create("Top", PrimitiveType.Cube, m.Row(i), glow.Transform, new Vector3(0f, -0.2f, 0f), new Vector3(w, 0.4f, depth - 0.2f));
        MeshRenderer.Create("Base", PrimitiveType.Cube, m.FinishDark, visual.Transform, new Vector3(0f, -0.7f, 0f), new Vector3(w + 0.2f, 0.6f, depth));

        // The number lies on the block, repeated along a long one so the side view always shows one.
        int labels = Math.Max(1, (int)MathF.Round(depth / 12f));
        for (int k = 0; k < labels; k++)
        {
            var label = new GameObject(number + " Label");
            label.Transform.SetParent(visual.Transform, false);
            label.Transform.LocalPosition = new Vector3(0f, 0.02f, -depth * 0.5f + depth * (k + 0.5f) / labels);
            label.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
            var text = label.AddComponent<TextMesh3D>();
            text.Text = number;
            text.FaceCamera = false;
            text.CharacterSize = MathF.Min(2.6f, depth * 0.45f);
            text.Color = Color.White;
        }

        for (int side = -1; side <= 1; side += 2)
        {
            var at = new Vector3(side * (w * 0.5f + 0.35f), 0.5f, 0f);
            MeshRenderer.Create(side < 0 ? "Side Left" : "Side Right", PrimitiveType.Cube, m.Row(i), glow.Transform, at, new Vector3(0.7f, 1.4f, depth - 0.1f));
            // The wall's box runs the block's full length, so no gap between two walls lets the look through.
            var wbox = block.AddComponent<BoxCollider>();
            wbox.Center = at;
            wbox.Size = new Vector3(0.7f, 1.4f, depth);
        }

        // The top block ends in a wall: a throw harder than any the field was laid out for still
        // lands on it instead of flying on past the end, where nothing would ever stop it.
        if (last)
        {
            var at = new Vector3(0f, 0.7f, depth * 0.5f + 0.4f);
            var size = new Vector3(w + 1.4f, 1.4f, 0.8f);
            MeshRenderer.Create("End Wall", PrimitiveType.Cube, m.Row(i), glow.Transform, at, size);
            var ebox = block.AddComponent<BoxCollider>();
            ebox.Center = at;
            ebox.Size = size;
        }
    }
}
