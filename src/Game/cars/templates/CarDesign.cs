/// <summary>The body families the car templates are built from; each has its own builder in <see cref="CarBodies"/>.</summary>
internal enum BodyStyle { Hatch, Sedan, Sports, Pickup, Van, Buggy, Truck, Suv, Racer, Bubble }

internal enum Spoiler { None, Lip, Wing, HighWing }

internal enum Stripe { None, Centre, Twin, Side, Roundel }

[Flags]
internal enum Extras
{
    None = 0,
    RoofRack = 1,
    LightBar = 2,
    BullBar = 4,
    Exhaust = 8,
    Stacks = 16,
    Scoop = 32,
    Beacon = 64,
    SpareWheel = 128,
    Skirts = 256,
    Flares = 512,
}

/// <summary>
/// One car template described by numbers: its body family, proportions, wheels and details.
/// Lengths in world units along the car (+Z forward); the car stands on y = 0.
/// </summary>
internal sealed record CarDesign(string Name, BodyStyle Style)
{
    public float Length { get; init; } = 1.9f;
    public float Width { get; init; } = 1.1f;
    /// <summary>Height of the lower body, from its underside to the deck.</summary>
    public float BodyHeight { get; init; } = 0.4f;
    public float CabinHeight { get; init; } = 0.36f;
    public float CabinLength { get; init; } = 0.85f;
    /// <summary>Cabin width as a share of the body's.</summary>
    public float CabinWidth { get; init; } = 0.86f;
    /// <summary>Moves the cabin forward (positive) or back along the car.</summary>
    public float CabinShift { get; init; }
    /// <summary>Radius of the rounded body edges.</summary>
    public float Round { get; init; } = 0.09f;
    public float WheelRadius { get; init; } = 0.23f;
    public float WheelWidth { get; init; } = 0.18f;
    /// <summary>Distance of the axles from the body's ends.</summary>
    public float AxleInset { get; init; } = 0.36f;
    /// <summary>How far the wheels stand out of the body's sides.</summary>
    public float WheelOut { get; init; } = 0.03f;
    /// <summary>Height of the body's underside above the ground.</summary>
    public float Ride { get; init; } = 0.16f;
    public Spoiler Spoiler { get; init; }
    public Stripe Stripe { get; init; }
    public Extras Extras { get; init; }
    /// <summary>Colour of stripes, wings and cage bars.</summary>
    public string Trim { get; init; } = "#FFFFFF";
    public string Rim { get; init; } = "#D9DEE8";
}
