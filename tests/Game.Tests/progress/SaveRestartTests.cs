/*
 * Proves that saved progress survives the end of a process. The test starts the SaveProbe program
 * in read and write modes on a shared temporary folder, parses the key=value lines it prints, and
 * compares them with the two expected tables. It then opens the same folder in its own process
 * through Prefs.
 */
using System.Diagnostics;
using Engine.Storage;

namespace Game.Tests.progress;

/// <summary>Saved progress written by one process is what the next process reads (tests/SaveProbe is the other process).</summary>
public class SaveRestartTests
{
    /// <summary>
    /// The values are the text of what the properties return, not the raw store: sound is "False"
    /// here although the key holds 1 when sound is off.
    /// </summary>
    private static readonly Dictionary<string, string> Written = new()
    {
        ["coin"] = "1234", ["firstOpen"] = "False", ["name"] = "Ada Lovelace", ["yourCar"] = "7", ["level"] = "12",
        ["car3"] = "True", ["cars4"] = "True", ["sound"] = "False", ["vibrate"] = "False", ["freeze"] = "False",
        ["rate"] = "True", ["color"] = "2",
    };

    private static readonly Dictionary<string, string> Fresh = new()
    {
        ["coin"] = "250", ["firstOpen"] = "True", ["name"] = "NEW PLAYER", ["yourCar"] = "0", ["level"] = "0",
        ["car3"] = "False", ["cars4"] = "False", ["sound"] = "True", ["vibrate"] = "True", ["freeze"] = "True",
        ["rate"] = "False", ["color"] = "0",
    };

    [Fact]
    public void Progress_written_in_one_process_is_read_back_in_the_next()
    {
        string folder = Path.Combine(Path.GetTempPath(), "game-saves-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder has only been named so far, so this run covers reading with no save
            // present.
            Assert.Equal(Fresh, Read(folder));

            Probe("write", folder);
            Assert.Equal(Written, Read(folder));
            // And a third process, reading once more, still agrees: reading changed nothing.
            Assert.Equal(Written, Read(folder));

            // The game's own process sees the same through the same gateway.
            Prefs.Open(folder);
            // The store is closed in the inner finally, before the outer one deletes the folder
            // under it.
            try
            {
                Assert.Equal(1234, Prefbs.CoinCount);
                Assert.Equal("Ada Lovelace", Prefbs.PlayerName);
                Assert.True(Prefbs.isOpenedCar(3));
                Assert.False(Prefbs.IsOnSound);
            }
            finally { Prefs.Close(); }
        }
        finally
        {
            // A file still in use must not turn a finished test into a failure, so an IOException
            // during cleanup is ignored.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static Dictionary<string, string> Read(string folder)
    {
        var values = new Dictionary<string, string>();
        // Trimming also removes the carriage return that Windows line ends leave behind.
        foreach (string line in Probe("read", folder).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Splits at the first equals sign, so a value may contain another; a line without one
            // throws.
            int eq = line.IndexOf('=');
            values[line[..eq]] = line[(eq + 1)..];
        }
        return values;
    }

    private static string Probe(string mode, string folder)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "SaveProbe.dll");
        Assert.True(File.Exists(probe), "missing " + probe);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(folder);
        using var child = Process.Start(start)!;
        // Standard error is drained in the background, because a child blocked on a full error
        // pipe would never finish the output read below.
        var stderr = child.StandardError.ReadToEndAsync();
        string stdout = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(30_000), "probe did not finish");
        Assert.True(child.ExitCode == 0, $"probe {mode} exited with {child.ExitCode}: {stderr.Result}");
        return stdout;
    }
}
