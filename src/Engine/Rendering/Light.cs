using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A directional light (the sun): it shines along its transform's forward with <see cref="Color"/>
/// x <see cref="Intensity"/>. The first active light lights the scene; without one the
/// <see cref="RenderSettings"/> sun is used.
/// </summary>
public sealed class Light : Component
{
    /// <summary>Warm sunlight by default.</summary>
    public Color Color { get; set; } = new(1f, 0.95f, 0.86f);
    public float Intensity { get; set; } = 1f;

    /// <summary>The way the light travels (unit vector).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => GameObject.Runtime.Render.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime.Render.Remove(this);
}
