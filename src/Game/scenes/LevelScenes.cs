using System.Globalization;
using Engine;

/// <summary>The level scenes "0".."N-1": each is built from its level file by the one level builder.</summary>
public static class LevelScenes
{
    /// <summary>Adds the level scenes to the build list, first, in level order.</summary>
    public static void AddTo(BuildList build)
    {
        for (int i = 0; i < LevelFile.LevelCount; i++)
        {
            int index = i;
            build.Add(index.ToString(CultureInfo.InvariantCulture), () => LevelBuilder.Build(index));
        }
    }
}
