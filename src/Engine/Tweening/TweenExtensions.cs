using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>
/// The tweens of scene things: <c>transform.TweenMove(to, 0.5f)</c>, <c>body.TweenRotate(euler, 0.3f)</c>,
/// <c>material.TweenColor(Color.Grey, "_BaseColor", 0.4f)</c>, <c>image.TweenFade(0f, 0.2f)</c>. Each
/// returns a <see cref="Tween"/> handle for the fluent settings. End values are absolute unless
/// <see cref="Tween.SetRelative"/> makes them offsets. Transform, rigid-body and image tweens die
/// with their object, tweens on a renderer's own material with the renderer; link a tween on a
/// shared material to the object that shows it with <see cref="Tween.SetLink"/>.
/// Rigid-body tweens run in the physics step and write through MovePosition / MoveRotation.
/// </summary>
public static class TweenExtensions
{
    private const int X = 0, Y = 1, Z = 2;

    // ---------------------------------------------------------------- transform: position

    /// <summary>Moves to a world position.</summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => Vec(t, TweenKind.Move, to, duration);
    /// <summary>Moves along world x only (y and z stay free for others).</summary>
    public static Tween TweenMoveX(this Transform t, float to, float duration) => Axis(t, TweenKind.MoveAxis, X, to, duration);
    public static Tween TweenMoveY(this Transform t, float to, float duration) => Axis(t, TweenKind.MoveAxis, Y, to, duration);
    public static Tween TweenMoveZ(this Transform t, float to, float duration) => Axis(t, TweenKind.MoveAxis, Z, to, duration);

    /// <summary>Moves to a position local to the parent.</summary>
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => Vec(t, TweenKind.LocalMove, to, duration);
    public static Tween TweenLocalMoveX(this Transform t, float to, float duration) => Axis(t, TweenKind.LocalMoveAxis, X, to, duration);
    public static Tween TweenLocalMoveY(this Transform t, float to, float duration) => Axis(t, TweenKind.LocalMoveAxis, Y, to, duration);
    public static Tween TweenLocalMoveZ(this Transform t, float to, float duration) => Axis(t, TweenKind.LocalMoveAxis, Z, to, duration);

    // ---------------------------------------------------------------- transform: rotation and scale

    /// <summary>Turns to world Euler angles (degrees), each angle the short way round by default.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest)
        => Euler(t, TweenKind.Rotate, euler, duration, mode);

    /// <summary>Turns to a world rotation along the shortest arc (spherical interpolation).</summary>
    public static Tween TweenRotate(this Transform t, Quaternion to, float duration)
    {
        var c = Make(t, TweenKind.RotateQuat, duration);
        c.Goal = new Vector4(to.X, to.Y, to.Z, to.W);
        return new Tween(c);
    }

    /// <summary>Turns to Euler angles local to the parent.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest)
        => Euler(t, TweenKind.LocalRotate, euler, duration, mode);

    /// <summary>Scales (local scale) to a vector.</summary>
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Vec(t, TweenKind.Scale, to, duration);

    /// <summary>Scales (local scale) to the same factor on every axis.</summary>
    public static Tween TweenScale(this Transform t, float to, float duration) => Vec(t, TweenKind.Scale, new Vector3(to), duration);

    /// <summary>
    /// Turns to face a world point, with up towards <paramref name="up"/> (world +Y by default); with an
    /// axis constraint only that Euler angle changes. The facing is worked out when the tween starts, from
    /// the position then; a zero-length tween turns at once.
    /// </summary>
    public static Tween TweenLookAt(this Transform t, Vector3 point, float duration, AxisConstraint axis = AxisConstraint.None, Vector3? up = null)
    {
        var c = Make(t, TweenKind.LookAt, duration);
        c.Goal = new Vector4(point, 0f);
        c.Constraint = axis;
        c.Up = up ?? Vector3.UnitY;
        return new Tween(c);
    }

    // ---------------------------------------------------------------- rigid body (physics step)

    /// <summary>Moves the body to a world position, in the physics step.</summary>
    public static Tween TweenMove(this Rigidbody body, Vector3 to, float duration)
    {
        var c = Body(body, TweenKind.BodyMove, duration);
        c.Goal = new Vector4(to, 0f);
        return new Tween(c);
    }

    /// <summary>Moves the body along world x only, in the physics step.</summary>
    public static Tween TweenMoveX(this Rigidbody body, float to, float duration) => BodyAxis(body, X, to, duration);
    public static Tween TweenMoveY(this Rigidbody body, float to, float duration) => BodyAxis(body, Y, to, duration);
    public static Tween TweenMoveZ(this Rigidbody body, float to, float duration) => BodyAxis(body, Z, to, duration);

    /// <summary>Turns the body to world Euler angles, in the physics step.</summary>
    public static Tween TweenRotate(this Rigidbody body, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest)
    {
        var c = Body(body, TweenKind.BodyRotate, duration);
        c.Goal = new Vector4(euler, 0f);
        c.Mode = mode;
        return new Tween(c);
    }

    // ---------------------------------------------------------------- colours

    /// <summary>Blends a material colour property (e.g. "_BaseColor") to <paramref name="to"/>, alpha included.
    /// On a renderer's own material (<see cref="MeshRenderer.Material"/>) the tween belongs to that renderer:
    /// it dies with it and <c>Tween.Kill(renderer)</c> or killing its object reaches it.</summary>
    public static Tween TweenColor(this Material material, Color to, string property, float duration)
    {
        var tweens = Runtime.Current.Tweens;
        var renderer = tweens.RendererOf(material);
        var c = tweens.Spawn(TweenKind.MaterialColor, material, renderer?.GameObject, duration, renderer);
        c.Property = property;
        c.Goal = new Vector4(to.R, to.G, to.B, to.A);
        return new Tween(c);
    }

    /// <summary>Blends the image's colour to <paramref name="to"/>, alpha included.</summary>
    public static Tween TweenColor(this Image image, Color to, float duration)
    {
        var c = ForImage(image, TweenKind.ImageColor, duration);
        c.Goal = new Vector4(to.R, to.G, to.B, to.A);
        return new Tween(c);
    }

    /// <summary>Fades the image: changes only its alpha, to <paramref name="alpha"/>.</summary>
    public static Tween TweenFade(this Image image, float alpha, float duration)
    {
        var c = ForImage(image, TweenKind.ImageFade, duration);
        c.Goal = new Vector4(alpha, 0f, 0f, 0f);
        return new Tween(c);
    }

    // ---------------------------------------------------------------- killing

    /// <summary>Kills the tweens animating this transform (and sequences holding one). Returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => TweensOf(t.GameObject).Kill(t, complete);

    /// <summary>Kills every tween this object owns: those of its transform and components, and those linked to it.</summary>
    public static int KillTweens(this GameObject go, bool complete = false) => TweensOf(go).Kill(go, complete);

    public static int KillTweens(this Rigidbody body, bool complete = false) => TweensOf(body.Transform.GameObject).Kill(body, complete);
    public static int KillTweens(this Material material, bool complete = false) => Runtime.Current.Tweens.Kill(material, complete);
    public static int KillTweens(this Image image, bool complete = false) => Runtime.Current.Tweens.Kill(image, complete);

    // ---------------------------------------------------------------- helpers

    /// <summary>The scene object a target belongs to, if it is a scene thing.</summary>
    internal static GameObject? OwnerOf(object target) => target switch
    {
        GameObject go => go,
        Transform t => t.GameObject,
        Component c => c.GameObject,
        _ => null,
    };

    private static TweenManager TweensOf(GameObject go) => go.Runtime.Tweens;

    private static TweenCore Make(Transform t, TweenKind kind, float duration)
        => TweensOf(t.GameObject).Spawn(kind, t, t.GameObject, duration);

    private static Tween Vec(Transform t, TweenKind kind, Vector3 to, float duration)
    {
        var c = Make(t, kind, duration);
        c.Goal = new Vector4(to, 0f);
        return new Tween(c);
    }

    private static Tween Axis(Transform t, TweenKind kind, int axis, float to, float duration)
    {
        var c = Make(t, kind, duration);
        c.Axis = axis;
        c.Goal = new Vector4(to, 0f, 0f, 0f);
        return new Tween(c);
    }

    private static Tween Euler(Transform t, TweenKind kind, Vector3 euler, float duration, RotateMode mode)
    {
        var c = Make(t, kind, duration);
        c.Goal = new Vector4(euler, 0f);
        c.Mode = mode;
        return new Tween(c);
    }

    private static TweenCore Body(Rigidbody body, TweenKind kind, float duration)
    {
        var owner = body.Transform.GameObject;
        var c = TweensOf(owner).Spawn(kind, body, owner, duration);
        c.Time = TweenTime.Physics;
        return c;
    }

    private static Tween BodyAxis(Rigidbody body, int axis, float to, float duration)
    {
        var c = Body(body, TweenKind.BodyMoveAxis, duration);
        c.Axis = axis;
        c.Goal = new Vector4(to, 0f, 0f, 0f);
        return new Tween(c);
    }

    private static TweenCore ForImage(Image image, TweenKind kind, float duration)
    {
        var owner = OwnerOf(image);
        var tweens = owner is not null ? TweensOf(owner) : Runtime.Current.Tweens;
        return tweens.Spawn(kind, image, owner, duration);
    }
}
