using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Finish;

/// <summary>
/// What the finish run shows on a shipped level, played by the real player's car: every frame
/// from the arrival to the rest on a block, the car stands on the screen clear of the top corner
/// counters and of the double-coin offer, the steps it lights stay in view while it climbs, and
/// the camera takes the run-up, the flight and the landing in that order.
/// </summary>
public class FinishCameraTests
{
    /// <summary>The coin counter, level number and pause button take the top of the screen (canvas units of a 1920-high screen).</summary>
    private const float TopBand = 300f;
    /// <summary>A point this close to a screen edge is as good as out of view (pixels).</summary>
    private const float Margin = 40f;

    private static Rect ScreenOf(GameObject? go) => go?.GetComponent<RectTransform>()?.ScreenRect ?? default;

    [Theory]
    [InlineData("9", 7)]
    [InlineData("9", 20)]
    [InlineData("9", 29)]
    [InlineData("3", 13)]
    [InlineData("17", 31)]
    public void The_car_its_lit_steps_and_its_landing_stay_in_view_and_clear_of_the_offer(string level, int bricks)
    {
        using var run = new LandingRun(level);
        run.DriveOverLastBridge(bricks);
        Assert.True(run.Host.RunUntil(() => run.Car.GameFinished, 60 * 20), "the car never reached the finish");
        var cam = Camera.Main!;
        var manager = CameraManager.instance!;
        var offer = PanelManager.Instance!.Getx2Menu;
        float w = cam.PixelWidth, h = cam.PixelHeight;
        float top = h - TopBand * h / 1920f;

        var shots = new List<CameraManager.FinishShot>();
        int lit = 0, litChecked = 0, frames = 0;
        while (run.Car.LandedMultiplier < 0)
        {
            Assert.True(frames++ < 60 * 60, "the car never came to rest");
            run.Host.Step();
            var shot = manager.Shot;
            // (The first frame after the arrival may come before the physics step that begins the run.)
            if (shot != CameraManager.FinishShot.None && (shots.Count == 0 || shots[^1] != shot)) shots.Add(shot);

            Vector3 car = cam.WorldToScreenPoint(run.Car.Transform.Position + Vector3.UnitY * 0.5f);
            string where = $"frame {frames} ({shot}, step {run.Finish.finishObjectId}): the car at {car}";
            Assert.True(car.Z > 0f, where + " is behind the camera");
            Assert.InRange(car.X, Margin, w - Margin);
            Assert.True(car.Y > Margin && car.Y < top, where + $" is off the picture (0..{top})");
            if (LevelPlayUp(offer))
                Assert.False(ScreenOf(offer).Contains(new Vector2(car.X, car.Y)), where + $" is under the offer {ScreenOf(offer)}");

            // The stack the steps eat shows whole, its top brick too, once the shot has come in
            // (the trailing view it comes from may cut a tall stack).
            if (run.Car.Stack.Count > 0 && shot == CameraManager.FinishShot.RunUp && manager.ShotSettled)
            {
                Vector3 t = cam.WorldToScreenPoint(run.Car.Stack[^1].Transform.Position);
                Assert.True(t.Z > 0f && t.X > 0f && t.X < w && t.Y > 0f && t.Y < h, $"frame {frames}: the top of the stack ({run.Car.Stack.Count} bricks) at {t} is off the screen");
            }

            // The step just lit shows where it rests, from the first step on (the shot is still coming in then).
            // (A stack used up on the tenth step jumps the count to twelve: no step is lit for that.)
            if (shot == CameraManager.FinishShot.RunUp && run.Finish.finishObjectId > lit && run.Finish.finishObjectId <= run.Finish.finishObjects.Count)
            {
                lit = run.Finish.finishObjectId;
                var place = run.Finish.finishObjects[lit - 1].Transform.Parent!.Position;
                Vector3 s = cam.WorldToScreenPoint(place);
                string step = $"frame {frames}: lit step {lit} at {s}";
                Assert.True(s.Z > 0f, step + " is behind the camera");
                Assert.True(s.X > 0f && s.X < w && s.Y > ScreenOf(offer).YMax && s.Y < top, step + " is off the picture or under the offer");
                litChecked++;
            }
        }
        Assert.Equal([CameraManager.FinishShot.RunUp, CameraManager.FinishShot.Flight, CameraManager.FinishShot.Landing], shots);
        Assert.Equal(Math.Min(StepsFor(bricks), run.Finish.finishObjects.Count), litChecked);
    }

    private static int StepsFor(int bricks) => (bricks + 2) / 3;

    private static bool LevelPlayUp(GameObject? panel) => Game.Tests.ui.LevelPlay.Up(panel);

    [Fact]
    public void The_offer_is_a_strip_on_the_banner_whose_parts_lie_inside_it_apart()
    {
        using var run = new LandingRun("9");
        run.DriveOverLastBridge(20);
        Assert.True(run.Host.RunUntil(() => run.Car.GameFinished, 60 * 20));
        run.Host.StepSeconds(0.5f); // the card has popped in
        var offer = PanelManager.Instance!.Getx2Menu!;
        Assert.True(LevelPlayUp(offer));
        Rect card = ScreenOf(offer);
        var cam = Camera.Main!;
        // Low on the screen, where only the way the car came lies.
        Assert.True(card.YMax < cam.PixelHeight * 0.2f, $"the offer {card} reaches up the screen");
        Assert.True(card.X >= 0f && card.XMax <= cam.PixelWidth, $"the offer {card} is cut off");

        // Its parts are readable and pressable: each inside the card, none over another.
        var parts = new List<(string name, Rect rect)>();
        foreach (var name in new[] { "Coin Icon", "Ask", LevelBuilder.DoubleCoinsButtonName, "Close" })
        {
            var part = offer.Transform.Find(name) ?? throw new InvalidOperationException($"the offer has no {name}");
            parts.Add((name, part.GameObject.GetComponent<RectTransform>()!.ScreenRect));
        }
        foreach (var (name, rect) in parts)
            Assert.True(card.Encloses(rect, 1f), $"{name} {rect} sticks out of the offer {card}");
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
                Assert.False(Overlap(parts[i].rect, parts[j].rect), $"{parts[i].name} {parts[i].rect} lies over {parts[j].name} {parts[j].rect}");

        // The boosters, whose place it takes, are put away: the race is over.
        Assert.False(PanelManager.Instance.boosters!.ActiveSelf);
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
