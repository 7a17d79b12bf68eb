using Engine;
using Engine.App;

namespace Game.Tests.Engine;

public class HeadlessShowcaseTests
{
    [Fact]
    public void TheShowcaseRunsHeadlessWithoutErrorsAndWithoutTheWindowLibrary()
    {
        int errors = Log.ErrorCount;
        using (var host = GameTest.Host("Showcase"))
        {
            host.Step(240);
            Assert.NotNull(host.Find("Car"));
        }
        Assert.Equal(errors, Log.ErrorCount);
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Raylib-cs");
    }
}

public class MenuPlaceholderTests
{
    [Fact]
    public void TheMainMenuLeadsIntoTheShowcase()
    {
        using var host = GameTest.Host("MainMenu");
        host.Step();
        var input = global::Engine.Input.ScriptedInput.Install(host.Runtime);
        var button = host.Get("Showcase Button").GetComponent<global::Engine.UI.Button>()!;
        host.Step(); // lay the UI out once
        input.Tap(button.GameObject.GetComponent<global::Engine.UI.RectTransform>()!.ScreenRect.Center);
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name == "Showcase", 30));
    }
}
