using Engine;

/// <summary>The car's arrow and tire-trail objects, on a child of the car; no behaviour of its own.</summary>
public sealed class CarParts : Component
{
    /// <summary>Points at the bridge the player's car can build; hidden until then.</summary>
    public GameObject arrow = null!;
    /// <summary>Tire trails, switched on by the speed-up booster; hidden until then.</summary>
    public GameObject trailTireEffect = null!;
}
