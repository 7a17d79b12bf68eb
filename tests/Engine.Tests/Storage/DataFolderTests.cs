/*
 * Checks how a data folder is chosen and made ready for writing. One theory gives
 * DataFolders.TryPrepare folders that cannot be used and expects false with a one-line problem,
 * while a fact gives it a nested folder that does not exist yet and expects it created and empty.
 * The last theory needs no disk: it hands the environment values to DataFolders.ForLinux as
 * arguments and compares the path that comes back.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("a file in the way")]
    [InlineData("an empty name")]
    [InlineData("no name at all")]
    [InlineData("under /proc")]
    [InlineData("under /dev/null")]
    [InlineData("a 300-character name")]
    [InlineData("a NUL in the name")]
    [InlineData("a read-only parent")]
    [InlineData("a read-only folder")]
    public void Unusable_folder_is_reported_in_one_line_and_never_throws(string obstacle)
    {
        using var temp = new TempFolder();
        ReadOnlyPath? readOnly = null;
        string? folder = obstacle switch
        {
            "a file in the way" => temp.File("save"),
            "an empty name" => "",
            "no name at all" => null,
            "under /proc" => "/proc/brickspan-" + Guid.NewGuid().ToString("N"),
            "under /dev/null" => "/dev/null/x",
            "a 300-character name" => temp.File(new string('s', 300)),
            "a NUL in the name" => temp.File("sa\0ve"),
            "a read-only parent" => Path.Combine(temp.Path, "locked", "save"),
            "a read-only folder" => temp.File("locked"),
            _ => throw new ArgumentException(obstacle),
        };
        if (obstacle == "a file in the way") File.WriteAllText(folder!, "keep me");
        // Both read-only rows lock the same folder: one asks for "save" beneath it, the other for
        // the folder itself. It has to exist before it can be locked.
        if (obstacle.StartsWith("a read-only", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(temp.File("locked"));
            readOnly = new ReadOnlyPath(temp.File("locked"));
        }
        try
        {
            Assert.False(DataFolders.TryPrepare(folder, out string? full, out string? problem));
            Assert.Null(full);
            Assert.NotNull(problem);
            Assert.DoesNotContain('\n', problem);
            Assert.DoesNotContain('\0', problem);
            // The problem must quote the folder where that is possible. Null and empty leave
            // nothing to look for, a NUL is already ruled out by the assertion above, and the
            // limit of 100 counts the whole path, temp folder included.
            if (!string.IsNullOrEmpty(folder) && folder.Length < 100 && !folder.Contains('\0')) Assert.Contains(folder, problem);
        }
        finally
        {
            // Runs even when an assertion fails, and before the temp folder is searched and then
            // disposed.
            readOnly?.Dispose();
        }
        if (obstacle == "a file in the way") Assert.Equal("keep me", File.ReadAllText(folder!));
        // A refused folder must not keep a probe file, at whatever depth it was tried.
        Assert.Empty(Directory.GetFiles(temp.Path, ".write-check*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Usable_folder_is_created_and_left_empty()
    {
        using var temp = new TempFolder();
        string nested = Path.Combine(temp.Path, "a", "b");
        Assert.True(DataFolders.TryPrepare(nested, out string? full, out string? problem));
        Assert.Null(problem);
        Assert.Equal(nested, full);
        Assert.Empty(Directory.GetFileSystemEntries(nested));
    }

    [Theory]
    [InlineData("/data/xdg", "/home/ada", "/data/xdg/Bridges")]
    [InlineData(null, "/home/ada", "/home/ada/.local/share/Bridges")]
    [InlineData("", "/home/ada", "/home/ada/.local/share/Bridges")]
    [InlineData("relative/xdg", "/home/ada", "/home/ada/.local/share/Bridges")]
    [InlineData("/data/xdg", "", "/data/xdg/Bridges")]
    [InlineData(null, "", null)]
    [InlineData(null, null, null)]
    [InlineData("relative/xdg", "relative/home", null)]
    public void Linux_data_folder_follows_XDG_rules_and_needs_a_rooted_home(string? xdgDataHome, string? home, string? expected)
    {
        // The rows are written with '/', so both sides are brought to the platform's separator
        // before comparing. A null passes through ?. untouched, which keeps "no folder" distinct
        // from an empty path.
        Assert.Equal(expected?.Replace('/', Path.DirectorySeparatorChar),
            DataFolders.ForLinux("Bridges", xdgDataHome, home)?.Replace('/', Path.DirectorySeparatorChar));
    }
}
