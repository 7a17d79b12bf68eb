using System.Numerics;
using Engine;

/// <summary>
/// One builder per body family: each lays out the painted body, its cabin and windows, and says
/// where the brick stack stands. Proportions come from the design; the details shared by the
/// families (lights, bumpers, stripes, spoilers, extras) are added after by <see cref="CarDetails"/>.
/// </summary>
internal static class CarBodies
{
    /// <summary>Brick thickness on the stack; the collector sits half a brick above the surface the stack stands on.</summary>
    public const float BrickHalf = 0.1f;

    public static CarSketch Sketch(CarDesign d)
    {
        var s = new CarSketch(d);
        switch (d.Style)
        {
            case BodyStyle.Hatch: Hatch(s, d); break;
            case BodyStyle.Sedan: Sedan(s, d); break;
            case BodyStyle.Sports: Sports(s, d); break;
            case BodyStyle.Pickup: Pickup(s, d); break;
            case BodyStyle.Van: Van(s, d); break;
            case BodyStyle.Buggy: Buggy(s, d); break;
            case BodyStyle.Truck: Truck(s, d); break;
            case BodyStyle.Suv: Suv(s, d); break;
            case BodyStyle.Racer: Racer(s, d); break;
            case BodyStyle.Bubble: Bubble(s, d); break;
            default: throw new ArgumentOutOfRangeException(nameof(d), d.Style, "unknown body style");
        }
        CarDetails.Add(s);
        return s;
    }

    private static float Half(CarDesign d) => d.Length * 0.5f;
    private static float Deck(CarDesign d) => d.Ride + d.BodyHeight;

    /// <summary>Short nose, the cabin running almost to the tail; the stack on a short rear shelf.</summary>
    private static void Hatch(CarSketch s, CarDesign d)
    {
        float h = Half(d), deck = Deck(d);
        s.LowerBody(-h, h, d.Ride, deck, d.Width, d.Round);
        float back = -h + 0.42f + d.CabinShift;
        s.Cabin(back, back + d.CabinLength, deck - d.Round, deck + d.CabinHeight, d.Width * d.CabinWidth, d.Round);
        s.Decks.Add((-h + d.Round, back - 0.02f, deck, d.Width * 0.5f - d.Round));
        s.Decks.Add((back + d.CabinLength + 0.02f, h - d.Round, deck, d.Width * 0.5f - d.Round));
        s.Collector = new Vector3(0, deck + BrickHalf, (-h + back) * 0.5f);
    }

    /// <summary>Three boxes: bonnet, cabin in the middle, boot with the stack on it.</summary>
    private static void Sedan(CarSketch s, CarDesign d)
    {
        float h = Half(d), deck = Deck(d);
        s.LowerBody(-h, h, d.Ride, deck, d.Width, d.Round);
        float mid = d.CabinShift, back = mid - d.CabinLength * 0.5f, front = mid + d.CabinLength * 0.5f;
        s.Cabin(back, front, deck - d.Round, deck + d.CabinHeight, d.Width * d.CabinWidth, d.Round);
        // A raised boot lid.
        s.RoundedSpan(-h + 0.02f, back + 0.05f, deck - 0.05f, deck + 0.04f, d.Width - 0.08f, d.Round * 0.7f);
        s.Decks.Add((-h + d.Round, back - 0.02f, deck + 0.04f, d.Width * 0.5f - 0.04f - d.Round));
        s.Decks.Add((front + 0.02f, h - d.Round, deck, d.Width * 0.5f - d.Round));
        s.Collector = new Vector3(0, deck + 0.04f + BrickHalf, (-h + back) * 0.5f);
    }

    /// <summary>Low and wide: a long bonnet, a small cabin set back, fenders standing over the wheels.</summary>
    private static void Sports(CarSketch s, CarDesign d)
    {
        float h = Half(d), deck = Deck(d);
        s.LowerBody(-h, h, d.Ride, deck, d.Width, d.Round);
        // Fender humps over each axle.
        float axle = h - d.AxleInset;
        foreach (float z in (ReadOnlySpan<float>)[axle, -axle])
            foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
                s.RoundedBox(new Vector3(x * (d.Width * 0.5f - 0.13f), deck + 0.02f, z), new Vector3(0.26f, 0.12f, d.WheelRadius * 2.3f), 0.05f);
        float back = -h + 0.5f + d.CabinShift;
        s.Cabin(back, back + d.CabinLength, deck - d.Round, deck + d.CabinHeight, d.Width * d.CabinWidth, d.Round * 1.2f, 0.62f);
        // A raked screen leaning from the bonnet onto the cabin's front.
        float rake = 38f, run = d.CabinHeight / MathF.Tan(rake * MathF.PI / 180f);
        s.Detail("Raked Screen", CarKit.Glass, new Vector3(0, deck + d.CabinHeight * 0.45f, back + d.CabinLength + run * 0.45f),
            new Vector3(d.Width * d.CabinWidth - 0.08f, 0.03f, d.CabinHeight / MathF.Sin(rake * MathF.PI / 180f)), MathX.Euler(rake, 0, 0));
        s.Decks.Add((back + d.CabinLength + 0.3f, h - d.Round, deck, 0.2f));
        s.Decks.Add((-h + d.Round, back - 0.02f, deck, 0.2f));
        s.Collector = new Vector3(0, deck + BrickHalf, (-h + back) * 0.5f + 0.04f);
    }

    /// <summary>A cab up front and an open bed behind it; the stack stands in the bed.</summary>
    private static void Pickup(CarSketch s, CarDesign d)
    {
        float h = Half(d), deck = Deck(d);
        float cabBack = h - 0.5f - d.CabinLength + d.CabinShift, cabFront = cabBack + d.CabinLength;
        s.LowerBody(cabBack - 0.02f, h, d.Ride, deck, d.Width, d.Round);
        s.Cabin(cabBack, cabFront, deck - d.Round, deck + d.CabinHeight, d.Width * d.CabinWidth, d.Round);
        // The bed: a floor low in the body, walls round it and a tailgate.
        float bedFloor = d.Ride + 0.12f, wall = 0.07f;
        s.RoundedSpan(-h, cabBack + 0.02f, d.Ride, bedFloor, d.Width, d.Round * 0.6f);
        foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
            s.RoundedBox(new Vector3(x * (d.Width - wall) * 0.5f, (bedFloor + deck) * 0.5f, (-h + cabBack) * 0.5f), new Vector3(wall, deck - bedFloor, cabBack - (-h)), 0.03f);
        s.RoundedBox(new Vector3(0, (bedFloor + deck) * 0.5f, -h + wall * 0.5f), new Vector3(d.Width, deck - bedFloor, wall), 0.03f);
        s.Detail("Bed Floor", CarKit.Plastic, new Vector3(0, bedFloor + 0.005f, (-h + cabBack) * 0.5f), new Vector3(d.Width - 2 * wall, 0.01f, cabBack + h - wall));
        s.BackZ = -h;
        s.Decks.Add((cabFront + 0.02f, h - d.Round, deck, d.Width * 0.5f - d.Round));
        s.Collector = new Vector3(0, bedFloor + BrickHalf, (-h + cabBack) * 0.5f);
    }

    /// <summary>One tall box with a short sloping nose; the stack rides on the roof at the back.</summary>
    private static void Van(CarSketch s, CarDesign d)
    {
        float h = Half(d), deck = Deck(d), roof = deck + d.CabinHeight;
        float noseBack = h - 0.42f;
        s.LowerBody(-h, h, d.Ride, deck, d.Width, d.Round);
        s.RoundedSpan(-h, noseBack + 0.05f, deck - d.Round, roof, d.Width, d.Round * 1.3f);
        float gh = d.CabinHeight * 0.5f, gy = roof - d.Round - gh * 0.5f - 0.03f;
        s.Detail("Windscreen", CarKit.Glass, new Vector3(0, gy, noseBack + 0.056f), new Vector3(d.Width - 0.2f, gh, 0.02f));
        s.Detail("Side Windows", CarKit.Glass, new Vector3(0, gy, noseBack - 0.32f), new Vector3(d.Width + 0.012f, gh, 0.5f));
        s.Detail("Rear Side Windows", CarKit.Glass, new Vector3(0, gy, -h + 0.5f), new Vector3(d.Width + 0.012f, gh, 0.42f));
        s.Detail("Rear Window", CarKit.Glass, new Vector3(0, gy, -h - 0.006f), new Vector3(d.Width - 0.3f, gh * 0.9f, 0.02f));
        // The door seam and a handle on each side.
        foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
            s.Detail("Door Seam", CarKit.Plastic, new Vector3(x * (d.Width * 0.5f + 0.004f), (d.Ride + roof) * 0.5f - 0.05f, noseBack - 0.62f), new Vector3(0.01f, roof - d.Ride - 0.3f, 0.02f));
        s.CabinCentre = new Vector3(0, (deck + roof) * 0.5f, (-h + noseBack) * 0.5f);
        s.CabinSize = new Vector3(d.Width, roof - deck, noseBack + h);
        s.Decks.Add((-h + d.Round, noseBack - d.Round, roof, d.Width * 0.5f - d.Round));
        s.Decks.Add((noseBack + 0.08f, h - d.Round, deck, d.Width * 0.5f - d.Round));
        s.Top = roof;
        s.Mirrors = true;
        s.Collector = new Vector3(0, roof + BrickHalf, -h + 0.4f);
    }

    /// <summary>An open tub in a roll cage on big wheels standing clear of the body.</summary>
    private static void Buggy(CarSketch s, CarDesign d)
    {
        float h = Half(d), deck = Deck(d), tub = d.Width * 0.78f;
        s.LowerBody(-h + 0.1f, h - 0.25f, d.Ride, deck, tub, d.Round);
        s.SideX = tub * 0.5f;
        // A wedge nose and a raised engine deck at the back.
        s.PaintBox(new Vector3(0, deck - 0.09f, h - 0.2f), new Vector3(tub - 0.12f, 0.07f, 0.5f), MathX.Euler(14f, 0, 0));
        s.RoundedSpan(-h + 0.05f, -h + 0.6f, deck - 0.05f, deck + 0.08f, tub - 0.06f, 0.05f);
        s.FrontZ = h - 0.02f;
        s.BackZ = -h + 0.05f;
        float cageBack = -h + 0.65f + d.CabinShift, cageFront = cageBack + d.CabinLength, roof = deck + d.CabinHeight;
        var bar = CarKit.Trim(d.Trim);
        float cx = tub * 0.5f - 0.06f;
        foreach (float x in (ReadOnlySpan<float>)[-cx, cx])
        {
            s.Detail("Cage Post", bar, new Vector3(x, (deck + roof) * 0.5f, cageBack), new Vector3(0.05f, roof - deck, 0.05f));
            s.Detail("Cage Pillar", bar, new Vector3(x, (deck + roof) * 0.5f - 0.03f, cageFront - 0.12f), new Vector3(0.05f, roof - deck + 0.04f, 0.05f), MathX.Euler(-24f, 0, 0));
            s.Detail("Cage Rail", bar, new Vector3(x, roof, (cageBack + cageFront) * 0.5f - 0.08f), new Vector3(0.05f, 0.05f, cageFront - cageBack - 0.1f));
        }
        s.Detail("Cage Hoop", bar, new Vector3(0, roof, cageBack), new Vector3(2 * cx + 0.05f, 0.05f, 0.05f));
        s.Detail("Cage Brace", bar, new Vector3(0, roof, cageFront - 0.22f), new Vector3(2 * cx + 0.05f, 0.05f, 0.05f));
        s.Detail("Seat", CarKit.Seat, new Vector3(0, deck + 0.1f, cageBack + 0.2f), new Vector3(0.34f, 0.2f, 0.2f));
        s.Detail("Seat Back", CarKit.Seat, new Vector3(0, deck + 0.22f, cageBack + 0.08f), new Vector3(0.34f, 0.3f, 0.08f));
        s.Detail("Wheel", CarKit.Plastic, new Vector3(0, deck + 0.2f, cageBack + 0.45f), new Vector3(0.2f, 0.03f, 0.2f), MathX.Euler(-60f, 0, 0));
        s.CabinCentre = new Vector3(0, (deck + roof) * 0.5f, (cageBack + cageFront) * 0.5f);
        s.CabinSize = new Vector3(tub, roof - deck, cageFront - cageBack);
        s.Decks.Add((cageFront + 0.02f, h - 0.3f, deck, tub * 0.5f - d.Round));
        s.Top = roof;
        s.Mirrors = false;
        s.LightHalfSpan = tub * 0.5f - 0.14f;
        s.Collector = new Vector3(0, deck + 0.08f + BrickHalf, -h + 0.33f);
    }

    /// <summary>A tall cab over the front axle and a long flat bed with a headboard; the stack stands on the bed.</summary>
    private static void Truck(CarSketch s, CarDesign d)
    {
        float h = Half(d), deck = Deck(d);
        float cabBack = h - d.CabinLength, roof = deck + d.CabinHeight;
        // Chassis rails under everything, the cab's lower half and the bed.
        s.Detail("Chassis", CarKit.Plastic, new Vector3(0, d.Ride + 0.02f, 0), new Vector3(d.Width * 0.6f, 0.14f, d.Length - 0.2f));
        s.LowerBody(cabBack, h, d.Ride, deck, d.Width, d.Round);
        s.Cabin(cabBack, h - 0.06f, deck - d.Round, roof, d.Width * d.CabinWidth, d.Round * 1.2f, 0.5f);
        float bed = d.Ride + 0.2f;
        s.RoundedSpan(-h, cabBack - 0.04f, d.Ride + 0.08f, bed, d.Width, 0.04f);
        s.Detail("Headboard", CarKit.Chrome, new Vector3(0, bed + 0.3f, cabBack - 0.08f), new Vector3(d.Width * 0.9f, 0.6f, 0.05f));
        foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
            s.Detail("Bed Rail", CarKit.Plastic, new Vector3(x * (d.Width * 0.5f - 0.03f), bed + 0.05f, (-h + cabBack) * 0.5f), new Vector3(0.05f, 0.1f, cabBack + h - 0.1f));
        s.BackZ = -h;
        s.SideBack = cabBack + d.Round;
        s.Collector = new Vector3(0, bed + BrickHalf, (-h + cabBack) * 0.5f);
    }

    /// <summary>Tall and square: a high body, a long upright cabin; the stack rides on the roof at the back.</summary>
    private static void Suv(CarSketch s, CarDesign d)
    {
        float h = Half(d), deck = Deck(d), roof = deck + d.CabinHeight;
        s.LowerBody(-h, h, d.Ride, deck, d.Width, d.Round);
        float back = -h + 0.05f, front = back + d.CabinLength;
        s.Cabin(back, front, deck - d.Round, roof, d.Width * d.CabinWidth, d.Round, 0.6f);
        s.Decks.Add((front + 0.02f, h - d.Round, deck, d.Width * 0.5f - d.Round));
        s.Collector = new Vector3(0, roof + BrickHalf, back + 0.35f);
    }

    /// <summary>An open-wheel racer: a narrow nose, side pods, a driver's helmet and wings front and back.</summary>
    private static void Racer(CarSketch s, CarDesign d)
    {
        float h = Half(d), deck = Deck(d), nose = d.Width * 0.34f;
        s.LowerBody(-h + 0.2f, h - 0.05f, d.Ride, deck, nose, d.Round);
        s.RoundedSpan(-h + 0.35f, 0.25f, d.Ride, deck - 0.04f, d.Width * 0.74f, 0.06f);
        s.RoundedSpan(-h + 0.3f, -0.05f, deck - 0.05f, deck + 0.14f, nose - 0.04f, 0.06f);
        var wing = CarKit.Trim(d.Trim);
        s.Detail("Front Wing", wing, new Vector3(0, d.Ride + 0.04f, h - 0.06f), new Vector3(d.Width * 0.95f, 0.04f, 0.2f));
        s.Detail("Cockpit", CarKit.Plastic, new Vector3(0, deck + 0.005f, 0.2f), new Vector3(nose - 0.1f, 0.02f, 0.36f));
        s.Detail("Helmet", Engine.Rendering.Mesh.Sphere, wing, new Vector3(0, deck + 0.1f, 0.12f), new Vector3(0.2f, 0.2f, 0.22f));
        s.Detail("Visor", CarKit.Glass, new Vector3(0, deck + 0.11f, 0.2f), new Vector3(0.16f, 0.06f, 0.08f));
        s.FrontZ = h - 0.05f;
        s.BackZ = -h + 0.2f;
        s.LightHalfSpan = 0.06f;
        s.SideX = d.Width * 0.37f;
        s.SideY = d.Ride + (deck - 0.04f - d.Ride) * 0.5f;
        s.SideBack = -h + 0.4f; s.SideFront = 0.2f;
        s.Decks.Clear();
        s.Decks.Add((0.4f, h - 0.15f, deck, nose * 0.5f - d.Round));
        s.Top = deck + 0.2f;
        s.Bumpers = false;
        s.Mirrors = false;
        s.Collector = new Vector3(0, deck + 0.14f + BrickHalf, -h + 0.55f);
    }

    /// <summary>A tiny car under a round glass bubble; the stack on a stub of a boot.</summary>
    private static void Bubble(CarSketch s, CarDesign d)
    {
        float h = Half(d), deck = Deck(d);
        s.LowerBody(-h, h, d.Ride, deck, d.Width, d.Round);
        float mid = d.CabinShift;
        var size = new Vector3(d.Width * d.CabinWidth, d.CabinHeight * 2f, d.CabinLength);
        var centre = new Vector3(0, deck - 0.02f, mid);
        // A glass dome under a painted cap that sits a little higher: the glass shows as a band round the middle.
        s.Detail("Bubble Glass", CarKit.Ball, CarKit.Glass, centre, size);
        s.PaintMesh(CarKit.Ball, centre + new Vector3(0, size.Y * 0.3f, 0), size * new Vector3(0.94f, 0.9f, 0.94f));
        s.CabinCentre = centre + new Vector3(0, d.CabinHeight * 0.5f, 0);
        s.CabinSize = new Vector3(size.X * 0.7f, d.CabinHeight, size.Z * 0.7f);
        s.Decks.Add((mid + d.CabinLength * 0.5f, h - d.Round, deck, d.Width * 0.5f - d.Round));
        s.Top = deck + d.CabinHeight;
        s.Mirrors = false;
        s.Collector = new Vector3(0, deck + BrickHalf, (-h + mid - d.CabinLength * 0.5f) * 0.5f + 0.02f);
    }
}
