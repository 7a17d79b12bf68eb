using Engine;
using Engine.Rendering;

/// <summary>
/// The paint service of a scene that shows cars: one paint texture per colour (set under
/// "_BaseMap"), the material shared by the player's car and the garage cars, and the colour scale
/// of the garage's rating bars. Every field is scene data.
/// </summary>
public class ColorManager : SingletonScript<ColorManager>
{
    public Color minValue;
    public Color maxValue;
    public Color midValue;
    public Template? PuffEffect;
    /// <summary>Indexed by the <see cref="GameColors"/> value 0..3.</summary>
    public Texture[] textureCars = [];
    public Material? materialCar;

    /// <summary>Colour of a rating bar filled to the fraction <paramref name="index"/>: min, mid at one half, max when full.</summary>
    public Color GetColor(float index)
        => index > 0.5f
            ? Color.Lerp(midValue, maxValue, (index - 0.5f) * 2f)
            : Color.Lerp(minValue, midValue, index * 2f);
}
