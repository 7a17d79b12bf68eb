namespace Engine.Rendering;

/// <summary>
/// A line (or lines, split at '\n') of text in the world at its object's position: turned to face
/// the camera (<see cref="FaceCamera"/>) or lying in the object's XY plane, read from its -Z side
/// like a sign. Drawn with the game's TTF font when there is one.
/// </summary>
public sealed class TextMesh3D : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of one line in world units (before the object's scale).</summary>
    public float CharacterSize { get; set; } = 0.5f;
    public bool FaceCamera { get; set; } = true;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    /// <summary>A dark copy behind the text, offset down-right, so it reads over bright scenes; alpha 0 turns it off.</summary>
    public Color ShadowColor { get; set; } = new(0.05f, 0.08f, 0.2f, 0.55f);

    protected internal override void OnEnable() => GameObject.Runtime.Render.Add(this);
    protected internal override void OnDisable() => GameObject.Runtime.Render.Remove(this);
}
