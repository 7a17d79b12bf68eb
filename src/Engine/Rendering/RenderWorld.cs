using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What there is to draw: the active renderers, cameras, lights, shadows, texts and particle
/// effects of the running scenes (components add themselves while active and enabled), and
/// the window size. <see cref="PrepareFrame"/> groups it into draw batches for one camera
/// without touching any graphics library; the windowed renderer draws the result.
/// One per runtime.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> _renderers = new(1024);
    private readonly List<Camera> _cameras = new(2);
    private readonly List<Light> _lights = new(2);
    private readonly List<BlobShadow> _shadows = new(16);
    private readonly List<TextMesh3D> _texts = new(16);
    private readonly List<ParticleEffect> _particles = new(16);
    private readonly Dictionary<BatchKey, RenderBatch> _batchByKey = new(64);

    /// <summary>
    /// Runs the batching's look-up once on stand-in keys and touches nothing else: its code,
    /// compiled on first use (a dictionary over a struct key), is then ready before the first
    /// frame. A windowed host runs it on a worker while its window opens; safe on any thread.
    /// </summary>
    public static void WarmUpBatching()
    {
        var byKey = new Dictionary<BatchKey, RenderBatch>(4);
        var key = default(BatchKey);
        if (!byKey.TryGetValue(key, out _)) byKey.Add(key, new RenderBatch());
        byKey.TryGetValue(key with { Unlit = true }, out _);
        byKey.TryGetValue(key, out _);
        byKey.Clear();
        var index = new Dictionary<BatchKey, int>(4);
        if (!index.TryGetValue(key, out _)) index.Add(key, 0);
        index.Clear();
    }
    // Sized for a scene's worth of looks leaving at once (a level's bricks fading out together).
    private readonly List<BatchKey> _staleBatches = new(128);
    private readonly List<RenderBatch> _freeBatches = new(128);
    private PendingMember[] _pending = new PendingMember[16];
    private int _pendingCount;
    private WaitingLook[] _waiting = new WaitingLook[16];
    private int[] _lookOrder = new int[16];
    private readonly Dictionary<BatchKey, int> _lookIndex = new(16);
    private Matrix4x4[] _scratch = new Matrix4x4[16];
    private int _batchFrame;
    private bool[] _receives = new bool[1024];
    private int _reservedRenderers;
    private Frustum _view;

    internal RenderWorld() => RenderSettings.Reset();

    /// <summary>Window size in pixels: the host sets it each frame; headless runs keep 1080 x 1920, the input system's default screen.</summary>
    public int ScreenWidth { get; private set; } = Input.InputSystem.DefaultScreenWidth;
    public int ScreenHeight { get; private set; } = Input.InputSystem.DefaultScreenHeight;
    public float Aspect => ScreenHeight <= 0 ? 1f : (float)ScreenWidth / ScreenHeight;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>
    /// Whether <see cref="PrepareFrame"/> leaves out renderers wholly outside the camera's view
    /// (the picture is the same). The windowed renderer turns it on; off, every renderer's pose
    /// is in the frame, which headless checks of drawn poses read.
    /// </summary>
    public bool CullOutOfView { get; set; }
    public IReadOnlyList<TextMesh3D> Texts => _texts;
    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles;

    /// <summary>What <see cref="PrepareFrame"/> built last.</summary>
    public RenderFrame Frame { get; } = new();

    /// <summary>The first active camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.GameObject.CompareTag(Camera.MainCameraTag)) return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The light of the scene: the first active one, or null (then the RenderSettings sun shines).</summary>
    public Light? MainLight => _lights.Count > 0 ? _lights[0] : null;

    // ---------------------------------------------------------------- registration

    internal void Add(MeshRenderer r)
    {
        if (r.WorldIndex >= 0) return;
        r.WorldIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.WorldIndex;
        if (i < 0) return;
        int last = _renderers.Count - 1;
        if (i != last)
        {
            var moved = _renderers[last];
            _renderers[i] = moved;
            moved.WorldIndex = i;
        }
        _renderers.RemoveAt(last);
        r.WorldIndex = -1;
    }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(BlobShadow s) { if (!_shadows.Contains(s)) _shadows.Add(s); }
    internal void Remove(BlobShadow s) => _shadows.Remove(s);
    internal void Add(TextMesh3D t) { if (!_texts.Contains(t)) _texts.Add(t); }
    internal void Remove(TextMesh3D t) => _texts.Remove(t);
    internal void Add(ParticleEffect p) { if (!_particles.Contains(p)) _particles.Add(p); }
    internal void Remove(ParticleEffect p) => _particles.Remove(p);

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// Groups what <paramref name="camera"/> sees: opaque renderers into batches (same mesh and
    /// equal material values), see-through ones sorted farthest first, and the blob shadows
    /// resolved onto the surfaces below their casters. Allocates nothing once the pools have grown.
    /// </summary>
    public RenderFrame PrepareFrame(Camera camera)
    {
        var f = Frame;
        f.Clear();
        var ct = camera.Transform;
        Vector3 camPos = ct.Position;
        Quaternion camRot = ct.Rotation;
        f.Camera = camera;
        f.CameraPosition = camPos;
        f.CameraForward = camRot.Forward();
        f.CameraRight = camRot.Right();
        f.CameraUp = camRot.Up();
        f.FieldOfView = camera.FieldOfView;
        f.Aspect = Aspect;
        f.View = Camera.ViewFrom(camPos + camera.ShakeOffset, camRot);
        f.Projection = camera.ProjectionMatrix;

        var light = MainLight;
        if (light is not null)
        {
            f.LightDirection = light.Direction.Normalized();
            f.LightColor = light.Color * light.Intensity;
        }
        else
        {
            f.LightDirection = RenderSettings.SunDirection.Normalized();
            f.LightColor = RenderSettings.SunColor * RenderSettings.SunIntensity;
        }

        if (CullOutOfView) _view.Set(f.View * f.Projection);
        BuildBatches(f, camPos);
        BuildShadows(f);
        return f;
    }

    private void BuildBatches(RenderFrame f, Vector3 camPos)
    {
        // Each look keeps its own batch while it is drawn, so its transform array is grown once:
        // batches handed round from a pool in first-seen order kept trading a big array for a
        // small one as the scene's renderers changed, and grew again every few frames. What needs
        // a batch or more room (a look seen for the first time, a look outgrowing its array) waits
        // until the frame's last renderer, when the looks not drawn this frame have given their
        // batches back and every other look has its count: a tweened colour, a new look every
        // frame, then takes the batch its last frame's colour left, and arrays move to the looks
        // that need them instead of new ones being made.
        int frame = ++_batchFrame;
        int drawn = 0;
        _pendingCount = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var mesh = r.Mesh;
            if (mesh is null) continue;
            var m = r.SharedMaterial;
            Color color = m?.BaseColor ?? Color.White;
            if (color.A <= 0.002f) continue;
            Matrix4x4 world = r.Transform.LocalToWorldMatrix;
            // Out of view it would shade no pixel, yet a software renderer would still transform
            // every vertex; its look keeps its batch (empty) so coming into view takes nothing new.
            bool seen = true;
            if (CullOutOfView)
            {
                var (min, max) = r.WorldBounds;
                seen = !_view.Outside(min, max);
            }
            if (color.A < 0.999f)
            {
                if (!seen) continue;
                drawn++;
                f.AddTransparent(new TransparentItem
                {
                    Mesh = mesh, Texture = m?.BaseMap, Color = color, Emission = m?.Emission ?? Color.Clear,
                    Unlit = m?.Unlit ?? false, DoubleSided = m?.DoubleSided ?? false, World = world,
                    Distance = Vector3.DistanceSquared(world.Translation, camPos),
                });
                continue;
            }
            if (seen) drawn++;
            var key = new BatchKey(mesh, m?.BaseMap, color, m?.Emission ?? Color.Clear, m?.Unlit ?? false, m?.DoubleSided ?? false);
            if (_batchByKey.TryGetValue(key, out var batch))
            {
                if (batch.Frame != frame)
                {
                    batch.Frame = frame;
                    batch.Count = 0;
                    f.OpaqueList.Add(batch);
                }
                if (!seen) continue;
                if (batch.Count < batch.Transforms.Length)
                {
                    batch.Add(world);
                    continue;
                }
            }
            if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
            _pending[_pendingCount++] = new PendingMember { Key = key, World = world, Seen = seen };
        }
        f.RendererCount = drawn;
        if (_batchByKey.Count > f.OpaqueList.Count) ReleaseUnusedBatches(frame);
        if (_pendingCount > 0) PlaceWaitingMembers(f, frame);
        if (f.OpaqueList.Count > 1) SortNearestFirst(f.OpaqueList, camPos);
        if (f.TransparentCount > 1) f.SortTransparent();
        // After the members are placed: what a scene's first frame needs it takes, and the room kept is left over.
        if (_renderers.Count > _reservedRenderers) ReserveFor(f, _renderers.Count);
    }

    // A cached delegate: a lambda here would be a new delegate on every sort.
    private static readonly Comparison<RenderBatch> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>
    /// Orders the opaque batches by their nearest member, nearest first: what is drawn first
    /// fills the depth buffer, and the surfaces it hides then fail the depth test before they
    /// are shaded (a software renderer shades pixel by pixel, so hidden pixels cost the most).
    /// </summary>
    private static void SortNearestFirst(List<RenderBatch> batches, Vector3 camPos)
    {
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            var transforms = batch.Transforms;
            float nearest = float.PositiveInfinity; // an empty batch (its look out of view) goes last
            for (int i = 0; i < batch.Count; i++)
                nearest = MathF.Min(nearest, Vector3.DistanceSquared(transforms[i].Translation, camPos));
            batch.Distance = nearest;
        }
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(batches).Sort(NearestFirst);
    }

    /// <summary>
    /// Places the members that waited: grouped by look, the looks needing the most room first,
    /// a new look in the free batch with the largest array (a new look is as often a whole
    /// stack's bricks that changed colour as one brick), and a look short of room trading arrays
    /// with a free batch or a look filled this frame that has more room than it now uses (a stack
    /// that shrank keeps the array it grew). Only when none has room is an array made.
    /// </summary>
    private void PlaceWaitingMembers(RenderFrame f, int frame)
    {
        _lookIndex.Clear();
        int looks = 0;
        for (int i = 0; i < _pendingCount; i++)
        {
            ref var p = ref _pending[i];
            if (!_lookIndex.TryGetValue(p.Key, out int look))
            {
                look = looks++;
                _lookIndex.Add(p.Key, look);
                if (look == _waiting.Length) Array.Resize(ref _waiting, _waiting.Length * 2);
                _batchByKey.TryGetValue(p.Key, out var existing);
                _waiting[look] = new WaitingLook { Key = p.Key, Batch = existing, Needed = existing?.Count ?? 0 };
            }
            if (p.Seen) _waiting[look].Needed++;
            p.Look = look;
        }
        if (_lookOrder.Length < looks) _lookOrder = new int[Math.Max(looks, _lookOrder.Length * 2)];
        for (int i = 0; i < looks; i++)
        {
            int j = i;
            while (j > 0 && _waiting[_lookOrder[j - 1]].Needed < _waiting[i].Needed) { _lookOrder[j] = _lookOrder[j - 1]; j--; }
            _lookOrder[j] = i;
        }
        for (int i = 0; i < looks; i++)
        {
            ref var look = ref _waiting[_lookOrder[i]];
            var batch = look.Batch;
            if (batch is null)
            {
                batch = TakeFreeBatch(look.Needed);
                batch.Reset(look.Key);
                batch.Frame = frame;
                f.OpaqueList.Add(batch);
                _batchByKey.Add(look.Key, batch);
                look.Batch = batch;
            }
            if (batch.Transforms.Length < look.Needed) FindRoom(f, batch, look.Needed);
            batch.Reserve(look.Needed);
        }
        for (int i = 0; i < _pendingCount; i++)
        {
            ref var p = ref _pending[i];
            if (p.Seen) _waiting[p.Look].Batch!.Add(p.World);
            p = default; // drops the mesh and texture references
        }
        for (int i = 0; i < looks; i++) _waiting[i] = default;
        _lookIndex.Clear();
    }

    /// <summary>Gives <paramref name="batch"/> an array of at least <paramref name="needed"/> from a free batch or a look with room to spare, when one has it.</summary>
    private void FindRoom(RenderFrame f, RenderBatch batch, int needed)
    {
        // The free array that holds the look with the least to spare: the bigger ones stay for looks that need them.
        int best = -1;
        for (int i = 0; i < _freeBatches.Count; i++)
        {
            int room = _freeBatches[i].Transforms.Length;
            if (room >= needed && (best < 0 || room < _freeBatches[best].Transforms.Length)) best = i;
        }
        if (best >= 0) { batch.TradeTransforms(_freeBatches[best]); return; }
        var list = f.OpaqueList;
        for (int i = 0; i < list.Count; i++)
        {
            var other = list[i];
            // Not a look that is waiting too: its count is not final yet.
            if (other != batch && other.Transforms.Length >= needed && other.Count <= batch.Transforms.Length
                && !_lookIndex.ContainsKey(new BatchKey(other.Mesh, other.Texture, other.Color, other.Emission, other.Unlit, other.DoubleSided)))
            {
                if (_scratch.Length < batch.Count) _scratch = new Matrix4x4[batch.Transforms.Length];
                batch.SwapTransforms(other, _scratch);
                return;
            }
        }
    }

    /// <summary>
    /// Keeps the batching's pools ahead of the renderers, so the frames of a running scene find
    /// them ready: looks come and go all race long (stacks tweening their colour, bridges taking
    /// the cars' colours tile by tile) and a look or a look's array made mid-race was an allocation
    /// every few frames. Each look has at least one renderer; a scene draws far fewer looks than
    /// it has renderers (a level: about one for every twenty), so an eighth of them is the room
    /// kept, in batches, look tables and the frame's list, and for a look that outgrows its array
    /// two free arrays of each size up to a quarter of the renderers. Kept for twice the renderers
    /// there are, it runs again when they pass that: in a frame that made objects, which allocates
    /// anyway.
    /// </summary>
    private void ReserveFor(RenderFrame f, int renderers)
    {
        _reservedRenderers = renderers * 2;
        int looks = Math.Max(16, _reservedRenderers / 8);
        _batchByKey.EnsureCapacity(looks);
        _lookIndex.EnsureCapacity(looks);
        if (f.OpaqueList.Capacity < looks) f.OpaqueList.Capacity = looks;
        if (_waiting.Length < looks) Array.Resize(ref _waiting, looks);
        if (_lookOrder.Length < looks) _lookOrder = new int[looks];
        if (_freeBatches.Capacity < looks) _freeBatches.Capacity = looks + 16;
        for (int n = _batchByKey.Count + _freeBatches.Count; n < looks; n++) _freeBatches.Add(new RenderBatch());
        for (int size = 2 * RenderBatch.FirstRoom; size <= _reservedRenderers / 4; size *= 2)
        {
            int have = 0;
            foreach (var b in _freeBatches) if (b.Transforms.Length >= size && b.Transforms.Length < 2 * size) have++;
            for (; have < 2; have++) _freeBatches.Add(new RenderBatch(size));
        }
        if (_staleBatches.Capacity < _freeBatches.Count) _staleBatches.Capacity = _freeBatches.Count;
        if (_scratch.Length < _reservedRenderers / 4) _scratch = new Matrix4x4[_reservedRenderers / 4];
    }

    private struct PendingMember
    {
        public BatchKey Key;
        public Matrix4x4 World;
        public int Look;
        /// <summary>False for a member out of view: it only keeps its look's batch.</summary>
        public bool Seen;
    }

    private struct WaitingLook
    {
        public BatchKey Key;
        public RenderBatch? Batch;
        /// <summary>Members the look has in all this frame (those in its batch and those waiting).</summary>
        public int Needed;
    }

    /// <summary>The free batch whose array holds <paramref name="needed"/> members with the least to
    /// spare (the bigger arrays stay free for looks that need them), else the one with the largest
    /// array, else a new batch.</summary>
    private RenderBatch TakeFreeBatch(int needed)
    {
        int best = -1;
        for (int i = 0; i < _freeBatches.Count; i++)
        {
            int room = _freeBatches[i].Transforms.Length;
            if (best < 0) { best = i; continue; }
            int bestRoom = _freeBatches[best].Transforms.Length;
            bool fits = room >= needed, bestFits = bestRoom >= needed;
            if (fits ? !bestFits || room < bestRoom : !bestFits && room > bestRoom) best = i;
        }
        if (best < 0) return new RenderBatch();
        var batch = _freeBatches[best];
        _freeBatches[best] = _freeBatches[^1];
        _freeBatches.RemoveAt(_freeBatches.Count - 1);
        return batch;
    }

    private void ReleaseUnusedBatches(int frame)
    {
        _staleBatches.Clear();
        foreach (var (key, batch) in _batchByKey)
            if (batch.Frame != frame) _staleBatches.Add(key);
        foreach (var key in _staleBatches)
        {
            _freeBatches.Add(_batchByKey[key]);
            _batchByKey.Remove(key);
        }
        _staleBatches.Clear();
    }

    /// <summary>
    /// The six planes bounding what a camera sees, from its view-projection matrix (row vectors,
    /// clip depth -1..1); each plane's inside is where a x + b y + c z + d is not negative.
    /// </summary>
    private struct Frustum
    {
        private Vector4 _left, _right, _bottom, _top, _near, _far;

        public void Set(in Matrix4x4 m)
        {
            var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
            _left = w + x; _right = w - x;
            _bottom = w + y; _top = w - y;
            _near = w + z; _far = w - z;
        }

        /// <summary>True when the box lies wholly outside one plane (so nothing of it can show); boxes near a plane count as inside.</summary>
        public readonly bool Outside(Vector3 min, Vector3 max)
            => Beyond(_left, min, max) || Beyond(_right, min, max) || Beyond(_bottom, min, max)
               || Beyond(_top, min, max) || Beyond(_near, min, max) || Beyond(_far, min, max);

        private static bool Beyond(Vector4 p, Vector3 min, Vector3 max)
        {
            // The box's corner farthest along the plane's normal.
            float x = p.X >= 0f ? max.X : min.X, y = p.Y >= 0f ? max.Y : min.Y, z = p.Z >= 0f ? max.Z : min.Z;
            float margin = 0.01f * MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
            return p.X * x + p.Y * y + p.Z * z + p.W < -margin;
        }
    }

    /// <summary>Batches kept for looks (those drawn in the last frame).</summary>
    internal int KeptBatchCount => _batchByKey.Count;

    private void BuildShadows(RenderFrame f)
    {
        if (_shadows.Count == 0 && !AnyRendererCastsShadow()) return;
        if (_receives.Length < _renderers.Count) _receives = new bool[_renderers.Count * 2];
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            _receives[i] = r.ReceiveShadows && r.Mesh is not null && (r.SharedMaterial?.BaseColor.A ?? 1f) >= 0.999f;
        }

        foreach (var s in _shadows)
        {
            var t = s.Transform;
            Cast(f, t.Position + s.Offset, t, s.Radius, s.Opacity, s.FadeHeight);
        }
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.CastShadow || r.Mesh is null) continue;
            var (min, max) = r.WorldBounds;
            float radius = r.ShadowRadius > 0f ? r.ShadowRadius : MathF.Max(max.X - min.X, max.Z - min.Z) * 0.6f;
            Cast(f, new Vector3((min.X + max.X) * 0.5f, min.Y + 0.01f, (min.Z + max.Z) * 0.5f), r.Transform, radius, 0.38f, 8f);
        }
    }

    private bool AnyRendererCastsShadow()
    {
        for (int i = 0; i < _renderers.Count; i++) if (_renderers[i].CastShadow) return true;
        return false;
    }

    /// <summary>
    /// Finds the highest receiving top under <paramref name="from"/> and adds a disc there. The
    /// caster and everything below it in the hierarchy (a car's body, its brick stack) never
    /// catch its own shadow; neither does anything whose top is above the cast point.
    /// </summary>
    private void Cast(RenderFrame f, Vector3 from, Transform caster, float radius, float opacity, float fadeHeight)
    {
        float best = float.NegativeInfinity;
        for (int i = 0; i < _renderers.Count; i++)
        {
            if (!_receives[i]) continue;
            var r = _renderers[i];
            var (min, max) = r.WorldBounds;
            if (from.X < min.X || from.X > max.X || from.Z < min.Z || from.Z > max.Z) continue;
            if (max.Y > from.Y + 0.05f || max.Y <= best) continue;
            if (r.Transform.IsChildOf(caster)) continue;
            best = max.Y;
        }
        if (float.IsNegativeInfinity(best)) return;
        float height = MathF.Max(0f, from.Y - best);
        float fade = fadeHeight <= 0f ? 1f : 1f - MathX.Clamp01(height / fadeHeight);
        if (fade <= 0.01f) return;
        f.AddShadow(new ShadowDisc
        {
            Position = new Vector3(from.X, best, from.Z),
            Radius = radius * (1f + 0.35f * (1f - fade)),
            Opacity = opacity * fade,
        });
    }
}
