/// <summary>
/// Colour of a car, a brick or a bridge tile. The four real colours index every per-colour array
/// (brick materials, paint textures, colour buttons) and are stored as numbers in data files, so
/// the values are fixed. <see cref="None"/> marks a hidden grid slot and a grey knocked-off brick.
/// </summary>
public enum GameColors
{
    None = -1,
    Blue = 0,
    Red = 1,
    Yellow = 2,
    Green = 3,
}
