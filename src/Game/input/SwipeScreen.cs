using Engine;

/// <summary>The swipe hint at the start of a level: hides at the first touch or after 5.5 s.</summary>
public class SwipeScreen : Component
{
    protected override void Start()
    {
        Invoke(DeActive, 5.5f);
        TouchSystem.TouchDowned += TouchSystem_TouchDowned;
    }

    protected override void OnDestroy() => TouchSystem.TouchDowned -= TouchSystem_TouchDowned;

    private void TouchSystem_TouchDowned() => DeActive();

    private void DeActive() => GameObject.SetActive(false);
}
