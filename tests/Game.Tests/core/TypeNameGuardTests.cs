using System.Reflection;

namespace Game.Tests.Core;

/// <summary>
/// Game classes live in the global namespace, and a global type wins over one brought in by a
/// using directive: a game class named like an engine type would quietly take the engine type's
/// place in every file that meant the engine's.
/// </summary>
public class TypeNameGuardTests
{
    private static readonly Assembly[] EngineAssemblies =
    [
        typeof(global::Engine.Runtime).Assembly,
        typeof(global::Engine.RaylibHost.RaylibHost).Assembly,
        Assembly.Load("Sdk"),
    ];

    [Fact]
    public void NoGameTypeInTheGlobalNamespaceIsNamedLikeAPublicEngineType()
    {
        var clashes = Clashes(GlobalTypes(typeof(GameRunner).Assembly), PublicTypes(EngineAssemblies));
        Assert.True(clashes.Count == 0, "game types that hide engine types: " + string.Join(", ", clashes));
    }

    [Fact]
    public void TheGuardSeesAClashAndKeepsGenericArityApart()
    {
        var engine = PublicTypes(EngineAssemblies);
        Assert.Equal(["Camera → Engine.Rendering.Camera", "Panel → Engine.UI.Panel"],
            Clashes([typeof(Fakes.Camera), typeof(Fakes.Panel), typeof(Fakes.Unrelated)], engine));
        // Panel<T> is a different name to the compiler, so it hides nothing.
        Assert.Empty(Clashes([typeof(Fakes.Panel<>)], engine));
    }

    private static List<string> Clashes(IEnumerable<Type> game, IEnumerable<Type> engine)
    {
        var byName = engine.ToLookup(t => t.Name, StringComparer.Ordinal);
        return game.SelectMany(g => byName[g.Name].Select(e => $"{g.Name} → {e.FullName}"))
            .Order(StringComparer.Ordinal).ToList();
    }

    private static IEnumerable<Type> GlobalTypes(Assembly a) =>
        a.GetTypes().Where(t => t.Namespace is null && !t.IsNested && !t.Name.StartsWith('<'));

    private static IEnumerable<Type> PublicTypes(IEnumerable<Assembly> assemblies) =>
        assemblies.SelectMany(a => a.GetExportedTypes()).Where(t => !t.IsNested);

    private static class Fakes
    {
        public sealed class Camera;
        public sealed class Panel;
        public sealed class Panel<T>;
        public sealed class Unrelated;
    }
}
