/*
 * Starts the game in a child process with a data folder it cannot use, given by option or derived
 * from HOME, and expects a normal exit with one warning line. Each run starts in its own temporary
 * folder, which is then searched for stray files.
 */
namespace Game.Tests;

/// <summary>Runs the built game as a player would, with a data folder it cannot use.</summary>
public class DataFolderFallbackTests
{
    [Theory]
    [InlineData("--data-dir", "a file")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "/proc/brickspan-test")]
    [InlineData("--data-dir", "/dev/null/x")]
    [InlineData("--data-dir", "a 300-character name")]
    [InlineData("HOME", "/proc/brickspan-test")]
    [InlineData("HOME", "/dev/null")]
    public async Task Game_runs_from_memory_with_one_line_and_exit_code_0(string where, string value)
    {
        string temp = Path.Combine(Path.GetTempPath(), "fallback-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        try
        {
            // Some rows hold a label, since the real path depends on the temporary folder made
            // above.
            if (value == "a file")
            {
                value = Path.Combine(temp, "save");
                File.WriteAllText(value, "keep me");
            }
            else if (value == "a 300-character name")
            {
                // Common file systems limit a name to 255 bytes, so this one cannot be created.
                value = Path.Combine(temp, new string('s', 300));
            }
            var args = new List<string> { "--headless", "--frames", "30" };
            if (where != "HOME") args.AddRange(["--data-dir", value]);
            var (code, _, stderr) = await GameProcess.Run(temp, args, env =>
            {
                // Would otherwise take precedence over HOME.
                env.Remove("XDG_DATA_HOME");
                if (where == "HOME") env["HOME"] = value;
            });

            Assert.Equal(0, code);
            string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("progress will not be kept", line);
            // Looks for stack trace text, after removing the ordinary wording "at the", which
            // would match too.
            Assert.DoesNotContain(" at ", line.Replace(" at the ", ""));
            if (where == "HOME") Assert.Contains(value, line);
            // Nothing lands in the folder the game was started from instead.
            Assert.All(Directory.GetFileSystemEntries(temp), e => Assert.True(e.EndsWith("save", StringComparison.Ordinal), e));
        }
        finally
        {
            Directory.Delete(temp, true);
        }
    }
}
