/*
 * Checks when a renderer gets a material of its own and that named properties and typed members of
 * a material read the same values. The renderer test puts two cubes on one material, reads
 * Material on the first to force the copy, edits that copy, then looks at the shared one directly
 * and through the second cube. The other two tests work on a bare Material and need no host.
 */
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderTestSupport;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void RendererMaterialIsAPrivateCopyMadeOnceAndSharedOnesStayUntouched()
    {
        using var host = Empty();
        var shared = new Material("Brick", Color.Red) { MainTexture = Texture.Checker(8, 2, Color.White, Color.Black) };
        shared.SetFloat("_Glow", 0.5f);
        var a = MeshRenderer.Create("a", PrimitiveType.Cube, shared);
        var b = MeshRenderer.Create("b", PrimitiveType.Cube, shared);

        Assert.False(a.HasOwnMaterial);
        // Reading Material is what makes the copy, so HasOwnMaterial has to be checked before
        // this. From here SharedMaterial on the same renderer returns the copy too.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.True(a.HasOwnMaterial);
        // The copy carries every property; the texture itself is shared.
        Assert.Equal(Color.Red, own.Color);
        Assert.Same(shared.MainTexture, own.MainTexture);
        Assert.Equal(0.5f, own.GetFloat("_Glow"));

        own.Color = Color.Blue;
        own.SetColor("_Tint", Color.Green);
        Assert.Equal(Color.Red, shared.Color);
        Assert.False(shared.HasProperty("_Tint"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Red, b.SharedMaterial!.Color);

        // Assigning a shared material drops the copy.
        a.SharedMaterial = shared;
        Assert.False(a.HasOwnMaterial);
        Assert.Same(shared, a.SharedMaterial);
    }

    [Theory]
    [InlineData(Material.BaseColorProperty)]
    [InlineData(Material.EmissionColorProperty)]
    [InlineData("_Other")]
    public void NamedColoursReadBackAndTheMainOnesMirrorTheirProperties(string property)
    {
        var m = new Material();
        var c = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        m.SetColor(property, c);
        Assert.Equal(c, m.GetColor(property));
        // The 0.8 alpha must take effect through the property name as well: setting the base
        // colour by name is enough to turn the material transparent.
        if (property == Material.BaseColorProperty) { Assert.Equal(c, m.Color); Assert.True(m.IsTransparent); }
        if (property == Material.EmissionColorProperty) Assert.Equal(c, m.EmissionColor);
        // A colour that was never set reads as white instead of throwing.
        Assert.Equal(Color.White, m.GetColor("_Missing"));
    }

    [Fact]
    public void BaseMapPropertyIsTheMainTexture()
    {
        var m = new Material();
        var t = Texture.Gradient(2, 4, Color.White, Color.Black);
        m.SetTexture(Material.BaseMapProperty, t);
        Assert.Same(t, m.MainTexture);
        Assert.Same(t, m.GetTexture(Material.BaseMapProperty));
        m.MainTexture = null;
        Assert.Null(m.GetTexture(Material.BaseMapProperty));
    }
}
