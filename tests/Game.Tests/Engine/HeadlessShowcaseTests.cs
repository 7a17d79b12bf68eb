/*
 * Runs the showcase scene for 240 headless frames and checks that it logs no errors and never
 * loads the window library.
 */
using Engine;
using Engine.App;

namespace Game.Tests.Engine;

public class HeadlessShowcaseTests
{
    [Fact]
    public void TheShowcaseRunsHeadlessWithoutErrorsAndWithoutTheWindowLibrary()
    {
        // The count is process-wide, so only its change matters.
        int errors = Log.ErrorCount;
        using (var host = GameTest.Host("Showcase"))
        {
            host.Step(240);
            Assert.NotNull(host.Find("Car"));
        }
        Assert.Equal(errors, Log.ErrorCount);
        // Assemblies load on first use, so finding it would mean headless code touched it.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Raylib-cs");
    }
}
