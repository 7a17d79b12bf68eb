using System.Numerics;

namespace Engine.UI;

/// <summary>What a pointer handler is told. One instance is reused for every event: copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>The finger id (the left mouse button is finger 0).</summary>
    public int PointerId { get; internal set; }
    /// <summary>Window pixels from the bottom-left corner.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The element the pointer hit when it went down (the graphic's object).</summary>
    public GameObject? PressedGraphic { get; internal set; }
    /// <summary>The element under the pointer now.</summary>
    public GameObject? Current { get; internal set; }
}
