/*
 * Runs one component's physics hook at a time for the world's dispatch, which passes each target
 * from a snapshot; exceptions go to the runtime, so later targets still get their call.
 */
namespace Engine.Physics;

/// <summary>Calls the physics hooks of components; a failing hook is logged and delivery goes on.</summary>
internal static class PhysicsHooks
{
    public static void Trigger(Component c, Collider other, Hooks hook)
    {
        // An earlier handler may have destroyed this component after the snapshot was taken.
        if (c.IsDestroyed) return;
        // Read once, so Enter and Exit stay paired even if the hook changes the active probe.
        bool probe = AllocationProbe.Active is not null;
        if (probe) AllocationProbe.Enter(c.GetType(), null, AllocationProbe.HookName(hook));
        try
        {
            // Any value but TriggerEnter ends up as an exit.
            if (hook == Hooks.TriggerEnter) c.OnTriggerEnter(other);
            else c.OnTriggerExit(other);
        }
        catch (Exception e)
        {
            Runtime.ReportHookFailure(c, hook, e);
        }
        finally
        {
            if (probe) AllocationProbe.Exit();
        }
    }

    public static void CollisionEnter(Component c, Collision collision)
    {
        if (c.IsDestroyed) return;
        bool probe = AllocationProbe.Active is not null;
        if (probe) AllocationProbe.Enter(c.GetType(), null, "OnCollisionEnter");
        try
        {
            // The caller refills this same object for the other side, so its values last only for
            // the call.
            c.OnCollisionEnter(collision);
        }
        catch (Exception e)
        {
            Runtime.ReportHookFailure(c, Hooks.CollisionEnter, e);
        }
        finally
        {
            if (probe) AllocationProbe.Exit();
        }
    }
}
