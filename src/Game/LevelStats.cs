using System.Text.Json;

/// <summary>
/// The level fields of the closing STATS line: where the player's car and the leading opponent
/// stand on the level's platform list, whether a car completed the bridge onto the finish and
/// when, the result, the finish run (steps lit, the throw, the multiplier, the coins, a gift car
/// won) and each opponent's platform and recent way when the race was decided. They describe the last level the run played, even when the run has
/// left it for the menus by the time it ends; a run that played no level writes none.
/// </summary>
public static class LevelStats
{
    public static void Write(Utf8JsonWriter w)
    {
        // Read as they were left: a scene that has been unloaded keeps its objects' fields.
        var record = RaceRecord.instance;
        var level = record?.Level;
        if (record is null || level is null) return;
        var car = record.Player;

        if (car is null) w.WriteNull("playerPlatform");
        else w.WriteNumber("playerPlatform", car.PlatformIndex);
        w.WriteNumber("platformCount", level.platforms.Count);
        int best = -1;
        foreach (var e in level.enemies)
            if (e is not null && e.PlatformIndex > best) best = e.PlatformIndex;
        if (best < 0) w.WriteNull("firstOpponentPlatform");
        else w.WriteNumber("firstOpponentPlatform", best);
        w.WriteBoolean("playerReachedFinish", record.PlayerReachedFinish);
        w.WriteBoolean("opponentReachedFinish", record.OpponentReachedFinish);
        Seconds(w, "raceSeconds", record.DecidedSeconds);
        w.WriteString("result", Result(record));

        // The finish run: the steps the player's car lit (each ate up to three bricks), the throw's
        // strength, where it landed and what the level paid for it.
        // The finish area only ever takes the player's car.
        var finish = record.Finish;
        var runner = finish?.car is { } taken && taken is not Enemy ? taken : null;
        w.WriteNumber("finishSteps", runner is not null ? LitSteps(finish!) : 0);
        if (runner is { isThrowing: true }) w.WriteNumber("throwIndex", (int)MathF.Round(runner.ThrowSpeed / BaseCar.ThrowSpeedPerIndex));
        else w.WriteNull("throwIndex");
        if (level.PaidMultiplier >= 0) w.WriteNumber("multiplier", level.PaidMultiplier);
        else w.WriteNull("multiplier");
        w.WriteNumber("coinsPaid", level.CoinsPaid);
        w.WriteBoolean("giftWon", runner is { IsNewGiftCar: true });
        Seconds(w, "playerFinishSeconds", record.PlayerFinishSeconds);
        Seconds(w, "opponentFinishSeconds", record.OpponentFinishSeconds);
        Seconds(w, "playerLastPlatformSeconds", record.PlayerLastPlatformSeconds);
        Seconds(w, "opponentLastPlatformSeconds", record.OpponentLastPlatformSeconds);

        // Each opponent when the race was decided (or now, while open): a stuck one shows as a
        // platform short of the last with next to no way driven.
        w.WriteStartArray("opponents");
        for (int i = 0; i < record.OpponentCount; i++)
        {
            var (platform, moved) = record.Opponent(i);
            w.WriteStartObject();
            w.WriteNumber("platform", platform);
            w.WriteNumber("movedLast5s", Math.Round(moved, 1));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>The result panel's outcome where one opened (it is what the player saw), else how the race stands.</summary>
    private static string Result(RaceRecord record) => record.Panels?.Outcome switch
    {
        LevelOutcome.Won => "won",
        LevelOutcome.Lost => "lost",
        _ => record.Result,
    };

    /// <summary>Steps lit so far: the ones shown (a step is hidden until reached; a jump past the row lights no more).</summary>
    private static int LitSteps(FinishScript finish)
    {
        int lit = 0;
        var steps = finish.finishObjects;
        for (int i = 0; i < steps.Count; i++)
            if (steps[i] is { IsDestroyed: false } s && s.ActiveSelf) lit++;
        return lit;
    }

    private static void Seconds(Utf8JsonWriter w, string name, float? seconds)
    {
        if (seconds is { } s) w.WriteNumber(name, Math.Round(s, 2));
        else w.WriteNull(name);
    }
}
