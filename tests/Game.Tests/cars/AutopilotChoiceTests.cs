using Engine.App;

namespace Game.Tests.Cars;

/// <summary>
/// The autopilot's pick of a brick, made cheaply every frame, is the pick a test of every brick
/// in full makes: over a seeded race on the busiest level (nearly all of it, the platforms with stones too),
/// with bricks taken, knocked off,
/// turned grey and coming back, the two never differ.
/// </summary>
public class AutopilotChoiceTests
{
    [Fact]
    public void The_brick_chosen_each_frame_is_the_one_a_full_scan_of_the_platform_chooses()
    {
        Autopilot.ChoicesCompared = Autopilot.ChoicesDiffering = 0;
        Autopilot.CompareChoices = true;
        try
        {
            using var host = GameTest.Host("19", 1);
            Autopilot.Enable();
            host.Step(17000);
            Assert.True(Car.ourcar is { IsDestroyed: false }, "the player's car should still be racing");
        }
        finally
        {
            Autopilot.CompareChoices = false;
        }
        Assert.True(Autopilot.ChoicesCompared > 1000, $"only {Autopilot.ChoicesCompared} choices were made");
        Assert.Equal(0, Autopilot.ChoicesDiffering);
    }
}
