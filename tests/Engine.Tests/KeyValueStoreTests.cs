/*
 * Checks typed values, saving, deleting and recovery in KeyValueStore. What was saved is read
 * through a second store on the same path, because the first could answer from memory. Most tests
 * leave the folder uncreated, so the store has to make it, and Dispose deletes it only if it
 * exists.
 */
using CardClient.Engine.Logging;
using CardClient.Engine.Storage;

namespace CardClient.Engine.Tests;

/// <summary>
/// One test swaps the process-wide PlatformLog.Sink. Classes in the same collection do not run in
/// parallel, so none of them logs into another's sink.
/// </summary>
[Collection("PlatformLog")]
public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-tests-" + Guid.NewGuid().ToString("N"));
    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_of_each_kind_survive_a_save_and_a_new_store()
    {
        var store = new KeyValueStore(PrefsPath);
        store.SetInt("coins", -12);
        store.SetFloat("musicVolume", 0.8f);
        // The quotes need escaping in JSON and the last sign lies outside ASCII, so both escaping
        // and encoding are put to the test.
        store.SetString("name", "Ana \"the\" Pilot ®");
        Assert.True(store.Save());

        var again = new KeyValueStore(PrefsPath);
        Assert.Equal(-12, again.GetInt("coins"));
        Assert.Equal(0.8f, again.GetFloat("musicVolume"));
        Assert.Equal("Ana \"the\" Pilot ®", again.GetString("name"));
        Assert.True(again.HasKey("coins"));
        Assert.False(again.HasKey("missing"));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void Reading_a_key_as_another_kind_or_a_missing_key_gives_the_default(string kind)
    {
        var store = new KeyValueStore();
        switch (kind)
        {
            case "int": store.SetInt("k", 5); break;
            case "float": store.SetFloat("k", 5f); break;
            default: store.SetString("k", "5"); break;
        }
        // Values are not converted between kinds: with the int 5 stored, GetFloat gives its
        // default 7 and GetString gives "d".
        Assert.Equal(kind == "int" ? 5 : 7, store.GetInt("k", 7));
        Assert.Equal(kind == "float" ? 5f : 7f, store.GetFloat("k", 7f));
        Assert.Equal(kind == "string" ? "5" : "d", store.GetString("k", "d"));
        Assert.Equal(3, store.GetInt("absent", 3));
    }

    [Fact]
    public void Delete_key_and_delete_all_remove_values()
    {
        var store = new KeyValueStore(PrefsPath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        store.DeleteAll();
        store.Save();
        Assert.Empty(new KeyValueStore(PrefsPath).Keys);
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_keeps_the_previous_file()
    {
        var store = new KeyValueStore(PrefsPath);
        store.SetInt("level", 1);
        store.Save();

        store.SetInt("level", 2);
        // The hook runs once the .tmp file is written and before it takes the place of prefs.json,
        // so throwing here leaves the disk as a crash would. Save turns the exception into false.
        store.BeforeRename = () => throw new IOException("power cut");
        Assert.False(store.Save());
        Assert.True(File.Exists(PrefsPath + ".tmp"));

        // Opening reads the last complete file, which still says 1, and clears away the leftover
        // .tmp.
        var afterCrash = new KeyValueStore(PrefsPath);
        Assert.Equal(1, afterCrash.GetInt("level"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void A_corrupt_file_is_reported_and_set_aside_not_silently_lost()
    {
        Directory.CreateDirectory(_dir);
        // The text breaks off inside an entry, so the file cannot be parsed as a whole and is
        // moved away, not copied.
        File.WriteAllText(PrefsPath, "{ \"half\": { \"type\": \"int\", ");
        var sink = new MemoryLogSink();
        var previous = PlatformLog.Sink;
        PlatformLog.Sink = sink;
        try
        {
            var store = new KeyValueStore(PrefsPath);
            Assert.Empty(store.Keys);
        }
        finally
        {
            // Restored in a finally block, so a failed assertion does not leave later tests
            // logging into this sink.
            PlatformLog.Sink = previous;
        }
        var aside = Directory.GetFiles(_dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.StartsWith("{ \"half\"", File.ReadAllText(aside[0]));
        Assert.Contains(sink.Records, r => r.Severity == LogSeverity.Error && r.Message.Contains("moved to"));
    }

    [Fact]
    public void Setting_an_unchanged_value_leaves_the_store_clean()
    {
        var store = new KeyValueStore(PrefsPath);
        store.SetString("s", "x");
        store.Save();
        // Save has cleared the dirty flag, and writing the same "x" must not set it again; only
        // the change to "y" does.
        store.SetString("s", "x");
        Assert.False(store.IsDirty);
        store.SetString("s", "y");
        Assert.True(store.IsDirty);
    }
}
