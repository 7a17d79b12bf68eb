using System;

/// <summary>The level's event hub: tells the panels and the opponents that the player has crossed a bridge.</summary>
public class EventManager : SingletonScript<EventManager>
{
    /// <summary>Subscribers join in their start step and leave in their destruction step.</summary>
    public event Action? OnPlayerCompletedBridge;

    /// <summary>Called by the player's car once it stands on the next platform.</summary>
    public void PlayerCompletedBridge() => OnPlayerCompletedBridge?.Invoke();
}
