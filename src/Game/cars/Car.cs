/// <summary>The car the player drives. Every catalogue template carries one, beside an <see cref="Enemy"/>; the level keeps the one it needs.</summary>
public class Car : BaseCar
{
    /// <summary>The player's car of the running level.</summary>
    public static Car? ourcar;

    public int lastBridge = -1;
    /// <summary>The stack bricks' own colour, learned when the bridge hint's pulse starts; the bridge tints laid tiles with it.</summary>
    public Engine.Color normal = Engine.Color.White;

    /// <summary>Frame step: while frozen, the player's taps count towards breaking free.</summary>
    protected override void Update() => ControlIceTaps();
}
