using Engine;

/// <summary>The level's finish area: where the gift car is shown once the player's car lands.</summary>
public class FinishScript : SingletonScript<FinishScript>
{
    /// <summary>The finish steps in the order the car reaches them; hidden until reached. Authored.</summary>
    public List<GameObject> finishObjects = new();
    /// <summary>Where the gift car stands; the camera flies to it when the car is revealed. Authored.</summary>
    public Transform? CarPointNew;
}
