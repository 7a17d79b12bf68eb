/// <summary>The car the player drives. Every catalogue template carries one, beside an <see cref="Enemy"/>; the level keeps the one it needs.</summary>
public class Car : BaseCar
{
    /// <summary>The player's car of the running level.</summary>
    public static Car? ourcar;

    public int lastBridge = -1;
}
