using Engine;

/// <summary>A power pick-up: a car that touches it passes its own transform.</summary>
public interface IPower
{
    void UsePower(Transform transform);
}
