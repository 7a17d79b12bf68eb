/// <summary>Kind of a power pick-up.</summary>
public enum PowerType
{
    Destroy = 0,
    NonDestroy = 1,
    Freeze = 2,
}
