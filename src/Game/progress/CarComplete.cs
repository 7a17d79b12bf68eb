using System.Collections.Generic;
using Engine;
using Engine.Storage;
using Tovaran;

/// <summary>
/// The car catalogue (<c>Resources/CarComplete.json</c>): every car the player can own, in id
/// order. The entry at list position i has <c>carId</c> i; the saves, the garage row and the
/// gift car all use that number.
/// </summary>
public class CarComplete : SingletonScriptObject<CarComplete>
{
    /// <summary>How many entries, from the start of the list, the car-unlock panel walks.</summary>
    public int carCount;

    public List<CarEditComplete> carEdits = new();

    /// <summary>One car of the catalogue.</summary>
    public class CarEditComplete
    {
        public string? carName;
        /// <summary>Carries both the player's and the opponent's car component.</summary>
        public Template? carObject;
        /// <summary>Level number from which the car can be won as a level reward.</summary>
        public int openWhichLevel = 2;
        public int carId = -1;
        public int price = 1000;
        /// <summary>Owned from the start. The finish gift sets it for the rest of the run; it is never saved.</summary>
        public bool isOpened;
        /// <summary>The garage offers it for a rewarded advert instead of coins.</summary>
        public bool isRewarded;
        public float speed = 600;
        /// <summary>Seconds to reach <see cref="speed"/>.</summary>
        public float accelarationTime = 1;
        public float load = 5;
        /// <summary>Painted <see cref="gameColor"/> whatever colour the player chose.</summary>
        public bool onlyOneColor;
        public GameColors gameColor = GameColors.Blue;
    }

    /// <summary>
    /// The car to offer after the level numbered <paramref name="scene"/>, or -1. At most one is
    /// offered: the locked car whose <c>openWhichLevel</c> is the highest the level has reached
    /// (the earlier in the list among equals), and none once that car is unlocked, even if older
    /// candidates are still locked. Sets <paramref name="compl"/> and records the offer when it
    /// returns a car.
    /// </summary>
    public int GetCar(int scene, ref bool compl)
    {
        CarEditComplete? newest = null;
        foreach (var car in carEdits)
        {
            if (car.isOpened || car.openWhichLevel > scene) continue;
            if (newest is null || car.openWhichLevel > newest.openWhichLevel) newest = car;
        }
        if (newest is null || Prefbs.isOpenedCar(newest.carId)) return -1;
        compl = true;
        Prefbs.ShowCar(newest.carId);
        return newest.carId;
    }

    /// <summary>
    /// The template of car <paramref name="id"/>. An entry without a template, or an id the
    /// catalogue lacks (a save from a longer catalogue), falls back to the first car's template,
    /// so a level always gets a car; null only for an empty catalogue.
    /// </summary>
    public Template? GetCar(int id)
    {
        var car = GetCarEdits(id);
        if (car?.carObject is not null) return car.carObject;
        return carEdits.Count > 0 ? carEdits[0].carObject : null;
    }

    /// <summary>The record of car <paramref name="id"/>, or null when the catalogue has no such car.</summary>
    public CarEditComplete? GetCarEdits(int id)
    {
        foreach (var car in carEdits)
            if (car.carId == id) return car;
        return null;
    }

    protected override void Validate(string file)
    {
        if (carCount < 0 || carCount > carEdits.Count)
            throw new ResourceLoadException(file, "$.carCount", null, $"must be 0..{carEdits.Count} (the number of cars), is {carCount}");
        for (int i = 0; i < carEdits.Count; i++)
        {
            var car = carEdits[i];
            string at = $"$.carEdits[{i}]";
            if (car is null)
                throw new ResourceLoadException(file, at, null, "a car entry is null");
            if (car.carId != i)
                throw new ResourceLoadException(file, at + ".carId", null, $"must be {i}, the car's position in the list, is {car.carId}");
            if (car.price < 0)
                throw new ResourceLoadException(file, at + ".price", null, $"must not be negative, is {car.price}");
            if (!(car.speed > 0))
                throw new ResourceLoadException(file, at + ".speed", null, $"must be above 0, is {car.speed}");
            if (!(car.accelarationTime > 0))
                throw new ResourceLoadException(file, at + ".accelarationTime", null, $"must be above 0 seconds (speed is divided by it), is {car.accelarationTime}");
            if (!(car.load >= 0))
                throw new ResourceLoadException(file, at + ".load", null, $"must not be negative, is {car.load}");
            if (car.gameColor is < GameColors.None or > GameColors.Green)
                throw new ResourceLoadException(file, at + ".gameColor", null, $"is not a colour: {(int)car.gameColor}");
            if (car.onlyOneColor && car.gameColor == GameColors.None)
                throw new ResourceLoadException(file, at + ".gameColor", null, "a one-colour car needs a real colour (Blue, Red, Yellow or Green)");
        }
    }
}
