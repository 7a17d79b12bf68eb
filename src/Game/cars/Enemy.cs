/// <summary>An opponent car. Catalogue templates carry one beside the <see cref="Car"/>; the level removes whichever it does not drive.</summary>
public class Enemy : BaseCar
{
    /// <summary>Counts the opponents started in the running level; each takes the next colour. Reset at every level start.</summary>
    public static int colorIndex;

    /// <summary>Set per opponent in the level: reaching the end first does not make the player lose.</summary>
    public bool noWinCar;
}
