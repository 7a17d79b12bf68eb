using System.Numerics;
using Engine.App;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A headless run with one screen canvas and scripted input. At the default 1080 x 1920 window
/// one UI unit is one pixel, so positions in the tests read as both.
/// </summary>
internal sealed class UiTestScene : IDisposable
{
    public readonly TestHost Host;
    public readonly ScriptedInput Input;

    public UiTestScene(Action<Canvas> build, int width = 1080, int height = 1920)
    {
        Host = new TestHost(new BuildList().Add("ui", () => build(UiBuilder.CreateCanvas("Canvas"))), "ui");
        Input = ScriptedInput.Install(Host.Runtime);
        Input.SetScreen(width, height);
        Host.Step();
    }

    public UiSystem Ui => Host.Runtime.Ui;

    public T Get<T>(string name) where T : Component => Host.Get(name).GetComponent<T>()!;

    /// <summary>Finger down in one frame, up in the next (at the same point unless <paramref name="releaseAt"/> says otherwise).</summary>
    public void Tap(Vector2 at, Vector2? releaseAt = null, int finger = 0)
    {
        Input.TouchDown(finger, at);
        Host.Step();
        if (releaseAt is { } r) { Input.TouchMove(finger, r); Host.Step(); }
        Input.TouchUp(finger);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>A 300 x 100 button centred at <paramref name="centre"/> (pixels at the reference size).</summary>
    public static Button AddButton(Canvas canvas, string name, Vector2 centre)
    {
        var b = UiBuilder.CreateButton(canvas.Transform, name, name, Color.Green);
        b.Rect().Place(Vector2.Zero, centre, new Vector2(300, 100));
        b.Rect().Pivot = new Vector2(0.5f, 0.5f);
        return b;
    }
}
