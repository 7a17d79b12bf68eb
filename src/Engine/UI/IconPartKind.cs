namespace Engine.UI;

/// <summary>The shapes an <see cref="Icon"/> is drawn from.</summary>
public enum IconPartKind { Disc, Ring, Star, Box, Triangle }
