using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Smooth motion at any frame rate. Physics steps at 50 Hz while frames come at 60 Hz or more,
/// so whatever moves in the physics step (rigid bodies pulled from the simulation, cameras and
/// objects that the components' physics step or physics-step tweens move) would hold still for
/// a frame every few frames and visibly stutter. So, in frames that draw:
/// <list type="number">
/// <item>in every physics step, each transform moved in the step has its world pose from before
///   its first move noted (see <see cref="Transform"/>'s setters) and, right after the bodies
///   were pulled back from the simulation, its pose after the step. Moves made later (contact
///   and trigger handlers, the start hooks after the step) count as the frame code's;</item>
/// <item>just before drawing (<see cref="Apply"/>), each of them whose pose nothing changed since
///   that step is shown between the two poses, by the share of a step that is left over in the
///   clock's accumulator (the standard "fixed step, interpolated drawing");</item>
/// <item>right after drawing (<see cref="Restore"/>) the exact local values come back.</item>
/// </list>
/// The drawn poses never bump <see cref="Transform.Version"/>, so physics and collider sync take
/// them for nothing, and game code, physics and the state hash only ever see the real poses.
/// Children follow their parent's drawn pose through the hierarchy (wheels, brick stacks, labels,
/// blob shadows, local-space particles). An object moved by frame code since the step (a tween,
/// a teleport, a frame step) is drawn where it is, as is one that jumped farther in one step than
/// <see cref="SnapDistance"/> or turned more than <see cref="SnapAngle"/> (a teleport made inside
/// the step), and one marked with <see cref="Teleported"/>. Runs without drawing record nothing.
/// One per runtime; allocates nothing per frame once its lists have grown.
/// </summary>
public sealed class DrawInterpolation
{
    private struct Entry
    {
        public Transform Transform;
        public Vector3 PrevPosition, CurrPosition, SavedLocalPosition;
        public Quaternion PrevRotation, CurrRotation, SavedLocalRotation;
        public int Version;
        public int Depth;
        public bool Ended;
        public bool Skip;
    }

    private Entry[] _entries = new Entry[64];
    private int _count;
    private int[] _order = new int[64];
    private int _applied;
    private bool _recording;

    internal DrawInterpolation() { }

    /// <summary>Draws in-between poses (on by default). Off, everything is drawn at its real pose.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>A move longer than this (world units) within one physics step is drawn as a jump.</summary>
    public float SnapDistance { get; set; } = 5f;

    /// <summary>A turn larger than this (degrees) within one physics step is drawn as a jump.</summary>
    public float SnapAngle { get; set; } = 90f;

    /// <summary>Objects drawn at an in-between pose in the current (or last) drawn frame.</summary>
    public int InterpolatedCount { get; private set; }

    /// <summary>Share of a physics step (0..1) the last drawn frame showed between the poses.</summary>
    public float Factor { get; private set; }

    /// <summary>Whether a drawn pose is showing now (between <see cref="Apply"/> and <see cref="Restore"/>).</summary>
    public bool IsApplied => _applied > 0;

    /// <summary>Transforms noted as moved in the last physics step (tests, stats).</summary>
    public int TrackedCount => _count;

    /// <summary>Numbers the physics steps; a transform notes its pose once per step.</summary>
    internal long StepId { get; private set; }

    /// <summary>True inside a physics step of a frame that draws, until the bodies were pulled back.</summary>
    internal bool Recording => _recording;

    /// <summary>
    /// Draws <paramref name="transform"/> at its real pose until the next physics step, however it
    /// moved in this one: for physics-step code that teleports an object (a respawn, a cut of the
    /// camera) by less than <see cref="SnapDistance"/>.
    /// </summary>
    public void Teleported(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform.InterpolationStep != StepId) return;
        int i = transform.InterpolationIndex;
        if (i < _count && _entries[i].Transform == transform) _entries[i].Skip = true;
    }

    // ---------------------------------------------------------------- recording (the physics step)

    /// <summary>Start of a physics step, before the components' physics step. Forgets the last
    /// step's moves: only those of the latest step are drawn in between.</summary>
    /// <param name="drawing">Whether the frame draws (only then is anything noted).</param>
    /// <param name="transforms">How many transforms there are: the most that can move in one step.
    /// The lists grow to it here, so a step in which more of them move than ever before does not
    /// allocate; the count only grows in frames that make objects, which allocate anyway.</param>
    internal void BeginStep(bool drawing, int transforms = 0)
    {
        if (_applied > 0) Restore();
        Array.Clear(_entries, 0, _count);
        _count = 0;
        StepId++;
        _recording = drawing && Enabled;
        if (_recording && transforms > _entries.Length) Grow(transforms);
    }

    private void Grow(int atLeast)
    {
        int size = Math.Max(atLeast, _entries.Length * 2);
        Array.Resize(ref _entries, size);
        _order = new int[size];
    }

    /// <summary>Called by a transform before its first move in a recorded step, while its pose is still the one from before.</summary>
    internal void Note(Transform t)
    {
        if (_count == _entries.Length) Grow(_count + 1);
        t.InterpolationStep = StepId;
        t.InterpolationIndex = _count;
        ref var e = ref _entries[_count++];
        e.Transform = t;
        e.PrevPosition = t.Position;
        e.PrevRotation = t.Rotation;
    }

    /// <summary>The step's own moves are done (the bodies were pulled back): takes the poses after
    /// it. Later moves in the step show as the frame code's. Safe to call twice.</summary>
    internal void EndStep()
    {
        if (!_recording) return;
        _recording = false;
        float snap2 = SnapDistance * SnapDistance;
        float minDot = MathF.Cos(SnapAngle * MathX.Deg2Rad * 0.5f);
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            var t = e.Transform;
            e.CurrPosition = t.Position;
            e.CurrRotation = t.Rotation;
            e.Version = t.Version;
            e.Ended = true;
            e.Skip |= Vector3.DistanceSquared(e.PrevPosition, e.CurrPosition) > snap2
                || MathF.Abs(Quaternion.Dot(e.PrevRotation, e.CurrRotation)) < minDot;
        }
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>
    /// Shows every object moved in the last physics step, and not since, at <paramref name="factor"/>
    /// (0: its pose before the step, 1: after it) of the way. Parents are placed before their
    /// children, so a moved child lands at its own in-between pose. Pair with <see cref="Restore"/>.
    /// </summary>
    public void Apply(float factor)
    {
        if (_applied > 0) Restore();
        InterpolatedCount = 0;
        if (!Enabled || _count == 0) return;
        factor = MathX.Clamp01(factor);
        Factor = factor;

        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            var t = e.Transform;
            if (!e.Ended || e.Skip || t.Version != e.Version) continue;
            var go = t.GameObject;
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            int depth = 0;
            for (var p = t.Parent; p is not null; p = p.Parent) depth++;
            e.Depth = depth;
            // Insertion by depth; most are roots, so this stays close to one pass.
            int k = n++;
            while (k > 0 && _entries[_order[k - 1]].Depth > depth)
            {
                _order[k] = _order[k - 1];
                k--;
            }
            _order[k] = i;
        }

        for (int j = 0; j < n; j++)
        {
            ref var e = ref _entries[_order[j]];
            var t = e.Transform;
            e.SavedLocalPosition = t.LocalPosition;
            e.SavedLocalRotation = t.LocalRotation;
            t.SetDrawnPose(Vector3.Lerp(e.PrevPosition, e.CurrPosition, factor),
                Quaternion.Normalize(Quaternion.Slerp(e.PrevRotation, e.CurrRotation, factor)));
        }
        _applied = n;
        InterpolatedCount = n;
    }

    /// <summary>Puts every drawn object back at its exact real pose. Safe to call when nothing is applied.</summary>
    public void Restore()
    {
        for (int j = _applied - 1; j >= 0; j--)
        {
            ref var e = ref _entries[_order[j]];
            e.Transform.RestoreLocalPose(e.SavedLocalPosition, e.SavedLocalRotation);
        }
        _applied = 0;
    }
}
