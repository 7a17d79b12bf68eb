using Engine;

/// <summary>Removes a short-lived effect object after <see cref="time"/> seconds.</summary>
public class AutoDestroyTime : Component
{
    public float time = 3f;

    protected override void Start() => Destroy(GameObject, time);
}
