namespace Engine.Physics;

/// <summary>Calls the physics hooks of components; a failing hook is logged and delivery goes on.</summary>
internal static class PhysicsHooks
{
    public static void Trigger(Component c, Collider other, Hooks hook)
    {
        if (c.IsDestroyed) return;
        try
        {
            if (hook == Hooks.TriggerEnter) c.OnTriggerEnter(other);
            else c.OnTriggerExit(other);
        }
        catch (Exception e)
        {
            Runtime.ReportHookFailure(c, hook, e);
        }
    }

    public static void CollisionEnter(Component c, Collision collision)
    {
        if (c.IsDestroyed) return;
        try
        {
            c.OnCollisionEnter(collision);
        }
        catch (Exception e)
        {
            Runtime.ReportHookFailure(c, Hooks.CollisionEnter, e);
        }
    }
}
