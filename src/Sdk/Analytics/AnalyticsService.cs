using Engine;
using Engine.Storage;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Sdk.Analytics;

/// <summary>
/// Desktop stand-in for the mobile analytics service: events are appended, with the time they
/// were sent, to an <c>analytics_events</c> table in the same database file as the saved
/// progress, one committed transaction each, and echoed as a debug log line. With no store on
/// disk the events are kept in memory for the run.
/// </summary>
public static class AnalyticsService
{
    public const string TableName = "analytics_events";
    private const int MemoryLimit = 10_000;

    private static readonly object Gate = new();
    private static readonly List<(DateTime Time, string Name)> InMemory = new();
    private static SqliteConnection? _connection;
    private static sqlite3_stmt? _insert;
    private static string? _path;
    private static string? _failedPath;

    /// <summary>Checks that events can be recorded. Runs on a worker thread; touches no game state.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        lock (Gate)
        {
            try
            {
                if (Connection() is null && Prefs.Store is { IsPersistent: true }) return DependencyStatus.UnavailableOther;
                return DependencyStatus.Available;
            }
            catch (SqliteException) { return DependencyStatus.UnavailableInvalid; }
        }
    });

    /// <summary>Records one event by name. Never throws: analytics must not disturb play.</summary>
    public static void LogEvent(string name)
    {
        var now = DateTime.UtcNow;
        lock (Gate)
        {
            Log.Info(LogLine(name));
            try
            {
                var insert = Insert();
                if (insert is null)
                {
                    if (InMemory.Count >= MemoryLimit) InMemory.RemoveAt(0);
                    InMemory.Add((now, name));
                    return;
                }
                // Straight through the prepared statement: the command layer makes a reader and
                // more for every run, and an early level sends one of these on every crash.
                var utf8 = NameBytes(name);
                int rc = raw.sqlite3_bind_text(insert, 1, utf8);
                if (rc == raw.SQLITE_OK) rc = raw.sqlite3_step(insert);
                raw.sqlite3_reset(insert);
                raw.sqlite3_clear_bindings(insert);
                if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, _connection!.Handle);
            }
            catch (SqliteException e)
            {
                if (_failedPath is null) Log.Warning($"Analytics: events cannot be written to {Prefs.Store?.FilePath} ({e.SqliteErrorCode}: {e.Message}); keeping them in memory.");
                _failedPath = Prefs.Store?.FilePath;
                CloseLocked();
                if (InMemory.Count >= MemoryLimit) InMemory.RemoveAt(0);
                InMemory.Add((now, name));
            }
        }
    }

    /// <summary>
    /// Readies an event that may be sent later (its log line, its bytes, the statement), recording
    /// nothing: a level that may send one mid-race readies it as it loads, so the first one sent then
    /// allocates nothing. Never throws.
    /// </summary>
    public static void Prepare(string name)
    {
        lock (Gate)
        {
            LogLine(name);
            NameBytes(name);
            try
            {
                // The statement is readied, and so are the calls that end each run of it: the first
                // of them makes something of its own (40 bytes) in the SQLite binding.
                if (Insert() is { } insert)
                {
                    raw.sqlite3_reset(insert);
                    raw.sqlite3_clear_bindings(insert);
                }
            }
            catch (SqliteException)
            {
                // The first event sent meets the same fault and keeps the events in memory.
            }
        }
    }

    /// <summary>The events recorded so far in this run's store (or in memory), oldest first.</summary>
    public static IReadOnlyList<(DateTime Time, string Name)> ReadAll()
    {
        lock (Gate)
        {
            var list = new List<(DateTime, string)>();
            if (Connection() is { } c)
            {
                using var q = c.CreateCommand();
                q.CommandText = $"SELECT time, name FROM {TableName} ORDER BY id";
                using var r = q.ExecuteReader();
                while (r.Read()) list.Add((DateTime.Parse(r.GetString(0), null, System.Globalization.DateTimeStyles.RoundtripKind), r.GetString(1)));
            }
            list.AddRange(InMemory);
            return list;
        }
    }

    /// <summary>Closes the file; the next event opens it again (for the store the run has then).</summary>
    public static void Close()
    {
        lock (Gate)
        {
            CloseLocked();
            InMemory.Clear();
            _failedPath = null;
        }
    }

    // The debug line of each event name sent so far: names come from a small fixed set.
    private static readonly Dictionary<string, string> LogLines = new();
    private const int LogLinesLimit = 256;

    private static string LogLine(string name)
    {
        if (LogLines.TryGetValue(name, out string? line)) return line;
        line = "Analytics: " + name;
        if (LogLines.Count < LogLinesLimit) LogLines[name] = line;
        return line;
    }

    // The UTF-8 form of each event name sent so far, for the statement's parameter.
    private static readonly Dictionary<string, byte[]> Names = new();

    private static byte[] NameBytes(string name)
    {
        if (Names.TryGetValue(name, out byte[]? bytes)) return bytes;
        bytes = System.Text.Encoding.UTF8.GetBytes(name);
        if (Names.Count < LogLinesLimit) Names[name] = bytes;
        return bytes;
    }

    private static sqlite3_stmt? Insert()
    {
        if (Connection() is null) return null;
        if (_insert is null)
        {
            // The time comes from SQLite's own clock, in the same round-trip form as the events kept
            // in memory: an event sent in a race formats no string.
            int rc = raw.sqlite3_prepare_v2(_connection!.Handle,
                $"INSERT INTO {TableName} (time, name) VALUES (strftime('%Y-%m-%dT%H:%M:%fZ', 'now'), ?1)", out var stmt);
            if (rc != raw.SQLITE_OK)
            {
                stmt?.Dispose();
                SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
            }
            _insert = stmt;
        }
        return _insert;
    }

    // Follows the preference store: a new run (or test) with another data folder gets its own table.
    private static SqliteConnection? Connection()
    {
        string? path = Prefs.Store is { IsPersistent: true } store ? store.FilePath : null;
        if (path != _path) CloseLocked();
        if (path is null || path == _failedPath) return null;
        if (_connection is not null) return _connection;

        _path = path;
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        c.Open();
        using (var setup = c.CreateCommand())
        {
            // Same durability as the saves: WAL with NORMAL sync loses nothing on a process kill.
            setup.CommandText = "PRAGMA busy_timeout = 1000; PRAGMA synchronous = NORMAL; " +
                $"CREATE TABLE IF NOT EXISTS {TableName} (id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, name TEXT NOT NULL)";
            setup.ExecuteNonQuery();
        }
        _connection = c;
        return c;
    }

    private static void CloseLocked()
    {
        _insert?.Dispose();
        _insert = null;
        _connection?.Dispose();
        _connection = null;
        _path = null;
    }
}
