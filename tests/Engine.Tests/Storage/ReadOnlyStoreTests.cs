/*
 * Checks what PreferenceStore does when its file or folder cannot be written. A normal store first
 * saves two values where the row calls for it, then ReadOnlyPath locks the file or the folder and
 * a new store is opened on it. That store must report the problem in a single log line, carry on
 * in memory and leave the disk as it was.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

[Collection(SerialLogCollection.Name)]
public sealed class ReadOnlyStoreTests
{
    [Theory]
    [InlineData("prefs.db is read-only")]
    [InlineData("the data folder is read-only, with a store in it")]
    [InlineData("the data folder is read-only and empty")]
    public void Read_only_store_is_found_at_open_and_reported_once(string obstacle)
    {
        using var folder = new TempFolder();
        string file = folder.File(PreferenceStore.FileName);
        bool hasStore = obstacle != "the data folder is read-only and empty";
        if (hasStore)
        {
            // Disposed at the end of this block, so the bytes taken next are those of a closed
            // store.
            using var writer = new PreferenceStore(folder.Path);
            writer.SetInt("coin", 1200);
            writer.SetString("name", "Ada");
        }
        byte[]? before = hasStore ? File.ReadAllBytes(file) : null;

        // Starts after the writer is done, so the line expected below belongs to the locked store.
        using var log = new LogCapture(folder.Path);
        using (new ReadOnlyPath(obstacle == "prefs.db is read-only" ? file : folder.Path))
        {
            using (var store = new PreferenceStore(folder.Path))
            {
                Assert.False(store.IsPersistent);
                Assert.Null(store.MovedAsidePath);
                var line = Assert.Single(log.Lines);
                Assert.Contains("read-only", line.Line);
                Assert.Contains("will not be kept", line.Line);

                if (hasStore)
                {
                    // What was saved is still there to play with.
                    Assert.Equal(1200, store.GetInt("coin"));
                    Assert.Equal("Ada", store.GetString("name"));
                }
                // The session goes on from memory without an error line per write.
                for (int i = 0; i < 20; i++)
                    store.SetInt("coin", i);
                store.SetString("name", "Bo");
                store.DeleteKey("name");
                store.DeleteAll();
                store.SetInt("coin", 9);
                Assert.Equal(9, store.GetInt("coin"));
            }
            // Counted again after the store is closed: neither the changes nor the close may add a
            // second line.
            Assert.Single(log.Lines);
            // Compared while the lock still holds. A folder that began empty must stay empty,
            // without a new database or side file.
            if (before is not null) Assert.Equal(before, File.ReadAllBytes(file));
            else Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
        }
    }
}
