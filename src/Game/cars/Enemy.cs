/// <summary>An opponent car. Catalogue templates carry one beside the <see cref="Car"/>; the level removes whichever it does not drive.</summary>
public class Enemy : BaseCar
{
    /// <summary>Counts the opponents started in the running level; each takes the next colour. Reset at every level start.</summary>
    public static int colorIndex;

    /// <summary>Set per opponent in the level: reaching the end first does not make the player lose.</summary>
    public bool noWinCar;

    /// <summary>A bridge has been crossed (or the opponent came back down onto its platform): head on.</summary>
    public void DesicionForward()
    {
    }

    /// <summary>Slows the opponent when it has got ahead of the player.</summary>
    public void SlowTheCar()
    {
    }

    /// <summary>The opponent ran out of bricks on a bridge: it turns back.</summary>
    public void DesicionBackward()
    {
    }
}
