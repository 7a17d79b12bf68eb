using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The intro of the very first opening: the camera flies over the level from the start to the
/// finish while a caption tells how to play, one line after the other. It runs in real time, like
/// the reload that ends it.
/// </summary>
public class IntroFlyover : Component
{
    /// <summary>Camera positions and the points it looks at, in order; the flight eases through them.</summary>
    public Vector3[] path = [];
    public Vector3[] lookAt = [];
    public float seconds = LevelManager.IntroSeconds;
    public Text? caption;
    public string[] lines = [];

    private float _t;

    /// <summary>Seconds of real time the flight has run.</summary>
    public float Elapsed => _t;

    protected override void Start() => Place(0f);

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        Place(_t / seconds);
    }

    private void Place(float k)
    {
        if (path.Length == 0 || lookAt.Length != path.Length) return;
        k = MathX.Clamp01(k);
        float at = k * (path.Length - 1);
        int i = Math.Min((int)at, path.Length - 2 < 0 ? 0 : path.Length - 2);
        float f = path.Length == 1 ? 0f : at - i;
        // Smoothstep between keys: the camera eases in and out of each one, never jumps.
        f = f * f * (3f - 2f * f);
        int j = Math.Min(i + 1, path.Length - 1);
        Transform.Position = Vector3.Lerp(path[i], path[j], f);
        Transform.LookAt(Vector3.Lerp(lookAt[i], lookAt[j], f));
        if (caption is not null && lines.Length > 0)
            caption.Value = lines[Math.Min((int)(k * lines.Length), lines.Length - 1)];
    }
}
