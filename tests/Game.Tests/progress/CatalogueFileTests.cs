/*
 * Exercises the loading of the car catalogue through CarComplete.Instance. Two tests read the
 * shipped data and hold it to the ranges, order and reward spacing the game relies on; the others
 * point the loader at a temporary resource folder holding a bad file or none. The instance is kept
 * between reads, so the constructor, which xUnit runs before each test case, unloads it, and a
 * test must set up its folder before it first touches Instance.
 */
using Engine;
using Engine.Storage;

namespace Game.Tests.progress;

/// <summary>The shipped car catalogue, and the checks that refuse a bad one.</summary>
public class CatalogueFileTests
{
    public CatalogueFileTests()
    {
        // The catalogue names its car templates as text, so the names have to be registered before
        // a load can resolve them.
        CarTemplateNames.EnsureRegistered();
        // Without this, a catalogue left by an earlier test would be returned and the temporary
        // file would not be read.
        CarComplete.Unload();
    }

    [Fact]
    public void The_shipped_catalogue_lists_thirty_cars_in_id_order_with_their_templates()
    {
        var catalogue = CarComplete.Instance;
        var cars = catalogue.carEdits;

        Assert.Equal(30, cars.Count);
        Assert.InRange(catalogue.carCount, 1, cars.Count);
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            Assert.Equal(i, car.carId);
            // The id is padded to two digits, so car 7 must hold the very template registered as
            // "Car07".
            Assert.Same(Templates.Get("Car" + i.ToString("00")), car.carObject);
            Assert.False(string.IsNullOrWhiteSpace(car.carName));
            Assert.InRange(car.speed, 400f, 700f);
            Assert.InRange(car.accelarationTime, 0.4f, 1.6f);
            Assert.InRange(car.load, 0.5f, 4f);
            // Prices must rise strictly, so equal neighbours fail too; car 0 has no predecessor
            // and is skipped.
            if (i > 0) Assert.True(car.price > cars[i - 1].price, $"car {i} costs no more than car {i - 1}");
        }
        Assert.Equal(cars.Count, cars.Select(c => c.carName).Distinct().Count());
        Assert.Equal(0, cars[0].price);
        Assert.True(cars[^1].price >= 3000);
        Assert.True(cars[0].isOpened);
        Assert.All(cars.Skip(1), c => Assert.False(c.isOpened));
    }

    [Fact]
    public void Level_rewards_are_spread_over_the_levels_and_every_other_car_is_out_of_reach()
    {
        var cars = CarComplete.Instance.carEdits;
        // An openWhichLevel of 1000 or more lies beyond the levels and marks a car that is not a
        // level reward.
        var rewards = cars.Where(c => c.openWhichLevel < 1000).ToList();

        // Anything left at the record's default of 2 would make every level from 2 on end in the garage.
        Assert.All(cars, c => Assert.True(c.openWhichLevel is >= 2 and <= 19 or >= 1000, $"{c.carName}: {c.openWhichLevel}"));
        Assert.InRange(rewards.Count, 4, 10);
        Assert.Equal(rewards.Count, rewards.Select(c => c.openWhichLevel).Distinct().Count());
        // A first reward at level 3 needs the last at level 15 or later to pass.
        Assert.True(rewards.Max(c => c.openWhichLevel) - rewards.Min(c => c.openWhichLevel) >= 12, "rewards bunched together");
        Assert.DoesNotContain(rewards, c => c.isRewarded || c.isOpened);

        Assert.InRange(cars.Count(c => c.isRewarded), 2, 6);
        var oneColour = cars.Where(c => c.onlyOneColor).ToList();
        Assert.InRange(oneColour.Count, 2, 6);
        Assert.True(oneColour.Select(c => c.gameColor).Distinct().Count() > 1);
        Assert.DoesNotContain(oneColour, c => c.gameColor == GameColors.None);

        // The car offered after each level, on a fresh store, is always a reward car.
        using var host = TestScenes.Empty();
        // Levels are finished in ascending order on one store, as in a full playthrough. Unlocking
        // each offered car makes the following levels return -1 until a newer one comes due.
        for (int level = 1; level <= 20; level++)
        {
            bool compl = false;
            int id = CarComplete.Instance.GetCar(level, ref compl);
            if (id < 0) continue;
            Assert.Contains(cars[id], rewards);
            Prefbs.OpenCar(id);
        }
        // GetCar marks the car it offers as shown, so this proves that no reward was passed over.
        // Two rewards sharing a level would fail here, because only the earlier in the list is
        // offered.
        Assert.All(rewards, c => Assert.True(Prefbs.isShowedCar(c.carId), c.carName!));
    }

    /// <summary>Each row: one car entry's members (merged into a valid entry 0), the member the error names, words of its reason.</summary>
    [Theory]
    [InlineData("\"carId\": 4", "$.carEdits[0].carId", "position")]
    [InlineData("\"price\": -5", "$.carEdits[0].price", "negative")]
    [InlineData("\"speed\": 0", "$.carEdits[0].speed", "above 0")]
    [InlineData("\"accelarationTime\": 0", "$.carEdits[0].accelarationTime", "above 0")]
    [InlineData("\"load\": -1", "$.carEdits[0].load", "negative")]
    [InlineData("\"gameColor\": 9", "$.carEdits[0].gameColor", "not a named value of GameColors")]
    [InlineData("\"onlyOneColor\": true, \"gameColor\": \"None\"", "$.carEdits[0].gameColor", "real colour")]
    [InlineData("\"carObject\": \"Car99\"", "$.carEdits[0].carObject", "no template named \"Car99\"")]
    [InlineData("\"gameColor\": \"Purple\"", "$.carEdits[0].gameColor", "GameColors")]
    public void A_bad_car_entry_fails_naming_the_file_the_member_and_the_reason(string members, string jsonPath, string reasonWords)
    {
        using var resources = new TempResources();
        // A member given twice is an error of its own, so a row's member replaces the valid one.
        string baseMembers = (members.Contains("\"carId\"") ? "" : "\"carId\": 0, ") + (members.Contains("\"carObject\"") ? "" : "\"carObject\": \"Car00\", ");
        // The row for carId 4 yields an entry with "Car00" and id 4 at index 0, so only the
        // mismatch between id and position is wrong.
        resources.Write("CarComplete.json", "{ \"carCount\": 1, \"carEdits\": [ { " + baseMembers + members + " } ] }");

        var e = Assert.Throws<ResourceLoadException>(() => CarComplete.Instance);
        Assert.Equal(resources.File("CarComplete.json"), e.FilePath);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(reasonWords, e.Reason);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_car_count_beyond_the_list_fails(int count)
    {
        using var resources = new TempResources();
        // The list holds one entry, so 2 is past its end and -1 is below zero.
        resources.Write("CarComplete.json", "{ \"carCount\": " + count + ", \"carEdits\": [ { \"carId\": 0 } ] }");
        var e = Assert.Throws<ResourceLoadException>(() => CarComplete.Instance);
        Assert.Equal("$.carCount", e.JsonPath);
    }

    [Fact]
    public void A_missing_catalogue_is_an_empty_one_with_the_creation_line()
    {
        // Nothing is written to the folder, which is what makes the catalogue missing.
        using var resources = new TempResources();
        // Capturing has to begin before Instance is read, since the line is logged during that
        // load.
        using var log = new LogCapture();
        var catalogue = CarComplete.Instance;
        Assert.Empty(catalogue.carEdits);
        Assert.Equal(0, catalogue.carCount);
        Assert.Contains((LogLevel.Info, "Creating Resources/CarComplete.asset"), log.Lines);
    }
}
