using Engine;

/// <summary>Marks a multiplier block of the finish: the block's name starts with its number and an x.</summary>
public class FinishX : Component
{
}
