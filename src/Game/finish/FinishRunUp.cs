using System.Numerics;
using Engine;

/// <summary>
/// Moves the row of finish steps after the player's car once it has stopped. The run-up lifts
/// the car's nose a little more every physics step, so the climb a throw leaves with, and with it
/// how far the car flies, grows with the steps it ran before the trigger that threw it. Where a
/// car completes the last bridge varies by a few units with the bridge and the car's speed. Were
/// the row to stay put, a car stopping further back would run longer and fly further; were it to
/// keep a fixed run-up ahead, that car would throw and land further back by the whole difference.
/// Moved <see cref="Follow"/> of the way, the two nearly cancel, and every throw of a given
/// strength lands in its own place on the block field.
/// </summary>
public class FinishRunUp : Component
{
    /// <summary>The first step's trigger waits this far ahead of the stopped car (three physics steps of the run-up)...</summary>
    public const float Lead = 2.4f;
    /// <summary>...moved this share of the way from its place there (measured on the throws of every level and several cars).</summary>
    public const float Follow = 0.7f;

    /// <summary>The row of step triggers and their steps; moves along its parent's z. Authored.</summary>
    public Transform? row;
    /// <summary>Where the first trigger stands along the row when the row is at rest (local z). Authored.</summary>
    public float firstTriggerZ;
    /// <summary>How far back and forward the row may move from its rest: it stays over the run-way. Authored.</summary>
    public float mostBack, mostForward;

    private CarHasStopEventHandler? _stopped;

    /// <summary>How far the row moved for the car that stopped last (tests and tools).</summary>
    internal float Shift { get; private set; }

    protected override void Start() => BaseCar.CarHasStopped += _stopped = CarStopped;

    protected override void OnDestroy()
    {
        if (_stopped is not null) BaseCar.CarHasStopped -= _stopped;
        _stopped = null;
    }

    private void CarStopped()
    {
        var finish = FinishScript.Instance;
        if (row is null || row.GameObject.IsDestroyed || !Alive(finish) || finish!.car is not { } car || !Alive(car)) return;
        // A car that came with no bricks is already on its way.
        if (car.isThrowing || !ReferenceEquals(car.GameObject.Scene, GameObject.Scene)) return;
        var parent = row.Parent;
        if (parent is null) return;
        float carZ = parent.InverseTransformPoint(car.Transform.Position).Z;
        float shift = Math.Clamp(Follow * (carZ + Lead - firstTriggerZ), -mostBack, mostForward);
        Vector3 p = row.LocalPosition;
        row.LocalPosition = new Vector3(p.X, p.Y, shift);
        Shift = shift;
    }
}
