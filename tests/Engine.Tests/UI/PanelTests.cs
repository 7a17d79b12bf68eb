using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class PanelTests
{
    [Fact]
    public void ShowFadesInAndBlocksTheGameHideFadesOutAndSwitchesOff()
    {
        using var s = new UiTestScene(c =>
        {
            UiBuilder.CreateJoystick(c.Transform);
            var p = UiBuilder.CreatePanel(c.Transform, "Pause", "Paused", out var card);
            var resume = UiBuilder.CreateButton(card.Transform, "Resume", "Resume", Color.Green, () => p.Hide());
            resume.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(480, 150));
        });
        var panel = s.Get<Panel>("Pause");
        Assert.False(panel.GameObject.ActiveSelf);
        int hidden = 0;
        panel.OnHidden.AddListener(() => hidden++);

        Time.TimeScale = 0f; // panels open while the game is paused: they fade in real time
        try
        {
            panel.Show();
            s.Host.Step();
            var alpha = panel.Group.Alpha;
            Assert.InRange(alpha, 0.01f, 0.99f);
            s.Host.StepSeconds(0.5f);
            Assert.Equal(1f, panel.Group.Alpha);
            Assert.Equal(Vector3.One, panel.Card!.Transform.LocalScale);

            // The backdrop covers the window: a press anywhere is over the UI and the joystick stays idle.
            s.Input.TouchDown(0, new Vector2(100, 100));
            s.Host.Step();
            Assert.True(UiSystem.IsPointerOverUi(0));
            Assert.False(DynamicJoystick.Instance!.IsHeld);
            s.Input.TouchUp(0);
            s.Host.Step();

            var resume = s.Get<Button>("Resume").Rect().ScreenRect.Center;
            s.Tap(resume);
            Assert.False(panel.IsShown);
            Assert.True(panel.GameObject.ActiveSelf, "still fading out");
            s.Host.Step(); // hit tests see the layout made at the start of each frame
            Assert.False(UiSystem.IsPointerOverUi(new Vector2(100, 100)), "presses fall through while it fades out");
            s.Host.StepSeconds(0.5f);
            Assert.False(panel.GameObject.ActiveSelf);
            Assert.Equal(1, hidden);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }
}
