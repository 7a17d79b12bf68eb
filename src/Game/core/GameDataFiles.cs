using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Storage;

/// <summary>
/// The reading code of the game's data files, written by the JSON source generator at build time,
/// so the first read of each kind of file does not build it by reflection (150 ms for the car
/// catalogue, 50 ms for the ad settings on a warm-up thread before the main menu could open).
/// The files are read by the same rules either way: the options and converters are those of
/// <see cref="Resources"/>, which hands them to this context; the options here only match them,
/// for anyone using the context on its own.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    AllowTrailingCommas = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    PropertyNameCaseInsensitive = false,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    AllowDuplicateProperties = false)]
[JsonSerializable(typeof(CarComplete))]
[JsonSerializable(typeof(Tovaran.MoAdsSetting))]
[JsonSerializable(typeof(SceneCreator))]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class GameDataFiles : JsonSerializerContext
{
    private static volatile bool _used;

    /// <summary>Makes <see cref="Resources"/> read the game's data files with this context; cheap to call again.</summary>
    public static void Use()
    {
        if (_used) return;
        Resources.AddTypeInfo(Default);
        _used = true;
    }
}
