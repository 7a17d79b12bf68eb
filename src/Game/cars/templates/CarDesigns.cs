/// <summary>
/// The thirty car designs, in catalogue order: ten body families, each three times over with its
/// own proportions, wheels and details, shuffled so that neighbours in the list look different.
/// </summary>
internal static class CarDesigns
{
    /// <summary>
    /// These are compile-time constants, so the list below can use them whatever the order of
    /// static initialisation. Each is a hex colour string for a design's Trim or Rim, which
    /// CarDetails hands to CarKit.Trim to get the material for stripes, wings and the spare wheel's
    /// hub. White equals the default Trim, so a design that wants white stripes can leave Trim out;
    /// the default Rim is a light grey, "#D9DEE8", so white rims have to be asked for, as design 9
    /// does. Changing a value here recolours each design that names it, but not the designs that
    /// rely on the record's defaults.
    /// </summary>
    private const string White = "#FFFFFF", Black = "#24262E", Silver = "#C9CED8", Chrome = "#E3E7EF",
        Orange = "#FF8A1F", Gold = "#E9B949", DarkRim = "#2F323B";

    /// <summary>
    /// Pads the index with zeros to at least two digits, so 0 gives "Car00", 7 gives "Car07" and 29
    /// gives "Car29"; an index of 100 would widen to "Car100" and no longer sort as text beside the
    /// others. The invariant culture keeps the result the same on each machine, which matters
    /// wherever a name is compared or used as a key. The index isn't checked against the list, so a
    /// name can be formed for a design that doesn't exist. It touches no static field, which lets
    /// the initialiser of All call it while the class is still being set up.
    /// </summary>
    public static string NameOf(int index) => "Car" + index.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Position and name must agree: the entry at index i is built with NameOf(i), and nothing
    /// checks this, so inserting or moving an entry means renumbering those after it. The styles
    /// repeat in the same order every ten entries, so i, i + 10 and i + 20 share a family: 1, 11
    /// and 21 are Sports. A property left out takes the default in CarDesign: design 0 sets no Ride
    /// and gets 0.16, the Vans set no CabinLength and get 0.85, and a change to a default therefore
    /// reshapes such designs. The entries have init-only properties, so callers can share them.
    /// </summary>
    public static readonly IReadOnlyList<CarDesign> All =
    [
        new(NameOf(0), BodyStyle.Hatch) { Length = 1.75f, Width = 1.05f, BodyHeight = 0.38f, CabinHeight = 0.38f, CabinLength = 0.95f, WheelRadius = 0.22f, Stripe = Stripe.Centre },
        new(NameOf(1), BodyStyle.Sports) { Length = 2.1f, Width = 1.15f, BodyHeight = 0.28f, Ride = 0.12f, CabinHeight = 0.26f, CabinLength = 0.75f, CabinWidth = 0.74f, Round = 0.1f,
            WheelRadius = 0.22f, WheelWidth = 0.22f, Spoiler = Spoiler.Wing, Stripe = Stripe.Twin, Trim = Black },
        new(NameOf(2), BodyStyle.Pickup) { Length = 2.2f, Width = 1.15f, BodyHeight = 0.42f, Ride = 0.2f, CabinHeight = 0.36f, CabinLength = 0.6f, WheelRadius = 0.27f, WheelWidth = 0.2f,
            Extras = Extras.LightBar | Extras.Flares },
        new(NameOf(3), BodyStyle.Van) { Length = 2.1f, Width = 1.1f, BodyHeight = 0.4f, CabinHeight = 0.55f, Round = 0.1f, WheelRadius = 0.22f, Stripe = Stripe.Side },
        new(NameOf(4), BodyStyle.Buggy) { Length = 1.8f, Width = 1.25f, BodyHeight = 0.26f, Ride = 0.24f, CabinHeight = 0.5f, CabinLength = 0.75f, WheelRadius = 0.31f, WheelWidth = 0.26f,
            WheelOut = 0.04f, Trim = Black, Extras = Extras.Exhaust },
        new(NameOf(5), BodyStyle.Sedan) { Length = 2.15f, Width = 1.08f, BodyHeight = 0.38f, CabinHeight = 0.34f, CabinLength = 0.95f, CabinShift = -0.05f, WheelRadius = 0.22f,
            Extras = Extras.Exhaust },
        new(NameOf(6), BodyStyle.Truck) { Length = 2.5f, Width = 1.2f, BodyHeight = 0.5f, Ride = 0.22f, CabinHeight = 0.5f, CabinLength = 0.75f, WheelRadius = 0.28f, WheelWidth = 0.22f,
            Extras = Extras.Stacks | Extras.Beacon },
        new(NameOf(7), BodyStyle.Suv) { Length = 2.05f, Width = 1.18f, BodyHeight = 0.45f, Ride = 0.22f, CabinHeight = 0.45f, CabinLength = 1.35f, Round = 0.08f, WheelRadius = 0.28f,
            Extras = Extras.RoofRack | Extras.SpareWheel | Extras.Flares },
        new(NameOf(8), BodyStyle.Racer) { Length = 2.2f, Width = 1.2f, BodyHeight = 0.22f, Ride = 0.1f, WheelRadius = 0.26f, WheelWidth = 0.24f, AxleInset = 0.32f,
            Spoiler = Spoiler.HighWing, Stripe = Stripe.Centre, Rim = DarkRim },
        new(NameOf(9), BodyStyle.Bubble) { Length = 1.45f, Width = 1.0f, BodyHeight = 0.3f, Ride = 0.14f, CabinHeight = 0.42f, CabinLength = 0.85f, CabinWidth = 0.9f, CabinShift = 0.12f,
            Round = 0.12f, WheelRadius = 0.18f, WheelWidth = 0.14f, AxleInset = 0.28f, Rim = White },

        new(NameOf(10), BodyStyle.Hatch) { Length = 1.85f, Width = 1.1f, BodyHeight = 0.36f, CabinHeight = 0.34f, CabinLength = 0.9f, Round = 0.12f, Spoiler = Spoiler.Lip,
            Stripe = Stripe.Side, Rim = DarkRim },
        new(NameOf(11), BodyStyle.Sports) { Length = 2.2f, Width = 1.2f, BodyHeight = 0.34f, Ride = 0.14f, CabinHeight = 0.3f, CabinLength = 0.8f, CabinShift = 0.05f, Round = 0.07f,
            WheelRadius = 0.25f, WheelWidth = 0.24f, Spoiler = Spoiler.Lip, Stripe = Stripe.Twin, Extras = Extras.Scoop | Extras.Exhaust, Rim = Chrome },
        new(NameOf(12), BodyStyle.Pickup) { Length = 2.4f, Width = 1.2f, BodyHeight = 0.46f, Ride = 0.3f, CabinHeight = 0.38f, CabinLength = 0.75f, WheelRadius = 0.33f, WheelWidth = 0.25f,
            Extras = Extras.BullBar | Extras.Flares, Stripe = Stripe.Side, Trim = Black, Rim = DarkRim },
        new(NameOf(13), BodyStyle.Van) { Length = 2.3f, Width = 1.15f, BodyHeight = 0.38f, CabinHeight = 0.62f, Round = 0.14f, WheelRadius = 0.2f, Stripe = Stripe.Centre,
            Extras = Extras.RoofRack },
        new(NameOf(14), BodyStyle.Buggy) { Length = 1.7f, Width = 1.3f, BodyHeight = 0.22f, Ride = 0.3f, CabinHeight = 0.46f, CabinLength = 0.75f, WheelRadius = 0.34f, WheelWidth = 0.3f,
            Trim = Orange, Stripe = Stripe.Centre, Extras = Extras.LightBar, Rim = Orange },
        new(NameOf(15), BodyStyle.Sedan) { Length = 2.3f, Width = 1.12f, BodyHeight = 0.34f, CabinHeight = 0.32f, CabinLength = 1.0f, Round = 0.06f, WheelRadius = 0.21f,
            Stripe = Stripe.Side, Trim = Chrome, Extras = Extras.Beacon },
        new(NameOf(16), BodyStyle.Truck) { Length = 2.6f, Width = 1.25f, BodyHeight = 0.55f, Ride = 0.25f, CabinHeight = 0.55f, CabinLength = 0.7f, WheelRadius = 0.3f, WheelWidth = 0.26f,
            Extras = Extras.BullBar | Extras.Stacks, Stripe = Stripe.Side },
        new(NameOf(17), BodyStyle.Suv) { Length = 1.85f, Width = 1.12f, BodyHeight = 0.42f, Ride = 0.26f, CabinHeight = 0.48f, CabinLength = 1.1f, Round = 0.12f, WheelRadius = 0.3f,
            WheelWidth = 0.22f, Extras = Extras.SpareWheel | Extras.BullBar, Stripe = Stripe.Twin, Rim = DarkRim },
        new(NameOf(18), BodyStyle.Racer) { Length = 2.0f, Width = 1.1f, BodyHeight = 0.2f, Ride = 0.09f, WheelRadius = 0.22f, WheelWidth = 0.22f, AxleInset = 0.3f,
            Spoiler = Spoiler.Wing, Stripe = Stripe.Roundel, Trim = Black },
        new(NameOf(19), BodyStyle.Bubble) { Length = 1.35f, Width = 0.95f, BodyHeight = 0.28f, Ride = 0.12f, CabinHeight = 0.46f, CabinLength = 0.8f, CabinShift = 0.1f, Round = 0.14f,
            WheelRadius = 0.16f, WheelWidth = 0.13f, AxleInset = 0.25f, Stripe = Stripe.Twin },

        new(NameOf(20), BodyStyle.Hatch) { Length = 1.8f, Width = 1.12f, BodyHeight = 0.38f, Ride = 0.22f, CabinHeight = 0.34f, CabinLength = 0.9f, WheelRadius = 0.25f, WheelWidth = 0.2f,
            Spoiler = Spoiler.Lip, Stripe = Stripe.Roundel, Extras = Extras.LightBar | Extras.Flares, Trim = Black, Rim = White },
        new(NameOf(21), BodyStyle.Sports) { Length = 2.3f, Width = 1.25f, BodyHeight = 0.26f, Ride = 0.1f, CabinHeight = 0.24f, CabinLength = 0.7f, CabinShift = 0.1f, CabinWidth = 0.7f,
            Round = 0.12f, WheelRadius = 0.24f, WheelWidth = 0.26f, Spoiler = Spoiler.HighWing, Stripe = Stripe.Side, Extras = Extras.Skirts | Extras.Exhaust, Trim = Black, Rim = Gold },
        new(NameOf(22), BodyStyle.Pickup) { Length = 1.8f, Width = 1.0f, BodyHeight = 0.38f, CabinHeight = 0.42f, CabinLength = 0.55f, CabinShift = 0.3f, WheelRadius = 0.2f,
            WheelWidth = 0.16f, AxleInset = 0.3f, Stripe = Stripe.Centre },
        new(NameOf(23), BodyStyle.Van) { Length = 2.2f, Width = 1.12f, BodyHeight = 0.36f, CabinHeight = 0.5f, Round = 0.16f, WheelRadius = 0.22f, Stripe = Stripe.Side, Trim = Orange,
            Extras = Extras.SpareWheel, Rim = White },
        new(NameOf(24), BodyStyle.Buggy) { Length = 2.0f, Width = 1.3f, BodyHeight = 0.24f, Ride = 0.28f, CabinHeight = 0.52f, CabinLength = 0.85f, WheelRadius = 0.33f, WheelWidth = 0.3f,
            Trim = Chrome, Spoiler = Spoiler.Wing, Extras = Extras.Exhaust, Rim = DarkRim },
        new(NameOf(25), BodyStyle.Sedan) { Length = 2.2f, Width = 1.14f, BodyHeight = 0.36f, Ride = 0.13f, CabinHeight = 0.3f, CabinLength = 0.9f, Round = 0.1f, WheelRadius = 0.23f,
            WheelWidth = 0.21f, Spoiler = Spoiler.Wing, Stripe = Stripe.Centre, Trim = Black, Extras = Extras.Skirts | Extras.Exhaust, Rim = DarkRim },
        new(NameOf(26), BodyStyle.Truck) { Length = 2.7f, Width = 1.3f, BodyHeight = 0.6f, Ride = 0.28f, CabinHeight = 0.5f, CabinLength = 0.8f, WheelRadius = 0.33f, WheelWidth = 0.3f,
            Extras = Extras.Stacks | Extras.LightBar, Stripe = Stripe.Twin, Trim = Orange },
        new(NameOf(27), BodyStyle.Suv) { Length = 2.3f, Width = 1.25f, BodyHeight = 0.48f, Ride = 0.24f, CabinHeight = 0.5f, CabinLength = 1.55f, Round = 0.1f, WheelRadius = 0.29f,
            WheelWidth = 0.24f, Extras = Extras.RoofRack | Extras.Skirts | Extras.Exhaust, Stripe = Stripe.Side, Trim = Silver, Rim = Chrome },
        new(NameOf(28), BodyStyle.Racer) { Length = 2.4f, Width = 1.25f, BodyHeight = 0.24f, Ride = 0.1f, WheelRadius = 0.27f, WheelWidth = 0.28f, AxleInset = 0.34f,
            Spoiler = Spoiler.HighWing, Stripe = Stripe.Twin, Trim = Gold, Extras = Extras.Exhaust, Rim = Gold },
        new(NameOf(29), BodyStyle.Bubble) { Length = 1.55f, Width = 1.05f, BodyHeight = 0.34f, Ride = 0.16f, CabinHeight = 0.5f, CabinLength = 1.05f, CabinWidth = 0.92f, CabinShift = 0.05f,
            Round = 0.14f, WheelRadius = 0.2f, Stripe = Stripe.Side, Extras = Extras.Beacon },
    ];
}
