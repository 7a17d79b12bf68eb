using System.Diagnostics;

namespace Game.Tests;

/// <summary>
/// Runs the built game in a process of its own, as a player starts it. Windowed runs go through
/// here so the window library never loads into the test process (the headless tests check that).
/// </summary>
internal static class GameProcess
{
    public static async Task<(int Code, string Out, string Err)> Run(string workingDirectory, IEnumerable<string> args,
        Action<IDictionary<string, string?>>? environment = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Game.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        environment?.Invoke(start.Environment);

        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        string stderr = await game.StandardError.ReadToEndAsync();
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
            await game.WaitForExitAsync(timeout.Token);
        return (game.ExitCode, await stdout, stderr);
    }
}
