using System.Diagnostics;
using System.Globalization;
using Engine.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Engine.Tests.Storage;

/// <summary>
/// Kills a writing process (tests/StoreWriter) with SIGKILL and checks that every write it had
/// acknowledged is in the store afterwards, round after round in the same store.
/// </summary>
public sealed class StoreKillTests(ITestOutputHelper output)
{
    private const int Rounds = 3;
    private const int AcksBeforeKill = 500;

    [Fact]
    public async Task Killed_writer_loses_no_acknowledged_write()
    {
        using var folder = new TempFolder();
        var acknowledged = new List<(string Prefix, int Index)>();

        for (int round = 0; round < Rounds; round++)
        {
            string prefix = "r" + round + ".";
            List<int> acks = await RunWriterUntilKilled(folder.Path, prefix);
            foreach (int i in acks)
                acknowledged.Add((prefix, i));
            output.WriteLine($"round {round}: killed after {acks.Count} acknowledged writes");

            // The store is the first to open the killed writer's journal, so its recovery is what is tested.
            using var store = new PreferenceStore(folder.Path);
            Assert.True(store.IsPersistent);
            Assert.Null(store.MovedAsidePath);
            foreach (var (p, i) in acknowledged)
            {
                Assert.Equal(i, store.GetInt(p + "k" + i));
                Assert.Equal("value " + i, store.GetString(p + "s" + i));
            }
            Assert.Equal("ok", IntegrityCheck(folder.File(PreferenceStore.FileName)));
        }
    }

    /// <summary>Starts the writer, kills it once enough writes are acknowledged, returns every acknowledged index.</summary>
    private static async Task<List<int>> RunWriterUntilKilled(string folder, string prefix)
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "StoreWriter.dll");
        Assert.True(File.Exists(writer), "missing " + writer);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(prefix);

        using var child = Process.Start(start)!;
        var errors = new System.Text.StringBuilder();
        child.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        child.BeginErrorReadLine();

        var acks = new List<int>();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            while (acks.Count < AcksBeforeKill)
            {
                string? line = await child.StandardOutput.ReadLineAsync(timeout.Token);
                if (line is null) break;
                if (TryParseAck(line, out int i)) acks.Add(i);
            }
        }
        finally
        {
            // Process.Kill is SIGKILL on Unix: no managed code of the writer runs after it.
            child.Kill();
            child.WaitForExit();
        }
        string stderr;
        lock (errors) stderr = errors.ToString();
        Assert.True(acks.Count >= AcksBeforeKill, $"writer stopped after {acks.Count} writes, exit code {child.ExitCode}: {stderr}");

        // Acks still in the pipe were printed after their writes returned, so they count too;
        // only a last line cut off without its newline is left out.
        string rest = await child.StandardOutput.ReadToEndAsync();
        string[] lines = rest.Split('\n');
        for (int n = 0; n < lines.Length - 1; n++)
        {
            if (TryParseAck(lines[n], out int i)) acks.Add(i);
        }
        return acks;
    }

    private static bool TryParseAck(string line, out int index)
    {
        index = 0;
        return line.StartsWith("ack ", StringComparison.Ordinal)
            && int.TryParse(line.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    private static string IntegrityCheck(string file)
    {
        using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return (string)command.ExecuteScalar()!;
    }
}
