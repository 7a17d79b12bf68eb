using Engine;

/// <summary>The level's finish area: where the gift car is shown once the player's car lands.</summary>
public class FinishScript : SingletonScript<FinishScript>
{
    /// <summary>The finish steps in the order the car reaches them; hidden until reached. Authored.</summary>
    public List<GameObject> finishObjects = new();
    /// <summary>Where the gift car stands; the camera flies to it when the car is revealed. Authored.</summary>
    public Transform? CarPointNew;

    /// <summary>The player's car reached the last platform. The finish run takes it from here once the ramp exists; until then the car simply stays where it stopped.</summary>
    public void SelectCar(BaseCar car)
    {
    }
}
