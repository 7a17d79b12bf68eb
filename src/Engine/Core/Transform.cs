using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are
/// derived on demand and cached until this transform or a parent changes.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> ChildList = new(0);
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // A change marks only the transform that changed: the counters of a transform are its own
    // changes plus its parent's counter, summed on read, and the cached world values are stale when
    // the pose counter differs from the one they were worked out at. A car carrying a stack of
    // dozens of bricks moves and turns every frame; re-marking every brick each time was the
    // frame's costliest walk.
    private int _versionBase, _poseBase;
    private int _refreshedAt;
    private bool _refreshed;
    /// <summary>Physics watchers on this transform and everything below it: a move walks only into
    /// the parts of its subtree where some body needs to hear of it.</summary>
    private int _watchedBelow;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => ChildList;
    public int ChildCount => ChildList.Count;

    /// <summary>Makes room for <paramref name="count"/> children, so a transform that comes to hold many
    /// (a stack, a store of waiting objects) does not grow its list while a scene runs.</summary>
    public void EnsureChildCapacity(int count) => ChildList.EnsureCapacity(count);
    public Transform GetChild(int index) => ChildList[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    /// <summary>Bumped whenever this transform's world pose changes (its own change or a parent's).
    /// Systems that mirror poses (physics, rendering) compare it with the value they last saw.</summary>
    public int Version
    {
        get
        {
            int v = 0;
            for (var t = this; t is not null; t = t.Parent) v += t._versionBase;
            return v;
        }
    }

    /// <summary>Bumped with every change of the world pose, the drawn in-between poses of
    /// <see cref="Rendering.DrawInterpolation"/> included: caches of values derived from the pose
    /// (renderer bounds) compare it, so they follow what is drawn.</summary>
    internal int PoseStamp
    {
        get
        {
            int v = 0;
            for (var t = this; t is not null; t = t.Parent) v += t._poseBase;
            return v;
        }
    }

    /// <summary>The physics step in which <see cref="Rendering.DrawInterpolation"/> last noted this
    /// transform's pose before a move, and where it keeps it.</summary>
    internal long InterpolationStep;
    internal int InterpolationIndex;

    /// <summary>How many attached colliders and rigid bodies of the physics world sit on this
    /// transform: while any do, its moves are noted for the next push into the bodies.</summary>
    internal int PhysicsWatchers { get; private set; }

    internal void Watch()
    {
        PhysicsWatchers++;
        for (var t = this; t is not null; t = t.Parent) t._watchedBelow++;
    }

    internal void Unwatch()
    {
        PhysicsWatchers--;
        for (var t = this; t is not null; t = t.Parent) t._watchedBelow--;
    }
    /// <summary>The physics world's push for which this transform's move was last noted.</summary>
    internal long PhysicsMoveMark;

    // ---- local ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { BeforeMove(); _localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { BeforeMove(); _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    // ---- world ----

    public Vector3 Position
    {
        get { Refresh(); return _position; }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _rotation; }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation together (one invalidation).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        BeforeMove();
        SetLocalFromWorld(position, rotation);
        Invalidate();
    }

    /// <summary>The local position and rotation that put this transform at a world pose under its parent.</summary>
    private void SetLocalFromWorld(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
        => Position += worldSpace ? delta : Vector3.Transform(delta, Rotation);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>, up towards <paramref name="worldUp"/> (world +Y by default).</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    // ---- hierarchy ----

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept
    /// (local values are recomputed); otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot parent {Name} under its own child {parent!.Name}");

        BeforeMove();
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        // The counters go on from where they were (the move below adds one), whatever the new parent's.
        int version = Version, pose = PoseStamp;
        for (var t = Parent; t is not null; t = t.Parent) t._watchedBelow -= _watchedBelow;
        Parent?.ChildList.Remove(this);
        Parent = parent;
        parent?.ChildList.Add(this);
        for (var t = parent; t is not null; t = t.Parent) t._watchedBelow += _watchedBelow;
        _versionBase = version - (parent?.Version ?? 0);
        _poseBase = pose - (parent?.PoseStamp ?? 0);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = pos; _localRotation = rot; _localScale = scale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        Invalidate();
        GameObject.Runtime.OnParentChanged(GameObject);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>The direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in ChildList)
            if (c.Name == name) return c;
        return null;
    }

    public int GetSiblingIndex() => Parent?.ChildList.IndexOf(this) ?? 0;

    // ---- look-ups (shortcuts to the object's) ----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    // ---- drawn poses ----

    /// <summary>A move is about to happen: inside a physics step of a drawn frame, the pose before
    /// the step's first move is kept for drawing in-between poses.</summary>
    private void BeforeMove()
    {
        var interpolation = GameObject.Runtime.Interpolation;
        if (interpolation.Recording && InterpolationStep != interpolation.StepId) interpolation.Note(this);
    }

    /// <summary>Shows this transform at a world pose for drawing only: <see cref="Version"/> stays,
    /// so physics, colliders and the state hash never take it for a move.</summary>
    internal void SetDrawnPose(Vector3 position, Quaternion rotation)
    {
        SetLocalFromWorld(position, rotation);
        InvalidateDrawn();
    }

    /// <summary>Puts back the exact local values a drawn pose replaced (without a <see cref="Version"/> bump).</summary>
    internal void RestoreLocalPose(Vector3 localPosition, Quaternion localRotation)
    {
        _localPosition = localPosition;
        _localRotation = localRotation;
        InvalidateDrawn();
    }

    // ---- caching ----

    private void Invalidate()
    {
        _versionBase++;
        _poseBase++;
        if (_watchedBelow > 0) NoteMoved(GameObject.Runtime.Physics);
    }

    /// <summary>Tells physics of every watched transform in this subtree (its world pose just changed).</summary>
    private void NoteMoved(Physics.PhysicsWorld physics)
    {
        if (PhysicsWatchers > 0) physics.NoteMoved(this);
        var kids = ChildList;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i]._watchedBelow > 0) kids[i].NoteMoved(physics);
    }

    private void InvalidateDrawn() => _poseBase++;

    private void Refresh()
    {
        int stamp = PoseStamp;
        if (_refreshed && stamp == _refreshedAt) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var pm = Parent.LocalToWorldMatrix;
            _localToWorld = local * pm;
            _position = Vector3.Transform(_localPosition, pm);
            _rotation = Quaternion.Normalize(Parent._rotation * _localRotation);
            _lossyScale = Parent._lossyScale * _localScale;
        }
        _refreshed = true;
        _refreshedAt = stamp;
    }
}
