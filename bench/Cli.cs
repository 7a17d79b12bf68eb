namespace Bench;

/// <summary>The benches' shared command-line reading and their one way of taking a percentile.</summary>
internal static class Cli
{
    /// <summary>The positive whole number after <paramref name="name"/>, or <paramref name="fallback"/>.</summary>
    public static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : fallback;
    }

    /// <summary>The word after <paramref name="name"/>, or null when the option is not given.</summary>
    public static string? Str(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The smallest value that at least <paramref name="q"/> of the values do not exceed.</summary>
    public static double Percentile(List<double> xs, double q)
    {
        if (xs.Count == 0) return 0;
        var a = xs.ToArray();
        Array.Sort(a);
        return a[Math.Clamp((int)Math.Ceiling(q * a.Length) - 1, 0, a.Length - 1)];
    }
}
