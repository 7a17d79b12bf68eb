using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

public partial class BaseCar
{
    /// <summary>Takes the catalogue figures of car <paramref name="id"/>; the callers scale <see cref="midSpeed"/> for the level.</summary>
    public void GetSpeed(int id)
    {
        var e = CarComplete.Instance.carEdits[id];
        midSpeed = e.speed;
        loadValue = e.load;
        acceleraty = e.speed / e.accelarationTime;
        maxSpeed = e.speed;
        if (e.onlyOneColor && this is Car)
        {
            // A one-colour car always wears its own paint, whatever the garage chose.
            myColor = e.gameColor;
            var colors = ColorManager.Instance;
            if (colors is null) return;
            int c = (int)e.gameColor;
            if (colors.materialCar is { } material && c >= 0 && c < colors.textureCars.Length)
                material.SetTexture(Material.BaseMapProperty, colors.textureCars[c]);
        }
    }

    /// <summary>
    /// A car starts a fresh turn every step (or frame) while it steers, each from where the turn
    /// stands when it begins. In every tick the newest tween writes last, and it starts from what
    /// the one before it wrote, so the older ones never show: ending them changes nothing but the
    /// cost. The one before the newest must stay, as it is the one that has moved on when the
    /// newest starts.
    /// </summary>
    protected static void Supersede(ref Tween before, ref Tween newest, Tween started)
    {
        before.Kill();
        before = newest;
        newest = started;
    }

    /// <summary>Drives the car along its own forward direction over a platform, once per physics step.</summary>
    protected void MoveInFree()
    {
        float dt = Time.FixedDeltaTime;
        if (freezing) BackMaterial();

        if (speedType && currendSpeed <= midSpeed) currendSpeed += acceleraty * dt;
        else if (!speedType && currendSpeed > 0f) currendSpeed -= drag * dt;
        currendSpeed = Math.Clamp(currendSpeed, 0f, Math.Max(0f, midSpeed));

        float v = currendSpeed - loadValue * carBricks.Count;
        if (v < 0f) v = 0f;
        // The horizontal part of the heading is used as it is: a car nosing up or down goes a
        // little slower over the ground, as the catalogue figures were tuned with.
        Vector3 f = Transform.Forward;
        velocity = v * new Vector3(f.X * dt, 0f, f.Z * dt);
        rigidbody.Velocity = velocity + Physics.Gravity * dt;
    }

    /// <summary>
    /// The motion of one physics step shared by every car: nothing while it may not move (frozen,
    /// spinning), the bridge motion on a bridge, free motion on a platform.
    /// </summary>
    protected void Drive()
    {
        if (!move) return;
        if (inBridge) MoveInBridge();
        else MoveInFree();
    }

    /// <summary>
    /// The car's per-frame step: a brick that left the stack list while still hanging on the
    /// collector goes, one per frame. The player's car runs it first in its own frame step.
    /// </summary>
    protected void TidyStack()
    {
        if (collector is null) return;
        int children = collector.ChildCount;
        if (children > carBricks.Count) ReleaseStackObject(collector.GetChild(children - 1).GameObject);
    }

    /// <summary>Something left on the collector goes: a stack brick back to the level's store, anything else destroyed.</summary>
    private static void ReleaseStackObject(GameObject go)
    {
        if (go.GetComponent<Brick>() is { } brick) brick.Release();
        else Destroy(go);
    }
}
