/*
 * Checks the registry that maps template names to templates: Find gives null for an unknown name
 * where Get throws, and a name belongs to the first template registered under it. The registry is
 * shared static state, so each test makes its names unique with a Guid.
 */
namespace Engine.Tests.Core;

public class TemplatesTests
{
    [Fact]
    public void ATemplateIsFoundByItsNameAndRegisteringItAgainIsHarmless()
    {
        var t = new Template("Registry Probe " + Guid.NewGuid().ToString("N"), () => new GameObject("x"));
        Assert.Null(Templates.Find(t.Name));
        Templates.Register(t);
        // Only a different template under the same name is refused; the same instance may come
        // again.
        Templates.Register(t);
        Assert.Same(t, Templates.Find(t.Name));
        Assert.Same(t, Templates.Get(t.Name));
        Assert.True(Templates.Contains(t.Name));
        Assert.Null(Templates.Find(t.Name.ToUpperInvariant())); // names match exactly
        Assert.Null(Templates.Find(null));
    }

    [Fact]
    public void TwoTemplatesUnderOneNameAndAnUnknownNameAreRefusedNamingTheName()
    {
        string name = "Registry Clash " + Guid.NewGuid().ToString("N");
        var first = new Template(name, () => new GameObject("a"));
        Templates.Register(first);
        var e = Assert.Throws<InvalidOperationException>(() => Templates.Register(new Template(name, () => new GameObject("b"))));
        Assert.Contains(name, e.Message);
        // The refused registration leaves the first template in place.
        Assert.Same(first, Templates.Get(name));
        var missing = Assert.Throws<KeyNotFoundException>(() => Templates.Get(name + "?"));
        Assert.Contains(name + "?", missing.Message);
    }
}
