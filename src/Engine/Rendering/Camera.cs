using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A perspective view from its object's transform: it looks along the transform's forward (+Z),
/// with +X to the right of the picture and +Y up. Screen points are window pixels from the
/// bottom-left corner, y growing upwards (the same as touch positions, so a finger's position
/// goes straight into <see cref="ScreenPointToRay(Vector2)"/>); the depth of a screen point is its
/// distance along the camera's forward. The picture's aspect follows the window
/// (<see cref="RenderWorld.ScreenWidth"/>).
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _shakeUntil, _shakeLength, _shakeStrength;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 500f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    /// <summary>Fills the picture behind the scene when <see cref="ClearFlags"/> is SolidColor.</summary>
    public Color BackgroundColor { get; set; } = new(0.55f, 0.8f, 0.95f);

    /// <summary>The first active camera tagged "MainCamera", else the first active camera, else null.</summary>
    public static Camera? Main => Runtime.HasCurrent ? Runtime.Current.Render.MainCamera : null;

    /// <summary>Width over height of the picture.</summary>
    public float Aspect => GameObject.Runtime.Render.Aspect;
    public int PixelWidth => GameObject.Runtime.Render.ScreenWidth;
    public int PixelHeight => GameObject.Runtime.Render.ScreenHeight;

    /// <summary>World to view space (camera at the origin looking along +Z, +X right, +Y up); row vectors (v * M).</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Transform.Position, Transform.Rotation);

    /// <summary>View space to clip space for the current window aspect.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>World to view space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 ViewFrom(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));

    /// <summary>
    /// Perspective projection for the engine's axes: view-space depth <paramref name="near"/>..<paramref name="far"/>
    /// (along +Z) maps to clip depth -1..1, view +X to the right of the picture and +Y to its top.
    /// Row vectors (clip = v * M, w = depth).
    /// </summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathX.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>
    /// Where <paramref name="world"/> appears: x, y in pixels from the bottom-left, z its depth in
    /// world units along the camera's forward (negative when behind the camera).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float tan = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        float depth = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float ndcX = v.X / (depth * tan * Aspect);
        float ndcY = v.Y / (depth * tan);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, v.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and depth z (distance along the camera's forward).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.Origin + ray.Direction * (screen.Z / MathF.Max(along, 1e-6f));
    }

    /// <summary>The ray from the camera through screen pixel <paramref name="screen"/> (from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float tan = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        float ndcX = screen.X / PixelWidth * 2f - 1f;
        float ndcY = screen.Y / PixelHeight * 2f - 1f;
        var local = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        return new Ray(Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>
    /// Shakes the picture for <paramref name="seconds"/> of real time by up to <paramref name="strength"/>
    /// world units, fading out. Only the drawn view moves; the transform and the screen-point
    /// conversions stay put, so game logic never sees the shake.
    /// </summary>
    public void Shake(float seconds, float strength)
    {
        float now = Time.UnscaledTime;
        _shakeLength = MathF.Max(0.01f, seconds);
        _shakeUntil = now + _shakeLength;
        _shakeStrength = strength;
    }

    /// <summary>The offset the drawn view has now because of <see cref="Shake"/>.</summary>
    public Vector3 ShakeOffset
    {
        get
        {
            float now = Time.UnscaledTime;
            if (now >= _shakeUntil) return Vector3.Zero;
            float k = (_shakeUntil - now) / _shakeLength * _shakeStrength;
            // Incommensurate sines: a jitter that looks random but needs no random draws.
            return (Transform.Right * MathF.Sin(now * 71f) + Transform.Up * MathF.Sin(now * 53f + 1.3f)) * k;
        }
    }

    protected internal override void OnEnable() => GameObject.Runtime.Render.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime.Render.Remove(this);
}
