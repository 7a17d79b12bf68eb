using System.Collections.Generic;
using Engine;
using Engine.Rendering;
using Engine.Storage;
using Tovaran;

/// <summary>
/// The level settings shared by every level (<c>Resources/SceneCreator.json</c>): the sky, the
/// pool of opponent names and the speed and pickup scales. The authoring members describe how
/// the level scenes were put together; the running game does not read them.
/// </summary>
public class SceneCreator : SingletonScriptObject<SceneCreator>
{
    public const int MaxSpeedPercent = 200;
    public const float MinBrickColliderScale = 1f;
    public const float MaxBrickColliderScale = 5f;

    public int maxCoinValue = 600;
    public int carCountOnStart;
    public int platformCount;
    public Template? lightObject;
    public Template? mainObject;
    public Template? finishObject;
    public Template? wallObject;
    /// <summary>Sky of every level, applied at level start.</summary>
    public Material? skybox;
    public List<PlatformEdit> platforms = new();
    public List<CarEdit> cars = new();
    /// <summary>Names for the opponents' labels; each level copies the pool and draws from the copy.</summary>
    public List<string> carNames = new();
    public int levelName;
    /// <summary>Player's car speed in percent of its catalogue speed.</summary>
    public int CarSpeedPercent = 100;
    /// <summary>Opponents' speed in percent of their catalogue speed.</summary>
    public int EnemySpeedPercent = 100;
    /// <summary>Scale of the cars' brick-pickup collider.</summary>
    public float sizeCollideScaleForBricks = 1;

    /// <summary>How a platform of a level was authored.</summary>
    public class PlatformEdit
    {
        public Template? platformObject;
        public Template? bridgeObject;
        public int bridgeCount;
        public int brickCountPerCar;
        public int brickCountForBridge;

        public int BridgeCount => bridgeCount;
        public int BrickCountPerCar => brickCountPerCar;
    }

    /// <summary>How a car of a level was authored.</summary>
    public class CarEdit
    {
        public GameColors color;
        public Template? carObject;
    }

    protected override void Validate(string file)
    {
        if (CarSpeedPercent is < 0 or > MaxSpeedPercent)
            throw new ResourceLoadException(file, "$.CarSpeedPercent", null, $"must be 0..{MaxSpeedPercent}, is {CarSpeedPercent}");
        if (EnemySpeedPercent is < 0 or > MaxSpeedPercent)
            throw new ResourceLoadException(file, "$.EnemySpeedPercent", null, $"must be 0..{MaxSpeedPercent}, is {EnemySpeedPercent}");
        if (!(sizeCollideScaleForBricks >= MinBrickColliderScale && sizeCollideScaleForBricks <= MaxBrickColliderScale))
            throw new ResourceLoadException(file, "$.sizeCollideScaleForBricks", null,
                $"must be {MinBrickColliderScale}..{MaxBrickColliderScale}, is {sizeCollideScaleForBricks}");
        for (int i = 0; i < carNames.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(carNames[i]))
                throw new ResourceLoadException(file, $"$.carNames[{i}]", null, "an opponent name must not be empty");
        }
        for (int i = 0; i < cars.Count; i++)
        {
            if (cars[i] is null)
                throw new ResourceLoadException(file, $"$.cars[{i}]", null, "a car entry is null");
            if (cars[i].color is < GameColors.None or > GameColors.Green)
                throw new ResourceLoadException(file, $"$.cars[{i}].color", null, $"is not a colour: {(int)cars[i].color}");
        }
        for (int i = 0; i < platforms.Count; i++)
        {
            if (platforms[i] is null)
                throw new ResourceLoadException(file, $"$.platforms[{i}]", null, "a platform entry is null");
        }
    }
}
