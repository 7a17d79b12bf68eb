using System.Text.Json;

/// <summary>
/// The level fields of the closing STATS line: where the player's car and the leading opponent
/// stand on the level's platform list, whether a car completed the bridge onto the finish and
/// when, and the result. They describe the last level the run played, even when the run has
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
        w.WriteBoolean("playerReachedFinish", record?.PlayerReachedFinish ?? false);
        w.WriteBoolean("opponentReachedFinish", record?.OpponentReachedFinish ?? false);
        Seconds(w, "raceSeconds", record?.DecidedSeconds);
        w.WriteString("result", record?.Result ?? "none");
        // The finish run's steps come with the finish area; the payout is the level's own.
        w.WriteNumber("finishSteps", 0);
        w.WriteNumber("multiplier", Math.Max(0, level.PaidMultiplier));
        w.WriteNumber("coinsPaid", level.CoinsPaid);
        Seconds(w, "playerFinishSeconds", record?.PlayerFinishSeconds);
        Seconds(w, "opponentFinishSeconds", record?.OpponentFinishSeconds);
        Seconds(w, "playerLastPlatformSeconds", record?.PlayerLastPlatformSeconds);
        Seconds(w, "opponentLastPlatformSeconds", record?.OpponentLastPlatformSeconds);
    }

    private static void Seconds(Utf8JsonWriter w, string name, float? seconds)
    {
        if (seconds is { } s) w.WriteNumber(name, Math.Round(s, 2));
        else w.WriteNull(name);
    }
}
