using Engine;

/// <summary>The running level's hub: its platforms in crossing order.</summary>
public class LevelManager : Component
{
    /// <summary>The running level's manager, set on creation.</summary>
    public static LevelManager? instance;

    /// <summary>The level's platforms in crossing order, first platform first.</summary>
    public List<Platform> platforms = new();

    protected override void Awake() => instance = this;
}
