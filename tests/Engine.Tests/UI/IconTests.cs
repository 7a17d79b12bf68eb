/*
 * Checks that icons are looked up by name in the static IconLibrary, that UiBuilder hands the
 * found icon to the Image it creates, and that star parts reject point counts outside their range.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class IconTests
{
    [Fact]
    public void IconsAreFoundByNameAndAnUnknownNameIsTheMissingIconWithOneError()
    {
        // IconLibrary is static and shared between tests, so a fresh GUID keeps this name from
        // clashing with another entry.
        string name = "dot-" + Guid.NewGuid().ToString("N");
        var parts = new List<IconPart> { IconPart.Disc(new Vector2(0.5f), 0.5f) };
        var icon = new Icon(name, parts) { Round = true };
        parts.Add(IconPart.Box(Vector2.Zero, Vector2.One)); // the icon keeps its own copy
        IconLibrary.Add(icon);
        Assert.Same(icon, IconLibrary.Get(name));
        Assert.Single(icon.Parts);

        // The error counter is static too, so only its growth is compared: two lookups of one
        // unknown name must add one error, not two.
        int errors = Log.ErrorCount;
        Assert.Same(IconLibrary.Missing, IconLibrary.Get(name + "?"));
        Assert.Same(IconLibrary.Missing, IconLibrary.Get(name + "?"));
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    [Fact]
    public void AnIconImageFromTheBuilderCarriesItsIcon()
    {
        string name = "tri-" + Guid.NewGuid().ToString("N");
        IconLibrary.Add(new Icon(name, [IconPart.Triangle(new Vector2(0.5f, 0f), Vector2.One, new Vector2(0f, 1f), IconInk.Detail)]));
        using var scene = new UiTestScene(c => UiBuilder.CreateIcon(c.Transform, "Icon", name, Color.Red));
        var img = scene.Get<Image>("Icon");
        Assert.Equal(name, img.Icon!.Name);
        Assert.Equal(Color.Red, img.Color);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(IconPart.MaxStarPoints + 1)]
    public void AStarNeedsThreeToSixteenPoints(int points) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => IconPart.Star(new Vector2(0.5f), points, 0.5f, 0.2f));
}
