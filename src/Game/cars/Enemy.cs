/// <summary>An opponent car. Catalogue templates carry one beside the <see cref="Car"/>; the level removes whichever it does not drive.</summary>
public class Enemy : BaseCar
{
}
