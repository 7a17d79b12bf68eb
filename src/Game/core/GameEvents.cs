/// <summary>Type of the touch events (finger down, finger up, finger held or moved).</summary>
public delegate void TouchSystemHandler();

/// <summary>Type of the event raised when the player's car reaches the last platform.</summary>
public delegate void CarHasStopEventHandler();
