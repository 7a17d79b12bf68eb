namespace Engine.Storage;

/// <summary>
/// A resource file exists but cannot be read as the asked type. The message names the file, the
/// place in it (a JSON path such as <c>$.cars[2].speed</c>, and the line) and the reason.
/// </summary>
public sealed class ResourceLoadException : Exception
{
    public ResourceLoadException(string filePath, string? jsonPath, long? line, string reason, Exception? inner = null)
        : base(Describe(filePath, jsonPath, line, reason), inner)
    {
        FilePath = filePath;
        JsonPath = jsonPath;
        Line = line;
        Reason = reason;
    }

    /// <summary>Full path of the file.</summary>
    public string FilePath { get; }

    /// <summary>Where in the document the reading stopped (<c>$</c> is the root), when known.</summary>
    public string? JsonPath { get; }

    /// <summary>1-based line of the error, when known.</summary>
    public long? Line { get; }

    /// <summary>What was wrong, without the location.</summary>
    public string Reason { get; }

    private static string Describe(string filePath, string? jsonPath, long? line, string reason)
    {
        string where = (jsonPath, line) switch
        {
            (not null, not null) => $" at {jsonPath} (line {line})",
            (not null, null) => $" at {jsonPath}",
            (null, not null) => $" at line {line}",
            _ => "",
        };
        return $"{filePath}{where}: {reason}";
    }
}
