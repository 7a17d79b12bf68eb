using BenchmarkDotNet.Attributes;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Bench;

/// <summary>
/// Cost of one preference write (its own committed WAL transaction) and of a cached read.
/// Baseline: the same upsert through a prepared Microsoft.Data.Sqlite command with the same
/// pragmas, which is how the store would look without its raw statements.
/// Run: <c>dotnet run -c Release --project bench -- --filter '*StoreBenchmarks*'</c>
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private const int KeyCount = 256;

    private readonly string[] _keys = new string[KeyCount];
    // Twice as many texts as keys, so that each pass over the keys changes every value: SQLite
    // skips writing a row whose content is unchanged, which would measure an empty commit.
    private readonly string[] _texts = new string[KeyCount * 2];
    private string _folder = "";
    private PreferenceStore? _store;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteParameter? _key;
    private SqliteParameter? _value;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < KeyCount; i++) _keys[i] = "car" + i;
        for (int i = 0; i < _texts.Length; i++) _texts[i] = "player name " + i;
        _folder = Path.Combine(Path.GetTempPath(), "store-bench-" + Guid.NewGuid().ToString("N"));
        _store = new PreferenceStore(Path.Combine(_folder, "store"));
        for (int i = 0; i < KeyCount; i++) _store.SetInt(_keys[i], i);

        string baselineFolder = Path.Combine(_folder, "baseline");
        Directory.CreateDirectory(baselineFolder);
        _connection = new SqliteConnection($"Data Source={Path.Combine(baselineFolder, PreferenceStore.FileName)};Pooling=False");
        _connection.Open();
        using (var setup = _connection.CreateCommand())
        {
            setup.CommandText =
                "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; " +
                "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID";
            setup.ExecuteNonQuery();
        }
        _upsert = _connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs (key, kind, value) VALUES ($key, 0, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _value = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store?.Dispose();
        _upsert?.Dispose();
        _connection?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void AdoNetSetInt()
    {
        int i = _next++ & (KeyCount - 1);
        _key!.Value = _keys[i];
        _value!.Value = _next;
        _upsert!.ExecuteNonQuery();
    }

    [Benchmark]
    public void SetInt()
    {
        int i = _next++ & (KeyCount - 1);
        _store!.SetInt(_keys[i], _next);
    }

    [Benchmark]
    public void SetString()
    {
        int n = _next++;
        _store!.SetString(_keys[n & (KeyCount - 1)], _texts[n & (_texts.Length - 1)]);
    }

    [Benchmark]
    public int GetInt() => _store!.GetInt(_keys[_next++ & (KeyCount - 1)]);
}
