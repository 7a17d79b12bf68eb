/*
 * Checks that PreferenceStore keeps integers and strings under string keys in a SQLite file, both
 * during a session and across a restart. The usual path is to write through one store, dispose it,
 * open a second one on the same folder and compare what it reads. CountRows goes past the store
 * and asks the database itself, which shows rows that the store's own reads would not reveal.
 * LogCapture is used where a write must be refused with an error line instead of an exception.
 */
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>
/// Test classes that share an xUnit collection do not run in parallel with each other, so their
/// logging does not overlap with the captures made here.
/// </summary>
[Collection(SerialLogCollection.Name)]
public sealed class PreferenceStoreTests
{
    /// <summary>
    /// Each row runs a few writes, then reads <paramref name="key"/> both from the live store and
    /// from a reopened one. Writes: "int KEY N", "str KEY TEXT" (the rest of the line), "del KEY", "clear", separated by |.
    /// </summary>
    [Theory]
    [InlineData("", "coin", 0, "", false)]
    [InlineData("int coin 5", "coin", 5, "", true)]
    [InlineData("int coin -2147483648", "coin", int.MinValue, "", true)]
    [InlineData("int coin 2147483647", "coin", int.MaxValue, "", true)]
    [InlineData("int Coin 5", "coin", 0, "", false)]
    [InlineData("str name Zoë the 🚗 driver, 日本", "name", 0, "Zoë the 🚗 driver, 日本", true)]
    [InlineData("str name ", "name", 0, "", true)]
    [InlineData("str name it's \"quoted\"; DROP TABLE prefs", "name", 0, "it's \"quoted\"; DROP TABLE prefs", true)]
    [InlineData("int  3", "", 3, "", true)]
    [InlineData("int coin 5|int coin 6", "coin", 6, "", true)]
    [InlineData("int coin 5|str coin five", "coin", 0, "five", true)]
    [InlineData("str coin five|int coin 7", "coin", 7, "", true)]
    [InlineData("int coin 5|del coin", "coin", 0, "", false)]
    [InlineData("int coin 5|del coin|str coin back", "coin", 0, "back", true)]
    [InlineData("int coin 5|del other", "coin", 5, "", true)]
    [InlineData("int coin 5|str name x|clear", "coin", 0, "", false)]
    [InlineData("int coin 5|clear|int coin 9", "coin", 9, "", true)]
    public void Writes_read_back_live_and_after_reopen(string script, string key, int expectedInt, string expectedString, bool expectedHas)
    {
        using var folder = new TempFolder();
        using (var store = new PreferenceStore(folder.Path))
        {
            Assert.True(store.IsPersistent);
            Apply(store, script);
            AssertReads(store, key, expectedInt, expectedString, expectedHas);
        }
        // The first store is already disposed, so these values come from the file and not from its
        // memory.
        using (var reopened = new PreferenceStore(folder.Path))
            AssertReads(reopened, key, expectedInt, expectedString, expectedHas);
    }

    /// <summary>Each row: a key and a string value that must come back unchanged after a restart, next to an ordinary "coins" key.</summary>
    [Theory]
    [InlineData("\uFEFFcoins", "\uFEFFvalue")]
    [InlineData("\uFFFEcoins", "\uFFFE")]
    [InlineData("\uFEFF", "\uFEFF\uFEFF")]
    [InlineData("coins\uFEFF", "a\uFEFFb")]
    [InlineData("nul\0inside", "x\0y\0")]
    [InlineData("\0", "\0")]
    [InlineData("\uD83D\uDE97", "\uDBFF\uDFFF \uD800\uDC00")]
    [InlineData("\u200F\u202E", "\uFFFF\uFDD0")]
    public void Every_well_formed_string_survives_a_restart_exactly(string key, string value)
    {
        using var folder = new TempFolder();
        using (var store = new PreferenceStore(folder.Path))
        {
            store.SetInt("coins", 250);
            store.SetString(key, value);
            // A neighbouring key that differs by one trailing character: a key cut short at a NUL
            // would make "\0" and "\0#" collide.
            store.SetInt(key + "#", 7);
        }
        using var reopened = new PreferenceStore(folder.Path);
        Assert.Equal(250, reopened.GetInt("coins"));
        Assert.Equal(value, reopened.GetString(key));
        Assert.Equal(7, reopened.GetInt(key + "#"));
        Assert.Equal(3, PreferenceStoreTests.CountRows(folder.File(PreferenceStore.FileName)));
    }

    /// <summary>Text that is not well-formed UTF-16 cannot be stored as it is: it is refused with an error line, and nothing changes.</summary>
    [Theory]
    [InlineData("key", @"lone high \uD800 surrogate")]
    [InlineData("key", @"lone low \uDC00")]
    [InlineData("key", @"ends on a high \uD83D")]
    [InlineData(@"lone\uDFFF", "value")]
    [InlineData(@"\uD800", "value")]
    public void Ill_formed_text_is_refused_with_an_error_and_changes_nothing(string key, string value)
    {
        // Written as escapes: lone surrogates do not survive the test runner's own serialisation.
        key = System.Text.RegularExpressions.Regex.Unescape(key);
        value = System.Text.RegularExpressions.Regex.Unescape(value);
        using var folder = new TempFolder();
        // Opened before the store so that the line logged by the refused write is caught.
        using var log = new LogCapture("well-formed");
        using (var store = new PreferenceStore(folder.Path))
        {
            store.SetString("key", "before");
            store.SetString(key, value);
            // In the rows with a bad value the key is "key" itself, so this shows that the refused
            // write did not replace the earlier value. In the rows with a bad key, that key must
            // not turn up either.
            Assert.Equal("before", store.GetString("key"));
            if (key != "key") Assert.False(store.HasKey(key));
        }
        // One line for the whole session: the refused write logs it, while the good write, the
        // reads and the close add nothing.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        using var reopened = new PreferenceStore(folder.Path);
        Assert.Equal("before", reopened.GetString("key"));
        Assert.Equal(1, PreferenceStoreTests.CountRows(folder.File(PreferenceStore.FileName)));
    }

    [Fact]
    public void Missing_and_mistyped_reads_return_the_given_default()
    {
        using var folder = new TempFolder();
        using var store = new PreferenceStore(folder.Path);
        store.SetInt("level", 3);
        store.SetString("name", "Ada");
        Assert.Equal(42, store.GetInt("missing", 42));
        Assert.Equal("none", store.GetString("missing", "none"));
        // "name" holds text and "level" a number. Asking for the other type counts as missing and
        // gives the caller's default, with no conversion and no exception.
        Assert.Equal(42, store.GetInt("name", 42));
        Assert.Equal("none", store.GetString("level", "none"));
    }

    [Fact]
    public void DeleteAll_empties_the_file_not_only_the_session()
    {
        using var folder = new TempFolder();
        using (var store = new PreferenceStore(folder.Path))
        {
            // Fills the table with 100 rows, 50 of each type, so that the delete has to cover
            // both.
            for (int i = 0; i < 50; i++)
            {
                store.SetInt("car" + i, i);
                store.SetString("cars" + i, "owned");
            }
            store.DeleteAll();
        }
        using (var reopened = new PreferenceStore(folder.Path))
        {
            for (int i = 0; i < 50; i++)
            {
                Assert.False(reopened.HasKey("car" + i));
                Assert.False(reopened.HasKey("cars" + i));
            }
        }
        // HasKey answers for the names it is asked about; the count shows that the table holds no
        // other row either.
        Assert.Equal(0, CountRows(folder.File(PreferenceStore.FileName)));
    }

    [Fact]
    public void Dispose_checkpoints_so_the_main_file_alone_holds_every_value()
    {
        using var folder = new TempFolder();
        using var copy = new TempFolder();
        var store = new PreferenceStore(folder.Path);
        store.SetInt("coin", 1200);
        store.SetString("name", "Ada");
        // Disposed by hand because the file is copied after the close, and because the closed
        // store is used again further down.
        store.Dispose();

        // Only prefs.db: a value still sitting in the -wal file would be lost here.
        File.Copy(folder.File(PreferenceStore.FileName), copy.File(PreferenceStore.FileName));
        using var fromMainFile = new PreferenceStore(copy.Path);
        Assert.Equal(1200, fromMainFile.GetInt("coin"));
        Assert.Equal("Ada", fromMainFile.GetString("name"));

        // A closed store keeps answering reads and refuses writes, with an error line each, without throwing.
        using var log = new LogCapture(folder.Path);
        // The two refused writes account for the two error lines and the read adds none. Reading
        // 1200 afterwards shows that neither call changed the values in memory.
        store.SetInt("coin", 5);
        store.DeleteAll();
        Assert.Equal(1200, store.GetInt("coin"));
        Assert.Equal([LogLevel.Error, LogLevel.Error], log.Lines.Select(l => l.Level));
    }

    [Fact]
    public void Store_creates_a_missing_data_folder()
    {
        using var folder = new TempFolder();
        // Two levels are missing, so creating just the last folder would not be enough.
        string nested = Path.Combine(folder.Path, "a", "b");
        using (var store = new PreferenceStore(nested))
            store.SetInt("level", 4);
        Assert.True(File.Exists(Path.Combine(nested, PreferenceStore.FileName)));
        using var reopened = new PreferenceStore(nested);
        Assert.Equal(4, reopened.GetInt("level"));
    }

    /// <summary>
    /// Runs a script against the store in order. Splitting into at most three parts keeps the
    /// spaces inside a text, and it keeps empty parts: "int  3" becomes "int", "" and "3", which
    /// writes 3 under the empty key, and "str name " stores an empty text. A text cannot contain
    /// '|', since that ends the operation.
    /// </summary>
    internal static void Apply(PreferenceStore store, string script)
    {
        // Splitting an empty script would still give one empty operation, which the switch rejects
        // as unknown.
        if (script.Length == 0) return;
        foreach (string op in script.Split('|'))
        {
            string[] p = op.Split(' ', 3);
            switch (p[0])
            {
                case "int": store.SetInt(p[1], int.Parse(p[2])); break;
                case "str": store.SetString(p[1], p[2]); break;
                case "del": store.DeleteKey(p[1]); break;
                case "clear": store.DeleteAll(); break;
                default: throw new ArgumentException("unknown op " + op);
            }
        }
    }

    /// <summary>
    /// Reads one key as both types, so a value of one type must show the other type's default of 0
    /// or "". HasKey separates a stored empty text from no entry: "str name " reads as "" with
    /// true, an unwritten key as "" with false.
    /// </summary>
    private static void AssertReads(PreferenceStore store, string key, int expectedInt, string expectedString, bool expectedHas)
    {
        Assert.Equal(expectedInt, store.GetInt(key));
        Assert.Equal(expectedString, store.GetString(key));
        Assert.Equal(expectedHas, store.HasKey(key));
    }

    internal static long CountRows(string file)
    {
        // Without pooling, disposing the connection closes the file at once. A pooled connection
        // could keep it open and get in the way when the temp folder is deleted.
        using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM prefs";
        // SQLite returns count(*) as a boxed long, and unboxing it straight to int would throw.
        return (long)command.ExecuteScalar()!;
    }
}
