using System.Text.RegularExpressions;
using Engine.App;

namespace Game.Tests.scenes;

/// <summary>
/// A seeded race is a fixed point: the busiest level, the autopilot at the wheel and every
/// opponent driving, collecting, crashing, laying bridges and crossing platforms for
/// <see cref="Frames"/> frames, ends with every object at the same pose bit for bit, today and
/// after any change meant to make the frame cheaper (physics, trigger and contact bookkeeping,
/// hooks, headless skips). The recorded fingerprint is the `stateHash` of the STATS line; a
/// change that moves a single body by one bit, or reorders contacts or hooks, changes it.
/// Only a change meant to alter the game's behaviour may record a new value.
/// </summary>
public class RaceReplayTests
{
    private const string Level = "19";
    private const int Seed = 1;
    /// <summary>100 s of game time: the start stacks, crashes and knocked-off bricks, the first
    /// bridges laid and the player's car across one of them.</summary>
    private const int Frames = 6000;
    private const string Recorded = "fdfd177639992244";

    private static string RunInProcess()
    {
        using var host = GameTest.Host(Level, Seed);
        Autopilot.Enable();
        host.Step(Frames);
        // Not a parked field: the player's car has raced across a bridge meanwhile.
        var car = Car.ourcar;
        Assert.True(car is { IsDestroyed: false } && RaceRecord.instance?.DecidedSeconds is null, "the race should still be running");
        Assert.True(car.PlatformIndex > 0,
            $"the player's car should have crossed a bridge; it is at {car.Transform.Position} on platform {car.PlatformIndex}, the autopilot {Autopilot.Current?.Activity ?? "gone"}, game time {host.Clock.Time:0.0} s");
        return StateHash.Compute(host.Runtime).ToString("x16");
    }

    [Fact]
    public void A_seeded_race_ends_every_object_at_its_recorded_pose_each_time_it_runs()
    {
        string first = RunInProcess();
        // A second race in the same process starts from the statics the first one left behind.
        string second = RunInProcess();
        Assert.Equal(Recorded, first);
        Assert.Equal(first, second);
    }

    [Fact]
    public async Task The_game_run_headless_from_the_command_line_ends_the_race_at_the_same_pose()
    {
        string folder = Path.Combine(Path.GetTempPath(), "race-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var (code, stdout, err) = await GameProcess.Run(folder,
                ["--headless", "--autoplay", "--seed", Seed.ToString(), "--scene", Level, "--frames", Frames.ToString(), "--stats", "--data-dir", folder]);
            Assert.True(code == 0, $"the game exited with {code}: {err}");
            var m = Regex.Match(stdout, "\"stateHash\":\"([0-9a-f]{16})\"");
            Assert.True(m.Success, stdout);
            Assert.Equal(Recorded, m.Groups[1].Value);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
