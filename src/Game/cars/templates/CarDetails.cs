/*
 * Fits the common parts onto a car sketch whose body is already laid out, placing each one from
 * the sketch's measured faces, sides, decks and cabin and from the numbers in its design. Add is
 * the way in and runs one private step per group of parts; each step emits boxes or meshes through
 * the sketch's Detail and PaintBox. The steps share no state but the sketch, so its measurements
 * must be filled in before Add is called. Two values flow back: the spoiler step may move
 * Collector forward, and wings and roof extras may raise Top, so both are final only after Add
 * returns.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>The details every body family shares: lights, bumpers, mirrors, stripes, spoilers and the optional extras.</summary>
internal static class CarDetails
{
    public static void Add(CarSketch s)
    {
        var d = s.Design;
        Lights(s);
        if (s.Bumpers) Bumpers(s);
        // A cabin length of zero stands for a body without a cabin, which has nothing to hang
        // mirrors on; the roof extras use the same test.
        if (s.Mirrors && s.CabinSize.Z > 0) Mirrors(s);
        Stripes(s);
        Spoiler(s);
        Extras(s);
    }

    private static void Lights(CarSketch s)
    {
        float x = s.LightHalfSpan, y = s.LightY;
        // Lamps are half as wide as their distance from the centre line, held between 0.08 and
        // 0.2: a span of 0.3 gives 0.15, while 0.1 gives 0.08 and 0.5 gives 0.2.
        float lw = MathF.Min(0.2f, MathF.Max(0.08f, x * 0.5f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            s.Detail("Head Light", CarKit.HeadLight, new Vector3(side * x, y, s.FrontZ + 0.01f), new Vector3(lw, 0.09f, 0.04f));
            s.Detail("Tail Light", CarKit.TailLight, new Vector3(side * x, y, s.BackZ - 0.01f), new Vector3(lw, 0.08f, 0.04f));
        }
        // The grille fills the gap between the headlights' inner edges, less 0.06 on each side,
        // and is at least 0.1 wide. With x = 0.4 the lamps are 0.2 wide and the grille is 0.8 -
        // 0.2 - 0.12 = 0.48.
        if (s.Bumpers)
        {
            s.Detail("Grille", CarKit.Plastic, new Vector3(0, y - 0.02f, s.FrontZ + 0.006f), new Vector3(MathF.Max(0.1f, 2 * x - lw - 0.12f), 0.1f, 0.03f));
            s.Detail("Plate", CarKit.Plate, new Vector3(0, y - 0.04f, s.BackZ - 0.008f), new Vector3(0.22f, 0.08f, 0.02f));
        }
    }

    private static void Bumpers(CarSketch s)
    {
        var d = s.Design;
        // With a height of 0.11 centred here, the bumper's lower edge lies 0.005 above the body's
        // underside, and its width stops 0.02 short of each side.
        float y = d.Ride + 0.06f, w = 2 * s.SideX - 0.04f;
        s.Detail("Front Bumper", CarKit.Plastic, new Vector3(0, y, s.FrontZ + 0.03f), new Vector3(w, 0.11f, 0.1f));
        s.Detail("Rear Bumper", CarKit.Plastic, new Vector3(0, y, s.BackZ - 0.03f), new Vector3(w, 0.11f, 0.1f));
    }

    private static void Mirrors(CarSketch s)
    {
        var c = s.CabinCentre; var z = s.CabinSize;
        float front = c.Z + z.Z * 0.5f - 0.08f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            s.PaintBox(new Vector3(side * (z.X * 0.5f + 0.05f), c.Y - z.Y * 0.1f, front), new Vector3(0.09f, 0.06f, 0.05f));
    }

    /// <summary>
    /// Strips are centred just off the surface but are thicker than that offset, so they sink in
    /// slightly: a deck strip reaches from 0.001 below the deck to 0.011 above it. This avoids both
    /// a gap and flickering coplanar faces. Stripe.None matches no case and adds nothing.
    /// </summary>
    private static void Stripes(CarSketch s)
    {
        var d = s.Design;
        var trim = CarKit.Trim(d.Trim);
        switch (d.Stripe)
        {
            case Stripe.Centre:
                foreach (var deck in s.Decks)
                    s.Detail("Stripe", trim, new Vector3(0, deck.Y + 0.005f, (deck.ZBack + deck.ZFront) * 0.5f),
                        new Vector3(MathF.Min(0.2f, deck.HalfWidth), 0.012f, deck.ZFront - deck.ZBack));
                break;
            case Stripe.Twin:
                // Offset and width both shrink with a narrow deck, so the pair stays apart and on
                // it: a half width of 0.1 puts strips 0.04 wide at 0.06 from the centre, covering
                // 0.04 to 0.08.
                foreach (var deck in s.Decks)
                    foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
                        s.Detail("Stripe", trim, new Vector3(x * MathF.Min(0.12f, deck.HalfWidth * 0.6f), deck.Y + 0.005f, (deck.ZBack + deck.ZFront) * 0.5f),
                            new Vector3(MathF.Min(0.07f, deck.HalfWidth * 0.4f), 0.012f, deck.ZFront - deck.ZBack));
                break;
            case Stripe.Side:
                foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
                    s.Detail("Side Stripe", trim, new Vector3(x * (s.SideX + 0.004f), s.SideY, (s.SideBack + s.SideFront) * 0.5f),
                        new Vector3(0.012f, 0.07f, s.SideFront - s.SideBack));
                break;
            case Stripe.Roundel:
                foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    float z = (s.SideBack + s.SideFront) * 0.5f;
                    // The disc lies flat until turned; a quarter turn about Z stands it against
                    // the side, with the sign chosen so that it faces outwards.
                    var face = MathX.Euler(0, 0, x > 0 ? -90f : 90f);
                    s.Detail("Roundel", Mesh.Disc, CarKit.Plate, new Vector3(x * (s.SideX + 0.006f), s.SideY, z), new Vector3(0.3f, 1f, 0.3f), face);
                    // The ring is a larger full disc set 0.003 behind the plate, so only a 0.03
                    // border of trim shows; swapping the offsets would hide the plate.
                    s.Detail("Roundel Ring", Mesh.Disc, trim, new Vector3(x * (s.SideX + 0.003f), s.SideY, z), new Vector3(0.36f, 1f, 0.36f), face);
                }
                foreach (var deck in s.Decks)
                    s.Detail("Stripe", trim, new Vector3(0, deck.Y + 0.005f, (deck.ZBack + deck.ZFront) * 0.5f),
                        new Vector3(MathF.Min(0.1f, deck.HalfWidth), 0.012f, deck.ZFront - deck.ZBack));
                break;
        }
    }

    /// <summary>
    /// Inside this class the names Spoiler and Extras mean the methods, so the enums need the
    /// global:: prefix.
    /// </summary>
    private static void Spoiler(CarSketch s)
    {
        var d = s.Design;
        var trim = CarKit.Trim(d.Trim);
        // Collector is taken to sit half a brick above the deck, so subtracting that half gives
        // the surface the spoiler stands on.
        float deck = s.Collector.Y - CarBodies.BrickHalf;
        float z = s.BackZ + 0.11f, w = MathF.Max(2 * s.SideX, d.Width * 0.8f);
        // The stack must rise clear of a wing: it stands in front of it.
        if (d.Spoiler is global::Spoiler.Wing or global::Spoiler.HighWing)
            s.Collector.Z = MathF.Max(s.Collector.Z, s.BackZ + 0.42f);
        // The collector was moved before this point to at least 0.42 from the back, while the end
        // plates of a high wing reach forward to 0.24. A collector already further forward keeps
        // its place.
        switch (d.Spoiler)
        {
            case global::Spoiler.Lip:
                s.PaintBox(new Vector3(0, deck + 0.04f, s.BackZ + 0.07f), new Vector3(w - 0.1f, 0.06f, 0.12f), MathX.Euler(-12f, 0, 0));
                break;
            case global::Spoiler.Wing:
            case global::Spoiler.HighWing:
                // Posts are centred at half the lift, so they run from the deck to deck + lift,
                // where the blade rests. For a high wing on a deck at 0.5 they end at 0.88, and
                // Top becomes at least 0.98.
                float lift = d.Spoiler == global::Spoiler.Wing ? 0.2f : 0.38f;
                foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    s.Detail("Wing Post", CarKit.Plastic, new Vector3(x * w * 0.3f, deck + lift * 0.5f, z), new Vector3(0.05f, lift, 0.08f));
                    if (d.Spoiler == global::Spoiler.HighWing)
                        s.Detail("Wing Plate", trim, new Vector3(x * w * 0.5f, deck + lift + 0.03f, z - 0.02f), new Vector3(0.03f, 0.16f, 0.3f));
                }
                s.Detail("Wing", trim, new Vector3(0, deck + lift + 0.02f, z - 0.02f), new Vector3(w, 0.04f, 0.22f), MathX.Euler(-8f, 0, 0));
                s.Top = MathF.Max(s.Top, deck + lift + 0.1f);
                break;
        }
    }

    /// <summary>
    /// Flags are tested one by one, so extras combine freely. Those placed from the cabin also need
    /// a cabin length above zero and are otherwise skipped without error.
    /// </summary>
    private static void Extras(CarSketch s)
    {
        var d = s.Design;
        var e = d.Extras;
        var c = s.CabinCentre; var cs = s.CabinSize;
        float roof = c.Y + cs.Y * 0.5f;
        if (e.HasFlag(global::Extras.RoofRack) && cs.Z > 0)
        {
            float len = cs.Z * 0.8f;
            foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
                s.Detail("Rack Rail", CarKit.Plastic, new Vector3(x * (cs.X * 0.5f - 0.1f), roof + 0.05f, c.Z), new Vector3(0.04f, 0.05f, len));
            // The three cross bars sit at -0.4, 0 and 0.4 of the rail length, just inside the rail
            // ends at 0.5.
            for (int i = -1; i <= 1; i++)
                s.Detail("Rack Bar", CarKit.Plastic, new Vector3(0, roof + 0.08f, c.Z + i * len * 0.4f), new Vector3(cs.X - 0.16f, 0.03f, 0.04f));
            s.Top = MathF.Max(s.Top, roof + 0.1f);
        }
        if (e.HasFlag(global::Extras.LightBar) && cs.Z > 0)
        {
            float z = c.Z + cs.Z * 0.5f - 0.12f;
            s.Detail("Light Bar", CarKit.Plastic, new Vector3(0, roof + 0.04f, z), new Vector3(cs.X * 0.8f, 0.05f, 0.07f));
            // Subtracting 1.5 centres the four lamps, at -0.27, -0.09, 0.09 and 0.27 of the
            // cabin's width.
            for (int i = 0; i < 4; i++)
                s.Detail("Lamp", CarKit.Amber, new Vector3((i - 1.5f) * cs.X * 0.18f, roof + 0.08f, z + 0.01f), new Vector3(0.09f, 0.07f, 0.07f));
            s.Top = MathF.Max(s.Top, roof + 0.12f);
        }
        if (e.HasFlag(global::Extras.Beacon) && cs.Z > 0)
        {
            s.Detail("Beacon Base", CarKit.Plastic, new Vector3(0, roof + 0.02f, c.Z + cs.Z * 0.25f), new Vector3(0.16f, 0.02f, 0.16f), null);
            s.Detail("Beacon", Mesh.Sphere, CarKit.Amber, new Vector3(0, roof + 0.06f, c.Z + cs.Z * 0.25f), new Vector3(0.14f, 0.12f, 0.14f));
            s.Top = MathF.Max(s.Top, roof + 0.12f);
        }
        if (e.HasFlag(global::Extras.BullBar))
        {
            // At 0.1 ahead of the front face, the bar's back just meets the front of the bumper,
            // which stands out 0.08.
            float z = s.FrontZ + 0.1f, w = 2 * s.SideX * 0.8f;
            foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
                s.Detail("Bull Bar Post", CarKit.Chrome, new Vector3(x * w * 0.35f, s.LightY - 0.04f, z), new Vector3(0.04f, 0.3f, 0.04f));
            s.Detail("Bull Bar", CarKit.Chrome, new Vector3(0, s.LightY + 0.09f, z), new Vector3(w, 0.04f, 0.04f));
            s.Detail("Bull Bar Low", CarKit.Chrome, new Vector3(0, s.LightY - 0.12f, z), new Vector3(w * 0.9f, 0.04f, 0.04f));
        }
        if (e.HasFlag(global::Extras.Exhaust))
            foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
                s.Detail("Exhaust", Mesh.Cylinder, CarKit.Chrome, new Vector3(x * 0.18f, d.Ride + 0.03f, s.BackZ - 0.06f), new Vector3(0.07f, 0.08f, 0.07f), MathX.Euler(90f, 0, 0));
        if (e.HasFlag(global::Extras.Stacks) && cs.Z > 0)
            foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
                s.Detail("Stack", Mesh.Cylinder, CarKit.Chrome, new Vector3(x * (cs.X * 0.5f - 0.02f), roof - 0.05f, c.Z - cs.Z * 0.5f - 0.06f), new Vector3(0.07f, cs.Y * 0.7f, 0.07f));
        if (e.HasFlag(global::Extras.Scoop) && s.Decks.Count > 0)
        {
            // The last deck is used as the front one, so decks must be listed from back to front.
            // The count test above also keeps the index from failing on an empty list.
            var front = s.Decks[^1];
            s.PaintBox(new Vector3(0, front.Y + 0.04f, (front.ZBack + front.ZFront) * 0.5f), new Vector3(0.26f, 0.08f, 0.3f));
            s.Detail("Scoop Mouth", CarKit.Plastic, new Vector3(0, front.Y + 0.045f, (front.ZBack + front.ZFront) * 0.5f + 0.151f), new Vector3(0.2f, 0.05f, 0.01f));
        }
        if (e.HasFlag(global::Extras.SpareWheel))
        {
            // The spare is 5% smaller than the road wheels: a WheelRadius of 0.28 gives 0.266, a
            // tyre scaled to 0.532 and a hub to half that.
            float r = d.WheelRadius * 0.95f;
            var at = new Vector3(0, s.LightY + 0.12f, s.BackZ - 0.08f);
            s.Detail("Spare Wheel", Mesh.Cylinder, CarKit.Tyre, at, new Vector3(2 * r, 0.07f, 2 * r), MathX.Euler(90f, 0, 0));
            s.Detail("Spare Hub", Mesh.Cylinder, CarKit.Trim(d.Rim), at - new Vector3(0, 0, 0.06f), new Vector3(r, 0.01f, r), MathX.Euler(90f, 0, 0));
        }
        if (e.HasFlag(global::Extras.Skirts))
            foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
                s.Detail("Skirt", CarKit.Plastic, new Vector3(x * (s.SideX + 0.01f), d.Ride + 0.03f, (s.SideBack + s.SideFront) * 0.5f),
                    new Vector3(0.05f, 0.07f, (s.SideFront - s.SideBack) * 0.7f));
        if (e.HasFlag(global::Extras.Flares))
        {
            // Axles are worked out from the design, not from the sketch's faces, and mirrored
            // about z = 0: a length of 2.2 and an inset of 0.36 give 0.74 and -0.74. Flares line
            // up only with wheels placed by the same rule.
            float axle = d.Length * 0.5f - d.AxleInset;
            foreach (float z in (ReadOnlySpan<float>)[axle, -axle])
                foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
                    s.Detail("Flare", CarKit.Plastic, new Vector3(x * (s.SideX + 0.02f), d.WheelRadius * 2f + 0.02f, z),
                        new Vector3(d.WheelWidth + 0.04f, 0.06f, d.WheelRadius * 2.3f));
        }
    }
}
