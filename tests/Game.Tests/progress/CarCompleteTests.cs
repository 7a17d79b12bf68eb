using Engine;
using static CarComplete;

namespace Game.Tests.progress;

public class CarCompleteTests
{
    private static readonly Template Van = new("Test.Van", () => new GameObject("Van"));
    private static readonly Template Truck = new("Test.Truck", () => new GameObject("Truck"));

    private static CarComplete Catalogue(params (int Level, bool Opened)[] cars)
    {
        var c = new CarComplete();
        for (int i = 0; i < cars.Length; i++)
            c.carEdits.Add(new CarEditComplete { carId = i, carName = "car " + i, openWhichLevel = cars[i].Level, isOpened = cars[i].Opened });
        c.carCount = cars.Length;
        return c;
    }

    // Car 0 is owned from the start; cars 1 and 2 share level 5; car 3 comes at 2, car 4 at 9.
    private static CarComplete Sample() => Catalogue((3, true), (5, false), (5, false), (2, false), (9, false));

    /// <summary>Each row: the finished level's number, the cars already unlocked in the store, the car offered (-1: none).</summary>
    [Theory]
    [InlineData(1, new int[0], -1)]      // no car has come due
    [InlineData(2, new int[0], 3)]       // openWhichLevel equal to the level counts
    [InlineData(4, new int[0], 3)]       // car 0 (level 3) is owned from the start: never offered
    [InlineData(6, new int[0], 1)]       // the newest due car wins; among equals the earlier in the list
    [InlineData(6, new[] { 2 }, 1)]
    [InlineData(6, new[] { 1 }, -1)]     // the newest is unlocked: nothing, although 2 and 3 are locked
    [InlineData(9, new int[0], 4)]
    [InlineData(100, new[] { 4 }, -1)]
    [InlineData(100, new[] { 1, 2, 3 }, 4)]
    public void The_car_offered_after_a_level_is_the_newest_due_one_unless_it_is_unlocked(int level, int[] unlocked, int offered)
    {
        using var host = TestScenes.Empty();
        foreach (int id in unlocked) Prefbs.OpenCar(id);
        var catalogue = Sample();

        bool compl = false;
        Assert.Equal(offered, catalogue.GetCar(level, ref compl));

        Assert.Equal(offered >= 0, compl);
        for (int id = 0; id < catalogue.carEdits.Count; id++)
            Assert.Equal(id == offered, Prefbs.isShowedCar(id));
    }

    [Fact]
    public void No_offer_leaves_the_callers_flag_as_it_was()
    {
        using var host = TestScenes.Empty();
        bool compl = true;
        Assert.Equal(-1, Sample().GetCar(1, ref compl));
        Assert.True(compl);
        Assert.Equal(-1, new CarComplete().GetCar(50, ref compl));
        Assert.True(compl);
    }

    [Fact]
    public void A_car_without_a_template_or_an_unknown_id_falls_back_to_the_first_cars_template()
    {
        var catalogue = Catalogue((1000, true), (1000, false), (1000, false));
        catalogue.carEdits[0].carObject = Van;
        catalogue.carEdits[1].carObject = Truck;

        Assert.Same(Van, catalogue.GetCar(0));
        Assert.Same(Truck, catalogue.GetCar(1));
        Assert.Same(Van, catalogue.GetCar(2));
        Assert.Same(Van, catalogue.GetCar(30));
        Assert.Same(Van, catalogue.GetCar(-1));
        Assert.Null(new CarComplete().GetCar(0));
    }

    [Fact]
    public void The_record_of_an_id_is_the_first_entry_with_that_id()
    {
        var catalogue = Catalogue((1000, true), (1000, false));
        catalogue.carEdits[1].price = 750;
        Assert.Equal(750, catalogue.GetCarEdits(1)!.price);
        Assert.Same(catalogue.carEdits[0], catalogue.GetCarEdits(0));
        Assert.Null(catalogue.GetCarEdits(2));
    }

    [Fact]
    public void A_record_has_the_catalogue_defaults()
    {
        var e = new CarEditComplete();
        Assert.Equal((null as string, null as Template, 2, -1, 1000, false, false), (e.carName, e.carObject, e.openWhichLevel, e.carId, e.price, e.isOpened, e.isRewarded));
        Assert.Equal((600f, 1f, 5f, false, GameColors.Blue), (e.speed, e.accelarationTime, e.load, e.onlyOneColor, e.gameColor));
    }
}
