using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Game.Tests.Core;

/// <summary>
/// Game classes live in the global namespace, and a global type wins over one brought in by a
/// using directive: a game class named like an engine type would quietly take the engine type's
/// place in every file that meant the engine's.
/// </summary>
public class TypeNameGuardTests
{
    // Read from the files, not loaded: loading the window host's types would pull the native
    // window library into this process, which the headless tests check never happens.
    private static readonly string[] EngineAssemblies = ["Engine", "Engine.Raylib", "Sdk"];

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

    private static List<string> Clashes(IEnumerable<Type> game, IEnumerable<(string Name, string FullName)> engine)
    {
        var byName = engine.ToLookup(t => t.Name, StringComparer.Ordinal);
        return game.SelectMany(g => byName[g.Name].Select(e => $"{g.Name} → {e.FullName}"))
            .Order(StringComparer.Ordinal).ToList();
    }

    private static IEnumerable<Type> GlobalTypes(Assembly a) =>
        a.GetTypes().Where(t => t.Namespace is null && !t.IsNested && !t.Name.StartsWith('<'));

    /// <summary>Public top-level types, named as Type.Name names them (generic arity included).</summary>
    private static List<(string Name, string FullName)> PublicTypes(IEnumerable<string> assemblies)
    {
        var list = new List<(string, string)>();
        foreach (string name in assemblies)
        {
            using var file = File.OpenRead(Path.Combine(AppContext.BaseDirectory, name + ".dll"));
            using var pe = new PEReader(file);
            var md = pe.GetMetadataReader();
            foreach (var handle in md.TypeDefinitions)
            {
                var t = md.GetTypeDefinition(handle);
                if ((t.Attributes & TypeAttributes.VisibilityMask) != TypeAttributes.Public) continue;
                string typeName = md.GetString(t.Name), ns = md.GetString(t.Namespace);
                list.Add((typeName, ns.Length == 0 ? typeName : ns + "." + typeName));
            }
        }
        return list;
    }

    private static class Fakes
    {
        public sealed class Camera;
        public sealed class Panel;
        public sealed class Panel<T>;
        public sealed class Unrelated;
    }
}
