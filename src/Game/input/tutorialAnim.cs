using Engine;

/// <summary>A hint that pauses the game a moment after the level starts, until the first touch.</summary>
public class tutorialAnim : Component
{
    protected override void Start()
    {
        // Both in game time: once the pause begins the 4 s never run out, so the touch ends it.
        Invoke(StopAWhileTime, 0.04f);
        Invoke(DeActive, 4f);
        TouchSystem.TouchDowned += TouchSystem_TouchDowned;
    }

    protected override void OnDestroy() => TouchSystem.TouchDowned -= TouchSystem_TouchDowned;

    private void TouchSystem_TouchDowned() => DeActive();

    private void StopAWhileTime() => Time.TimeScale = 0f;

    private void DeActive()
    {
        GameObject.SetActive(false);
        Time.TimeScale = 1f;
    }
}
