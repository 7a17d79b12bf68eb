using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A soft dark disc on the surface below the object (cars, bricks in flight, the gift car). The
/// surface is the top of the highest shadow-receiving renderer under the object's position; over
/// the void there is no shadow. The disc fades and widens as the object rises.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Radius on the ground when the object touches it, in world units.</summary>
    public float Radius { get; set; } = 0.6f;
    /// <summary>Darkness at the centre when the object touches the ground (0..1).</summary>
    public float Opacity { get; set; } = 0.45f;
    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float FadeHeight { get; set; } = 8f;
    /// <summary>World-space offset of the point the shadow is cast from.</summary>
    public Vector3 Offset { get; set; }

    protected internal override void OnEnable() => GameObject.Runtime.Render.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime.Render.Remove(this);
}
