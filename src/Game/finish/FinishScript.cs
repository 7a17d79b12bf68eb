using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweening;

/// <summary>
/// The level's finish area. It shows a gift car on its podium from the level start; when the
/// player's car arrives it lights a step and eats up to three bricks at every "Finish" trigger
/// the car drives through, and throws the car once the bricks (or the steps) run out, the harder
/// the more steps it reached.
/// </summary>
public class FinishScript : SingletonScript<FinishScript>
{
    /// <summary>Bricks one step eats, or all that are left when fewer.</summary>
    public const int BricksPerStep = 3;
    /// <summary>Reaching exactly this many steps with the stack used up counts as <see cref="JumpedSteps"/>.</summary>
    public const int JumpFromSteps = 10, JumpedSteps = 12;
    /// <summary>Gift cars come from the catalogue's top row: ids from this one on.</summary>
    public const int FirstGiftCarId = 20;
    /// <summary>From this id on, any car past the selected one may be the gift.</summary>
    public const int LateGiftCarId = 24;
    /// <summary>Otherwise the gift is more than this many ids past the selected car.</summary>
    public const int GiftLead = 2;
    public const float GiftCarScale = 1.2f;
    /// <summary>A reached step rises from this far below its place.</summary>
    public const float StepRiseDepth = 5f;
    public const float StepRiseSeconds = 0.18f;
    /// <summary>Each step's note is this much higher than the one before, from the first step's 1.</summary>
    public const float StepPitchRise = 0.06f;

    /// <summary>The finish steps in the order the car reaches them; hidden until reached. Authored.</summary>
    public List<GameObject> finishObjects = new();
    /// <summary>Where the gift car stands; the camera flies to it when the car is revealed. Authored.</summary>
    public Transform? CarPointNew;
    /// <summary>Steps reached so far; may jump to <see cref="JumpedSteps"/>.</summary>
    public int finishObjectId;
    /// <summary>The car that has finished.</summary>
    public BaseCar? car;
    /// <summary>The gift car on show.</summary>
    public GameObject? carNew;
    private bool alreadyCreated;
    /// <summary>The gift car's catalogue entry.</summary>
    public CarComplete.CarEditComplete? carFinish;

    /// <summary>The child of a car template that carries its name label.</summary>
    private const string NameLabelChild = "Name Anchor";

    protected override void Start() => CreateObject();

    /// <summary>Chooses the gift car and puts it on show, once.</summary>
    public void CreateObject()
    {
        if (alreadyCreated) return;
        alreadyCreated = true;
        carFinish = ChooseGiftCar(CarComplete.Instance.carEdits, Prefbs.SelectedCar);
        if (carFinish?.carObject is null || CarPointNew is null)
        {
            if (carFinish is not null && carFinish.carObject is null)
                Log.Warning("FinishScript: gift car " + carFinish.carId.ToString(CultureInfo.InvariantCulture) + " has no template; no gift car is shown");
            carFinish = carFinish?.carObject is null ? null : carFinish;
            return;
        }

        var go = Instantiate(carFinish.carObject);
        go.Name = "Gift Car";
        if (go.GetComponent<Rigidbody>() is { } body) DestroyImmediate(body);
        var colliders = go.GetComponents<Collider>();
        for (int i = 0; i < colliders.Count; i++) DestroyImmediate(colliders[i]);
        // The name label has no one to name on the podium.
        go.Transform.Find(NameLabelChild)?.GameObject.SetActive(false);
        var cars = go.GetComponents<BaseCar>();
        for (int i = 0; i < cars.Count; i++) DestroyImmediate(cars[i]);
        go.Transform.KillTweens();

        go.Transform.SetParent(CarPointNew, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalScale = new Vector3(GiftCarScale);
        carNew = go;
    }

    /// <summary>
    /// The gift car for a player driving <paramref name="selected"/>: the lowest-numbered unowned
    /// car from <see cref="FirstGiftCarId"/> that is a clear step up, else any unowned car of that
    /// row; null when the row is all owned.
    /// </summary>
    public static CarComplete.CarEditComplete? ChooseGiftCar(IReadOnlyList<CarComplete.CarEditComplete> cars, int selected)
    {
        CarComplete.CarEditComplete? best = null;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!IsGiftable(c)) continue;
            bool stepUp = c.carId > selected + GiftLead || (c.carId > selected && c.carId > LateGiftCarId);
            if (stepUp && (best is null || c.carId < best.carId)) best = c;
        }
        if (best is not null) return best;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (IsGiftable(c) && (best is null || c.carId < best.carId)) best = c;
        }
        return best;
    }

    // Ownership is the catalogue's flag for the run or a saved purchase or win.
    private static bool IsGiftable(CarComplete.CarEditComplete c)
        => !c.isOpened && !Prefbs.isOpenedCar(c.carId) && c.carId >= FirstGiftCarId;

    /// <summary>The player's car reached the last platform: the finish takes it, and throws it at once when it brought no bricks.</summary>
    public void SelectCar(BaseCar car)
    {
        this.car = car;
        // Written as the finish run's first step or throw comes, not in the frame that decides the
        // race: the line is a string of its own, and that frame is still a race frame.
        _arrivalBricks = car.GetBricksCount;
        _arrivalFrame = Time.FrameCount;
        _arrivalLogged = false;
        if (car.GetBricksCount == 0) ThrowCar();
    }

    private int _arrivalBricks, _arrivalFrame;
    private bool _arrivalLogged = true;

    private void LogArrival()
    {
        if (_arrivalLogged) return;
        _arrivalLogged = true;
        Log.Info("finish: the car arrives with " + _arrivalBricks.ToString(CultureInfo.InvariantCulture)
            + " bricks at frame " + _arrivalFrame.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The car drove through a "Finish" trigger: the next step lights up and eats bricks, or the car is thrown.</summary>
    public void NextObject()
    {
        if (car is null || !Alive(car) || car.isThrowing) return;
        LogArrival();
        if (finishObjectId < finishObjects.Count && car.GetBricksCount >= 1)
        {
            PlayStepNote(finishObjectId);
            RevealStep(finishObjects[finishObjectId]);
            finishObjectId++;

            car.BrickDestroy();
            int left = car.GetBricksCount;
            if (left >= 2)
            {
                car.BrickDestroy();
                car.BrickDestroy();
            }
            else if (left == 1)
            {
                car.BrickDestroy();
            }
            return;
        }

        Log.Info("finish: " + finishObjectId.ToString(CultureInfo.InvariantCulture) + " steps, thrown at frame "
            + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        if (finishObjectId == JumpFromSteps && car.GetBricksCount == 0) finishObjectId = JumpedSteps;
        ThrowCar();
    }

    /// <summary>Throws the car with a strength that grows with the steps reached.</summary>
    public void ThrowCar()
    {
        if (car is null || !Alive(car) || car.isThrowing) return;
        LogArrival();
        var sound = SoundManager.Instance;
        if (Alive(sound))
        {
            if (sound!.source is { } s) s.Pitch = 1f;
            sound.PlayNormalSound(sound.jumpFinish);
        }
        car.isThrowing = true;
        car.Throw(finishObjectId + 1, false);
    }

    /// <summary>The reached step rises into place and flashes.</summary>
    private static void RevealStep(GameObject step)
    {
        if (step is null || step.IsDestroyed) return;
        step.SetActive(true);
        var t = step.Transform;
        var p = t.LocalPosition;
        t.KillTweens();
        t.LocalPosition = new Vector3(p.X, -StepRiseDepth, p.Z);
        t.TweenLocalMoveY(0f, StepRiseSeconds).SetEase(Ease.OutBack).SetLink(step);
        if (step.GetComponent<Engine.Rendering.ProceduralAnimation>() is { } flash) flash.Play(Engine.Rendering.ProceduralAnimation.Flash);
    }

    /// <summary>Each step rings a little higher than the one before.</summary>
    private static void PlayStepNote(int step)
    {
        var sound = SoundManager.Instance;
        if (!Alive(sound) || !Prefbs.IsOnSound) return;
        if (sound!.source is { } s) s.Pitch = 1f + StepPitchRise * step;
        sound.PlayNormalSound(sound.finishBrick);
    }
}
