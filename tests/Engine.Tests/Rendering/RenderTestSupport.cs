using System.Numerics;
using Engine.App;

namespace Engine.Tests.Rendering;

internal static class RenderTestSupport
{
    /// <summary>A headless host on an empty scene; build objects after it starts, then step.</summary>
    public static TestHost Empty(int seed = 1) => new(new BuildList().Add("t", () => { }), "t", seed);

    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
