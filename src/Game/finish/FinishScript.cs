using Engine;

/// <summary>The level's finish area: where the gift car is shown once the player's car lands.</summary>
public class FinishScript : SingletonScript<FinishScript>
{
    /// <summary>Where the gift car stands; the camera flies to it when the car is revealed. Authored.</summary>
    public Transform? CarPointNew;
}
