/*
 * Writes damaged text to prefs.json, opens a KeyValueStore on it and checks what is kept, set
 * aside and logged. If the file is one object, it is copied aside and its readable entries stay;
 * otherwise it is moved aside and the store starts empty. PlatformLog.Sink is shared by the whole
 * process, so the constructor swaps it, Dispose puts it back, and the collection keeps xUnit from
 * running these tests alongside others that use it.
 */
using CardClient.Engine.Logging;
using CardClient.Engine.Storage;

namespace CardClient.Engine.Tests;

/// <summary>Damaged stores as a user's machine may hold them: every start still gets a store.</summary>
[Collection("PlatformLog")]
public sealed class KeyValueStoreDamageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-damage-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the sink from before the
    /// swap.
    /// </summary>
    private readonly ILogSink _previous = PlatformLog.Sink;

    public KeyValueStoreDamageTests()
    {
        Directory.CreateDirectory(_dir);
        PlatformLog.Sink = _log;
    }

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    private string[] SetAside => Directory.GetFiles(_dir, "prefs.json.corrupt-*").Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        PlatformLog.Sink = _previous;
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("an int beyond 32 bits", """{ "type": "int", "value": 4294967296 }""")]
    [InlineData("an int beyond 64 bits", """{ "type": "int", "value": 99999999999999999999999 }""")]
    [InlineData("a null float", """{ "type": "float", "value": null }""")]
    [InlineData("a float that is no number", """{ "type": "float", "value": "fast" }""")]
    [InlineData("a number as type", """{ "type": 5, "value": 1 }""")]
    [InlineData("an object as type", """{ "type": {}, "value": 1 }""")]
    [InlineData("an unknown type", """{ "type": "colour", "value": 1 }""")]
    [InlineData("an object as string", """{ "type": "string", "value": {} }""")]
    [InlineData("no value", """{ "type": "int" }""")]
    [InlineData("a number as entry", "7")]
    public void An_unreadable_value_is_left_out_reported_and_kept_aside_while_the_readable_ones_stay(string what, string entry)
    {
        // The bad entry stands between two good ones, so reading must carry on past it. The name
        // looks like a date, which a JSON reader that converts dates would hand back changed.
        var text = "{ \"coins\": { \"type\": \"int\", \"value\": 12 }, \"bad\": " + entry + ", \"name\": { \"type\": \"string\", \"value\": \"2026-01-01T00:00:00\" } }";
        File.WriteAllText(PrefsPath, text);

        var store = new KeyValueStore(PrefsPath);

        Assert.Equal((12, "2026-01-01T00:00:00", false), (store.GetInt("coins"), store.GetString("name"), store.HasKey("bad")));
        Assert.Equal(text, File.ReadAllText(Assert.Single(SetAside)));
        Assert.Contains(_log.Records, r => r.Severity == LogSeverity.Error && r.Message.Contains("entry 'bad'") && r.Message.Contains("copied to"));
        Assert.True(store.Save(), what);
        // The save wrote only the readable entries, so this opening finds no damage and sets no
        // second copy aside.
        Assert.False(new KeyValueStore(PrefsPath).HasKey("bad"));
        Assert.Single(SetAside);
    }

    /// <summary>
    /// An array, two objects in a row and a bare string: the pieces are valid JSON, but none of the
    /// files is exactly one object.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ } { }")]
    [InlineData("\"just text\"")]
    public void A_file_that_holds_no_single_object_is_moved_aside_and_a_new_store_started(string text)
    {
        File.WriteAllText(PrefsPath, text);

        var store = new KeyValueStore(PrefsPath);

        Assert.Empty(store.Keys);
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(text, File.ReadAllText(Assert.Single(SetAside)));
    }

    [Fact]
    public void Two_files_set_aside_one_after_the_other_keep_distinct_names()
    {
        // The two openings follow within moments, so a name built from a coarse time alone could
        // repeat and cost the first file.
        File.WriteAllText(PrefsPath, "{ \"first\": ");
        _ = new KeyValueStore(PrefsPath);
        File.WriteAllText(PrefsPath, "{ \"second\": ");
        _ = new KeyValueStore(PrefsPath);

        Assert.Equal(new[] { "{ \"first\": ", "{ \"second\": " }, SetAside.Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }
}
