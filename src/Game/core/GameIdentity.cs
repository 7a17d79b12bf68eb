using Engine.App;

/// <summary>The game's name and package identifier, handed to the engine before anything else runs.</summary>
public static class GameIdentity
{
    public const string ProductName = "Brickspan";
    public const string PackageId = "com.brickspan.game";
    public const string DataFolderName = "Brickspan";

    public static void Apply()
    {
        Application.ProductName = ProductName;
        Application.Identifier = PackageId;
    }
}
