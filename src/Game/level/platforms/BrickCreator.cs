using Engine;
using Engine.Rendering;

/// <summary>The level's templates of stacked bricks and power objects, and the stacked bricks' materials by colour.</summary>
public class BrickCreator : Component
{
    /// <summary>The running level's creator; the last one created wins.</summary>
    public static BrickCreator? ins;

    /// <summary>A brick in a car's stack.</summary>
    public Template? brickObject;
    public Template? brickDestroyPower;
    public Template? brickNonDestroyPower;
    private Template? freezePower;
    /// <summary>Stacked-brick material per colour, indexed by the colour's value.</summary>
    public Material[] brickMaterials = [];
    /// <summary>Kept with the level's authored content; the game never reads it.</summary>
    public Template? IceParticle;

    public Template? BrickDestroyPower => brickDestroyPower;

    public Template? BrickNonDestroyPower => brickNonDestroyPower;

    /// <summary>The freeze power template (set only where the level is authored).</summary>
    public Template? FreezePower
    {
        get => freezePower;
        internal set => freezePower = value;
    }

    protected override void Awake() => ins = this;
}
