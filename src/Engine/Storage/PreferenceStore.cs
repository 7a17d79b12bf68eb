using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine.Storage;

/// <summary>
/// The game's key/value preference store: named 32-bit integers and strings in one SQLite file
/// (<see cref="FileName"/>) inside a data folder.
/// <para>
/// A key holds one value of one kind: setting a string on an integer key replaces the integer, and
/// reading a key as the other kind gives the default, as does reading a missing key (0 and "").
/// </para>
/// <para>
/// Reads are served from an in-memory copy loaded at open. Every write goes to the file at once as
/// its own committed transaction (WAL journal, <c>synchronous=NORMAL</c>), so a killed process loses
/// nothing that a write call had returned from. <see cref="Dispose"/> checkpoints the journal into
/// the main file.
/// </para>
/// <para>
/// No member throws. A corrupt store (not a database, truncated, failing <c>quick_check</c>, tables
/// of another layout) is renamed to <c>prefs.db.corrupt-yyyyMMdd-HHmmss</c> together with its
/// <c>-wal</c>/<c>-shm</c> files and a fresh one is started, with one warning line. A store that
/// cannot be opened at all (no permission, locked, disk full) is left untouched and the game runs
/// from memory for the session (<see cref="IsPersistent"/> is false), with one error line. A write
/// that fails logs an error; the in-memory copy keeps the value for the rest of the session.
/// </para>
/// <para>
/// Meant for the main thread; calls from other threads are serialised by a lock.
/// </para>
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";

    private const int KindInt = 0;
    private const int KindString = 1;

    private const string SchemaSql =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID";
    // coalesce: an empty span is bound as NULL, yet "" is a valid key and a valid value.
    private const string UpsertSql =
        "INSERT INTO prefs (key, kind, value) VALUES (coalesce(?1, ''), ?2, coalesce(?3, '')) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
    private const string DeleteSql = "DELETE FROM prefs WHERE key = coalesce(?1, '')";
    private const string DeleteAllSql = "DELETE FROM prefs";
    private const string LoadSql = "SELECT key, kind, value FROM prefs";

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;
    // Written through the raw statements, not SqliteCommand: binding an int or a span there
    // allocates nothing, while the ADO.NET path boxes the value and copies the strings.
    private sqlite3_stmt? _upsert;
    private sqlite3_stmt? _delete;
    private sqlite3_stmt? _deleteAll;
    private bool _disposed;

    /// <summary>Opens (or creates) <c>prefs.db</c> in <paramref name="folder"/>, creating the folder if needed.</summary>
    public PreferenceStore(string folder)
    {
        try
        {
            FilePath = Path.GetFullPath(Path.Combine(string.IsNullOrEmpty(folder) ? "." : folder, FileName));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            FilePath = FileName;
            Log.Error($"Preferences: bad data folder '{folder}' ({e.Message}); settings will not be kept after this session.");
            return;
        }
        Open();
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be opened and values live only in memory for this session.</summary>
    public bool IsPersistent
    {
        get { lock (_gate) return _connection != null; }
    }

    /// <summary>Set when a corrupt store was moved aside at open: the full path it was moved to.</summary>
    public string? MovedAsidePath { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (key is null) return defaultValue;
        lock (_gate)
            return _cache.TryGetValue(key, out Entry e) && e.Text is null ? e.Int : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (key is null) return defaultValue;
        lock (_gate)
            return _cache.TryGetValue(key, out Entry e) && e.Text is not null ? e.Text : defaultValue;
    }

    public bool HasKey(string key)
    {
        if (key is null) return false;
        lock (_gate)
            return _cache.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        if (!IsUsable(key, "set")) return;
        lock (_gate)
        {
            if (IsClosed(key, "set")) return;
            _cache[key] = new Entry(value, null);
            if (_connection is null) return;
            var s = _upsert!;
            int rc = raw.sqlite3_bind_text16(s, 1, key.AsSpan());
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_int(s, 2, KindInt);
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_int(s, 3, value);
            Run(s, rc, "set", key);
        }
    }

    public void SetString(string key, string value)
    {
        if (!IsUsable(key, "set")) return;
        value ??= "";
        lock (_gate)
        {
            if (IsClosed(key, "set")) return;
            _cache[key] = new Entry(0, value);
            if (_connection is null) return;
            var s = _upsert!;
            int rc = raw.sqlite3_bind_text16(s, 1, key.AsSpan());
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_int(s, 2, KindString);
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_text16(s, 3, value.AsSpan());
            Run(s, rc, "set", key);
        }
    }

    public void DeleteKey(string key)
    {
        if (!IsUsable(key, "delete")) return;
        lock (_gate)
        {
            if (IsClosed(key, "delete")) return;
            _cache.Remove(key);
            if (_connection is null) return;
            var s = _delete!;
            Run(s, raw.sqlite3_bind_text16(s, 1, key.AsSpan()), "delete", key);
        }
    }

    /// <summary>Deletes every key, in one transaction.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            if (IsClosed("*", "delete")) return;
            _cache.Clear();
            if (_connection is null) return;
            Run(_deleteAll!, raw.SQLITE_OK, "delete", "*");
        }
    }

    /// <summary>Checkpoints the journal into the main file and closes it. Later reads still see the last values; later writes are refused with an error line.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (_connection is null) return;
            try
            {
                Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
            catch (SqliteException e)
            {
                // Nothing is lost: the journal is replayed at the next open.
                Log.Warning($"Preferences: checkpoint of {FilePath} failed at close: {e.Message}");
            }
            Close();
        }
    }

    private static bool IsUsable(string key, string what)
    {
        if (key is not null) return true;
        Log.Error($"Preferences: cannot {what} a null key.");
        return false;
    }

    // Without a connection but not disposed, the session runs from memory (reported once at open)
    // and writes still land in the cache; after Dispose they are refused.
    private bool IsClosed(string key, string what)
    {
        if (!_disposed) return false;
        Log.Error($"Preferences: cannot {what} '{key}': the store {FilePath} is closed.");
        return true;
    }

    private void Run(sqlite3_stmt statement, int rc, string what, string key)
    {
        if (rc == raw.SQLITE_OK) rc = raw.sqlite3_step(statement);
        string? error = rc == raw.SQLITE_DONE ? null : raw.sqlite3_errmsg(_connection!.Handle).utf8_to_string();
        raw.sqlite3_reset(statement);
        if (error is not null)
            Log.Error($"Preferences: cannot {what} '{key}' in {FilePath}: {error} (code {rc}); the value lives in memory only.");
    }

    private void Open()
    {
        string? reason = TryOpen(out bool corrupt);
        if (reason is null) return;
        if (!corrupt)
        {
            Log.Error($"Preferences: cannot open {FilePath} ({reason}); settings will not be kept after this session.");
            return;
        }
        string? aside = MoveAside(out string? moveError);
        if (aside is null)
        {
            Log.Error($"Preferences: {FilePath} is corrupt ({reason}) and cannot be moved aside ({moveError}); settings will not be kept after this session.");
            return;
        }
        MovedAsidePath = aside;
        string? again = TryOpen(out _);
        if (again is null)
            Log.Warning($"Preferences: {FilePath} is corrupt ({reason}); moved it aside to {Path.GetFileName(aside)} and started a fresh store.");
        else
            Log.Error($"Preferences: {FilePath} is corrupt ({reason}) and was moved aside to {Path.GetFileName(aside)}, but a fresh store cannot be opened ({again}); settings will not be kept after this session.");
    }

    /// <summary>Opens the file, checks it and loads the cache. Returns null on success, else the reason; <paramref name="corrupt"/> tells whether the file itself is bad.</summary>
    private string? TryOpen(out bool corrupt)
    {
        string? reason;
        try
        {
            reason = OpenChecked(out corrupt);
        }
        catch (SqliteException e)
        {
            corrupt = e.SqliteErrorCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;
            reason = e.Message.TrimEnd('.');
        }
        catch (Exception e)
        {
            // Anything else (I/O, permissions, a native load failure) must not reach the game either.
            corrupt = false;
            reason = e.Message;
        }
        if (reason is not null) Close();
        return reason;
    }

    private string? OpenChecked(out bool corrupt)
    {
        corrupt = false;
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose.
            Pooling = false,
            // Seconds Microsoft.Data.Sqlite keeps retrying a busy statement at open (its default is 30).
            DefaultTimeout = 1,
        }.ToString());
        _connection.Open();
        // Another running copy of the game may hold the write lock for a moment.
        Execute(_connection, "PRAGMA busy_timeout = 1000");
        // synchronous is per connection, not stored in the file. NORMAL in WAL mode syncs at
        // checkpoints only: a process kill loses nothing, a power cut may lose the last writes.
        Execute(_connection, "PRAGMA synchronous = NORMAL");

        // Judge the file before writing to it, so that a file moved aside is kept as it was found.
        string check = Scalar(_connection, "PRAGMA quick_check");
        if (check != "ok")
        {
            corrupt = true;
            return "quick_check: " + FirstFinding(check);
        }
        bool existing = Scalar(_connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'") != "0";
        if (existing)
        {
            string? layout = PrepareStatements(_connection.Handle!);
            if (layout is not null)
            {
                // A prefs table of another shape: not ours to repair.
                corrupt = true;
                return "unexpected table layout: " + layout;
            }
        }

        string journal = Scalar(_connection, "PRAGMA journal_mode = WAL");
        if (journal != "wal")
            Log.Warning($"Preferences: {FilePath} cannot use a WAL journal (journal mode '{journal}'); writes stay durable but slower.");
        if (!existing)
        {
            Execute(_connection, SchemaSql);
            string? failed = PrepareStatements(_connection.Handle!);
            if (failed is not null)
                return failed;
        }
        LoadCache(_connection);
        return null;
    }

    private string? PrepareStatements(sqlite3 db) =>
        Prepare(db, UpsertSql, out _upsert) ?? Prepare(db, DeleteSql, out _delete) ?? Prepare(db, DeleteAllSql, out _deleteAll);

    private static string? Prepare(sqlite3 db, string sql, out sqlite3_stmt? statement)
    {
        int rc = raw.sqlite3_prepare_v3(db, sql, raw.SQLITE_PREPARE_PERSISTENT, out sqlite3_stmt s);
        if (rc == raw.SQLITE_OK)
        {
            statement = s;
            return null;
        }
        string message = raw.sqlite3_errmsg(db).utf8_to_string();
        s?.Dispose();
        statement = null;
        return message;
    }

    private void LoadCache(SqliteConnection connection)
    {
        _cache.Clear();
        using var command = connection.CreateCommand();
        command.CommandText = LoadSql;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            if (kind == KindInt)
                _cache[key] = new Entry(unchecked((int)reader.GetInt64(2)), null);
            else if (kind == KindString)
                _cache[key] = new Entry(0, reader.GetString(2));
            // Rows of a kind this version does not know are left in the file untouched.
        }
    }

    private string? MoveAside(out string? error)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
            aside = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside);
            // The journal must go with it: a fresh file next to the old journal would replay it.
            foreach (string suffix in JournalSuffixes)
            {
                if (File.Exists(FilePath + suffix))
                    File.Move(FilePath + suffix, aside + suffix);
            }
            error = null;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    private static readonly string[] JournalSuffixes = ["-wal", "-shm"];

    private void Close()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _connection?.Dispose();
        _connection = null;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>The first finding of a quick_check report, past its "*** in database main ***" heading.</summary>
    private static string FirstFinding(string report)
    {
        foreach (string line in report.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!line.StartsWith("***", StringComparison.Ordinal)) return line;
        }
        return report;
    }

    /// <summary>A cached value: a string when <see cref="Text"/> is set, else the integer.</summary>
    private readonly struct Entry(int value, string? text)
    {
        public readonly int Int = value;
        public readonly string? Text = text;
    }
}
