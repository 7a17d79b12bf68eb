/*
 * Checks how PreferenceStore opens a folder whose prefs.db is damaged or cannot be opened. A
 * corrupt store is renamed with its journal, logged as one warning and replaced by an empty store
 * on disk; an unopenable one is left in place, logged as one error and replaced by values held in
 * memory. Damage prepares each corrupt case, mostly by spoiling a store written by
 * WriteHealthyStore or by running SQL on the file. The damage is done and its bytes are read
 * before the log capture and the tested store start, so both the comparison and the line count
 * concern that opening alone.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>
/// xUnit does not run test classes of one collection in parallel with each other, which matters
/// here because the tests count log lines.
/// </summary>
[Collection(SerialLogCollection.Name)]
public sealed class CorruptStoreTests
{
    [Theory]
    [InlineData("truncated to half")]
    [InlineData("truncated inside the header")]
    [InlineData("text, with a garbage journal")]
    [InlineData("random bytes")]
    [InlineData("a zeroed page")]
    [InlineData("a prefs table of another layout")]
    [InlineData("a zeroed page, with a valid journal")]
    [InlineData("a prefs view")]
    [InlineData("a prefs table with a trigger")]
    [InlineData("a prefs table with an extra column")]
    [InlineData("a virtual prefs table")]
    public void Corrupt_store_is_moved_aside_and_replaced_by_a_fresh_one(string damage)
    {
        using var folder = new TempFolder();
        string file = folder.File(PreferenceStore.FileName);
        byte[]? badJournal = Damage(folder, damage);
        byte[] badFile = File.ReadAllBytes(file);

        using var log = new LogCapture(folder.Path);
        using (var store = new PreferenceStore(folder.Path))
        {
            Assert.True(store.IsPersistent);
            // The healthy store held key0, so its absence shows that the new store starts empty
            // instead of keeping what was still readable.
            Assert.False(store.HasKey("key0"));

            string aside = Assert.IsType<string>(store.MovedAsidePath);
            Assert.Matches(new Regex(@"prefs\.db\.corrupt-\d{8}-\d{6}$"), aside);
            Assert.Equal(folder.Path, Path.GetDirectoryName(aside));
            // Byte for byte as found: nothing may replay the journal into the file on the way aside.
            Assert.Equal(badFile, File.ReadAllBytes(aside));
            // SQLite finds a journal by the database name plus -wal, so the journal has to take
            // the new name too for the pair to stay together.
            if (badJournal is not null)
                Assert.Equal(badJournal, File.ReadAllBytes(aside + "-wal"));
            // The new store may have a -wal file of its own; the check fails only if that file
            // holds the old journal's bytes.
            Assert.False(File.Exists(file + "-wal") && badJournal is not null && File.ReadAllBytes(file + "-wal").AsSpan().SequenceEqual(badJournal));

            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains(file, line.Line);
            Assert.Contains(Path.GetFileName(aside), line.Line);
            Assert.Matches(new Regex(@"corrupt \(.+\)"), line.Line);

            store.SetInt("coin", 700);
        }

        // Opening again shows that the replacement really reached the disk and is not itself taken
        // for corrupt. The log still has its single line afterwards.
        using (var reopened = new PreferenceStore(folder.Path))
        {
            Assert.Equal(700, reopened.GetInt("coin"));
            Assert.Null(reopened.MovedAsidePath);
        }
        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData("data folder is a file")]
    [InlineData("prefs.db is a folder")]
    public void Unopenable_store_runs_from_memory_and_leaves_the_file_alone(string obstacle)
    {
        using var folder = new TempFolder();
        string dataFolder = folder.Path;
        // Either no folder can be made because a file has its name, or SQLite is asked to open a
        // directory as a database.
        if (obstacle == "data folder is a file")
        {
            dataFolder = folder.File("not-a-folder");
            File.WriteAllText(dataFolder, "keep me");
        }
        else
        {
            Directory.CreateDirectory(folder.File(PreferenceStore.FileName));
        }

        using var log = new LogCapture(folder.Path);
        using (var store = new PreferenceStore(dataFolder))
        {
            Assert.False(store.IsPersistent);
            Assert.Null(store.MovedAsidePath);
            store.SetInt("coin", 5);
            store.SetString("name", "Ada");
            Assert.Equal(5, store.GetInt("coin"));
            Assert.Equal("Ada", store.GetString("name"));
        }

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        // Failing to open is not treated as corruption, so nothing may be renamed.
        Assert.Empty(Directory.GetFiles(folder.Path, "*corrupt*"));
        if (obstacle == "data folder is a file")
            Assert.Equal("keep me", File.ReadAllText(dataFolder));
        else
            Assert.True(Directory.Exists(folder.File(PreferenceStore.FileName)));
    }

    /// <summary>Leaves a damaged prefs.db in the folder; returns the bytes of a damaged -wal file if it wrote one.</summary>
    private static byte[]? Damage(TempFolder folder, string damage)
    {
        string file = folder.File(PreferenceStore.FileName);
        switch (damage)
        {
            case "truncated to half":
                WriteHealthyStore(folder);
                Truncate(file, new FileInfo(file).Length / 2);
                return null;
            case "truncated inside the header":
                WriteHealthyStore(folder);
                // The SQLite header is 100 bytes long, so 50 cuts it in the middle.
                Truncate(file, 50);
                return null;
            case "text, with a garbage journal":
                // This makes 6900 bytes, more than a 4096-byte page, without the signature that
                // starts a SQLite file.
                File.WriteAllText(file, string.Concat(Enumerable.Repeat("this is not a database\n", 300)));
                byte[] journal = Encoding.ASCII.GetBytes("neither is this");
                File.WriteAllBytes(file + "-wal", journal);
                return journal;
            case "random bytes":
                var bytes = new byte[16384];
                Rng.Seed(7);
                for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Rng.NextUInt();
                File.WriteAllBytes(file, bytes);
                return null;
            case "a zeroed page":
                WriteHealthyStore(folder);
                using (var stream = new FileStream(file, FileMode.Open))
                {
                    // With 4096-byte pages this blanks the third one, bytes 8192 to 12287. The
                    // header stays intact, so the damage shows only when later pages are read.
                    stream.Position = 4096 * 2;
                    stream.Write(new byte[4096]);
                }
                return null;
            case "a prefs table of another layout":
                // The file is a sound database; only the columns are wrong, so a check of its
                // pages alone would accept it.
                Sql(file, "CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('coin', x'00')");
                return null;
            case "a zeroed page, with a valid journal":
            {
                // The last changes sit in the -wal file, as after a killed session; a page they do
                // not touch is damaged in the main file.
                WriteHealthyStore(folder);
                // Without the flag, closing the last connection would copy the journal into the
                // main file and delete it, leaving no -wal file to read below.
                Sql(file, "PRAGMA journal_mode = WAL; UPDATE prefs SET value = 'changed' WHERE key = 'key0'", checkpointAtClose: false);
                using (var stream = new FileStream(file, FileMode.Open))
                {
                    stream.Position = stream.Length - 4096;
                    stream.Write(new byte[4096]);
                }
                return File.ReadAllBytes(file + "-wal");
            }
            case "a prefs view":
                // The view offers the same column names as a proper table, but SQLite cannot
                // insert into it.
                Sql(file, "CREATE TABLE t (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL); CREATE VIEW prefs AS SELECT * FROM t");
                return null;
            case "a prefs table with a trigger":
                // The columns fit, yet the trigger empties the table after each insert, so saved
                // values would vanish without an error.
                Sql(file, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID; " +
                    "CREATE TRIGGER forget AFTER INSERT ON prefs BEGIN DELETE FROM prefs; END");
                return null;
            case "a prefs table with an extra column":
                // The extra column is NOT NULL and has no default, so an insert that names just
                // the three usual columns fails.
                Sql(file, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL, owner TEXT NOT NULL)");
                return null;
            case "a virtual prefs table":
                // An fts5 table has the right column names but carries neither their types nor a
                // primary key.
                Sql(file, "CREATE VIRTUAL TABLE prefs USING fts5(key, kind, value)");
                return null;
            default:
                // A mistyped label fails here instead of letting the test run on an undamaged
                // folder.
                throw new ArgumentException(damage);
        }
    }

    /// <summary>A store of several pages, checkpointed into the main file.</summary>
    private static void WriteHealthyStore(TempFolder folder)
    {
        using var store = new PreferenceStore(folder.Path);
        // 400 values of over 100 characters take more than 40,000 bytes, so the file has well over
        // the three pages that the zeroed page case needs.
        for (int i = 0; i < 400; i++)
            store.SetString("key" + i, new string('x', 100) + i);
    }

    private static void Sql(string file, string sql, bool checkpointAtClose = true)
    {
        // Without pooling, disposing the connection really closes the file, so the caller can then
        // read or overwrite it.
        using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        if (!checkpointAtClose)
            SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out int _);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void Truncate(string file, long length)
    {
        using var stream = new FileStream(file, FileMode.Open);
        stream.SetLength(length);
    }
}
