using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Particles simulated on the CPU in the frame step (also headless), drawn as camera-facing
/// quads. Every random draw goes through <see cref="Rng"/>, so a seeded run replays exactly.
/// Pick a <see cref="Preset"/> (confetti, puff, trail, aura) and <see cref="Play"/>; or set the
/// parameters by hand. The pool is fixed at <see cref="MaxParticles"/>: nothing is allocated
/// while it runs.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>The team colours and white: what confetti is made of unless a palette is set.</summary>
    public static readonly Color[] ConfettiColors =
    [
        Color.FromHex("#2F7BFF"), Color.FromHex("#FF3B3B"), Color.FromHex("#FFD21F"),
        Color.FromHex("#2BD45A"), Color.FromHex("#FFFFFF"), Color.FromHex("#FF7AD9"),
    ];

    private Particle[] _particles = [];
    private int _count;
    private bool _emitting;
    private float _emitClock;
    private float _rateDebt;
    private float _distanceDebt;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;
    private ParticlePreset _preset;
    private int _maxParticles = 256;
    private bool _poolReady;

    // ---------------------------------------------------------------- parameters

    /// <summary>Setting a preset overwrites the parameters below with its values (keeping <see cref="StartColor"/> unless the preset has its own).</summary>
    public ParticlePreset Preset
    {
        get => _preset;
        set { _preset = value; ApplyPreset(value); }
    }

    /// <summary>Colour (with alpha) of new particles, unless <see cref="Palette"/> is set.</summary>
    public Color StartColor { get; set; } = Color.White;
    /// <summary>New particles pick one of these colours at random (alpha from <see cref="StartColor"/>).</summary>
    public Color[]? Palette { get; set; }
    public ParticleLook Look { get; set; } = ParticleLook.Soft;
    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    public float ShapeRadius { get; set; } = 0.2f;
    /// <summary>Main direction of new particles (world space).</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>0: every particle along <see cref="Direction"/>; 1: any direction.</summary>
    public float Spread { get; set; } = 1f;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount { get; set; }
    /// <summary>Particles a second while emitting.</summary>
    public float RateOverTime { get; set; }
    /// <summary>Particles per world unit the effect moves while emitting.</summary>
    public float RateOverDistance { get; set; }
    /// <summary>Seconds of emission per play (ignored when <see cref="Looping"/>).</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>Particles keep their world position (trails); otherwise they move with the effect (auras).</summary>
    public bool SimulateInWorldSpace { get; set; } = true;

    public float StartLifetime { get; set; } = 1f;
    /// <summary>Each particle's lifetime, speed and size vary by up to this fraction (0..1).</summary>
    public float Variation { get; set; } = 0.3f;
    public float StartSpeed { get; set; } = 2f;
    public float StartSize { get; set; } = 0.3f;
    /// <summary>Size at death as a multiple of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    /// <summary>Downward acceleration in units/s² (negative: particles rise).</summary>
    public float Gravity { get; set; }
    /// <summary>Share of velocity lost per second.</summary>
    public float Drag { get; set; }
    /// <summary>Largest turn rate in radians a second.</summary>
    public float MaxSpin { get; set; }
    /// <summary>Around the effect's vertical axis, radians a second (aura sparks circle).</summary>
    public float Orbit { get; set; }

    /// <summary>Size of the pool; it is allocated when the effect wakes (or when this grows later), never while playing.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Clamp(value, 1, 10000);
            if (_poolReady) EnsureCapacity();
        }
    }

    // ---------------------------------------------------------------- state

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    /// <summary>The live particles (valid until the next frame step).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Where particle positions are measured from when not in world space.</summary>
    public Vector3 Origin => SimulateInWorldSpace ? Vector3.Zero : Transform.Position;

    /// <summary>Starts emitting: the burst now, then the rates for <see cref="Duration"/> (or until <see cref="Stop"/> when looping).</summary>
    public void Play()
    {
        EnsureCapacity();
        _emitting = true;
        _emitClock = 0f;
        _rateDebt = 0f;
        _distanceDebt = 0f;
        _lastPosition = Transform.Position;
        _hasLastPosition = true;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        Vector3 basePos = SimulateInWorldSpace ? Transform.Position : Vector3.Zero;
        for (int i = 0; i < count && _count < _maxParticles; i++) Spawn(basePos);
    }

    // ---------------------------------------------------------------- simulation

    protected internal override void Awake()
    {
        _poolReady = true;
        EnsureCapacity();
        if (PlayOnAwake) Play();
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the frame step calls it).</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Vector3 pos = Transform.Position;
        if (_emitting)
        {
            _emitClock += dt;
            if (!Looping && _emitClock >= Duration) _emitting = false;

            if (RateOverTime > 0f)
            {
                _rateDebt += RateOverTime * dt;
                int n = (int)_rateDebt;
                _rateDebt -= n;
                Emit(n);
            }
            if (RateOverDistance > 0f && _hasLastPosition)
            {
                float moved = Vector3.Distance(pos, _lastPosition);
                _distanceDebt += moved * RateOverDistance;
                int n = (int)_distanceDebt;
                _distanceDebt -= n;
                // Spread trail dots along the way moved this frame, not in one clump.
                Vector3 from = _lastPosition;
                for (int i = 0; i < n && _count < _maxParticles; i++)
                {
                    Vector3 at = Vector3.Lerp(from, pos, (i + 1f) / n);
                    Spawn(SimulateInWorldSpace ? at : at - pos);
                }
            }
        }
        _lastPosition = pos;
        _hasLastPosition = true;

        float drag = MathF.Max(0f, 1f - Drag * dt);
        float orbitCos = 1f, orbitSin = 0f;
        if (Orbit != 0f)
        {
            orbitCos = MathF.Cos(Orbit * dt);
            orbitSin = MathF.Sin(Orbit * dt);
        }
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity.Y -= Gravity * dt;
            p.Velocity *= drag;
            p.Position += p.Velocity * dt;
            if (Orbit != 0f)
            {
                float x = p.Position.X, z = p.Position.Z;
                p.Position.X = x * orbitCos - z * orbitSin;
                p.Position.Z = x * orbitSin + z * orbitCos;
            }
            p.Rotation += p.Spin * dt;
            p.Phase += p.Spin * 1.7f * dt;
            if (w != i) _particles[w] = p;
            w++;
        }
        _count = w;
    }

    private void Spawn(Vector3 at)
    {
        float Vary(float v) => v * (1f + Rng.Range(-Variation, Variation));

        Vector3 offset, dir;
        if (Shape == ParticleShape.Ring)
        {
            float a = Rng.Value01() * MathF.Tau;
            offset = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * ShapeRadius;
            dir = Direction.Normalized();
        }
        else
        {
            offset = Rng.OnUnitSphere() * (ShapeRadius * MathF.Sqrt(Rng.Value01()));
            Vector3 main = Direction.Normalized();
            dir = Vector3.Lerp(main, Rng.OnUnitSphere(), Spread).Normalized();
            if (dir == Vector3.Zero) dir = main;
        }

        Color c = StartColor;
        if (Palette is { Length: > 0 } pal) c = pal[Rng.Range(0, pal.Length)].WithAlpha(StartColor.A);

        _particles[_count++] = new Particle
        {
            Position = at + offset,
            Velocity = dir * Vary(StartSpeed),
            Age = 0f,
            Lifetime = MathF.Max(0.02f, Vary(StartLifetime)),
            StartSize = MathF.Max(0.001f, Vary(StartSize)),
            Rotation = Rng.Value01() * MathF.Tau,
            Spin = MaxSpin == 0f ? 0f : Rng.Range(-MaxSpin, MaxSpin),
            Color = c,
            Phase = Rng.Value01() * MathF.Tau,
        };
    }

    private void EnsureCapacity()
    {
        if (_particles.Length >= _maxParticles) return;
        var bigger = Buffers.Take(_maxParticles);
        Array.Copy(_particles, bigger, _count);
        if (_particles.Length > 0) Buffers.Give(_particles);
        _particles = bigger;
    }

    protected internal override void OnDestroy()
    {
        if (_particles.Length > 0) Buffers.Give(_particles);
        _particles = [];
        _count = 0;
    }

    /// <summary>
    /// Makes <paramref name="count"/> particle pools of <paramref name="maxParticles"/> ahead, for
    /// effects made later (a finish's bursts): such an effect then takes one instead of allocating
    /// its pool as it wakes, and a destroyed effect hands its pool back for the next.
    /// </summary>
    public static void ReservePools(int count, int maxParticles) => Buffers.Reserve(count, Math.Clamp(maxParticles, 1, 10000));

    /// <summary>Particle pools given back by destroyed effects, per thread (a runtime runs on one).</summary>
    private static class Buffers
    {
        [ThreadStatic] private static List<Particle[]>? _free;

        private static List<Particle[]> Free => _free ??= new List<Particle[]>(16);

        /// <summary>The free pool of exactly <paramref name="size"/>, else the smallest larger one, else a new one.</summary>
        public static Particle[] Take(int size)
        {
            var free = Free;
            int best = -1;
            for (int i = 0; i < free.Count; i++)
            {
                int n = free[i].Length;
                if (n < size || (best >= 0 && n >= free[best].Length)) continue;
                best = i;
                if (n == size) break;
            }
            if (best < 0) return new Particle[size];
            var a = free[best];
            free[best] = free[^1];
            free.RemoveAt(free.Count - 1);
            return a;
        }

        public static void Give(Particle[] pool)
        {
            var free = Free;
            for (int i = 0; i < free.Count; i++)
                if (ReferenceEquals(free[i], pool)) return;
            free.Add(pool);
        }

        public static void Reserve(int count, int size)
        {
            var free = Free;
            int have = 0;
            for (int i = 0; i < free.Count; i++)
                if (free[i].Length == size) have++;
            if (free.Capacity < free.Count + count - have) free.Capacity = free.Count + count - have;
            for (; have < count; have++) free.Add(new Particle[size]);
        }
    }

    /// <summary>Size of a particle now (start size eased towards the end size).</summary>
    public float SizeOf(in Particle p) => p.StartSize * MathX.LerpUnclamped(1f, EndSizeFactor, p.Life01);

    /// <summary>Alpha of a particle now: a quick fade in, a longer fade out.</summary>
    public float AlphaOf(in Particle p)
    {
        float t = p.Life01;
        float fadeIn = Look == ParticleLook.Flake ? 1f : MathX.Clamp01(t / 0.12f);
        float fadeOut = Look == ParticleLook.Flake ? MathX.Clamp01((1f - t) / 0.25f) : MathX.Clamp01((1f - t) / 0.5f);
        return p.Color.A * fadeIn * fadeOut;
    }

    private void ApplyPreset(ParticlePreset preset)
    {
        switch (preset)
        {
            case ParticlePreset.Confetti:
                Look = ParticleLook.Flake; Shape = ParticleShape.Sphere; ShapeRadius = 0.3f;
                Direction = Vector3.UnitY; Spread = 0.55f;
                BurstCount = 90; RateOverTime = 0f; RateOverDistance = 0f; Duration = 0.1f; Looping = false;
                SimulateInWorldSpace = true;
                StartLifetime = 2.2f; Variation = 0.35f; StartSpeed = 8.5f; StartSize = 0.2f; EndSizeFactor = 0.9f;
                Gravity = 9f; Drag = 1.6f; MaxSpin = 7f; Orbit = 0f;
                Palette = ConfettiColors; MaxParticles = Math.Max(MaxParticles, 200);
                break;
            case ParticlePreset.Puff:
                Look = ParticleLook.Soft; Shape = ParticleShape.Sphere; ShapeRadius = 0.25f;
                Direction = Vector3.UnitY; Spread = 1f;
                BurstCount = 16; RateOverTime = 0f; RateOverDistance = 0f; Duration = 0.1f; Looping = false;
                SimulateInWorldSpace = true;
                StartLifetime = 0.75f; Variation = 0.3f; StartSpeed = 2.6f; StartSize = 0.55f; EndSizeFactor = 2.2f;
                Gravity = -1.2f; Drag = 3.5f; MaxSpin = 1f; Orbit = 0f;
                Palette = null; StartColor = new Color(1f, 1f, 1f, 0.85f);
                break;
            case ParticlePreset.Trail:
                Look = ParticleLook.Soft; Shape = ParticleShape.Sphere; ShapeRadius = 0.08f;
                Direction = Vector3.UnitY; Spread = 1f;
                BurstCount = 0; RateOverTime = 0f; RateOverDistance = 7f; Duration = 1f; Looping = true;
                SimulateInWorldSpace = true;
                StartLifetime = 0.55f; Variation = 0.2f; StartSpeed = 0.25f; StartSize = 0.32f; EndSizeFactor = 0.2f;
                Gravity = -0.3f; Drag = 1f; MaxSpin = 0f; Orbit = 0f;
                Palette = null;
                break;
            case ParticlePreset.Aura:
                Look = ParticleLook.Soft; Shape = ParticleShape.Ring; ShapeRadius = 0.9f;
                Direction = Vector3.UnitY; Spread = 0f;
                BurstCount = 0; RateOverTime = 36f; RateOverDistance = 0f; Duration = 1f; Looping = true;
                SimulateInWorldSpace = false;
                StartLifetime = 1.1f; Variation = 0.25f; StartSpeed = 0.9f; StartSize = 0.22f; EndSizeFactor = 0.3f;
                Gravity = 0f; Drag = 0f; MaxSpin = 0f; Orbit = 1.6f;
                Palette = null;
                break;
        }
    }

    protected internal override void OnEnable() => GameObject.Runtime.Render.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime.Render.Remove(this);
}
