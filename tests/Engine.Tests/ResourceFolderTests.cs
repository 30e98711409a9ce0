/*
 * Exercises ResourceFolder and ResourceAssets against real files in a temporary directory. The
 * constructor writes a small tree and opens its Resources subfolder, the tests read, list and load
 * through it, and Dispose deletes the tree. Tests that check logging put a MemoryLogSink into the
 * static PlatformLog.Sink and restore the previous sink afterwards.
 */
using System.Text;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;

namespace CardClient.Engine.Tests;

/// <summary>
/// The sink is process-wide state. Sharing a named collection keeps xUnit from running this class
/// in parallel with others of the same collection.
/// </summary>
[Collection("PlatformLog")]
public sealed class ResourceFolderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives every case its own
    /// directory.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "resources-tests-" + Guid.NewGuid().ToString("N"));
    private readonly ResourceFolder _resources;

    public ResourceFolderTests()
    {
        Write("Resources/LookupData/Cards.json", "{}");
        Write("Resources/LookupData/Audio.json", "[]");
        Write("Resources/LookupData/notes.txt", "x");
        Write("Resources/LookupData/Deeper/Hidden.json", "{}");
        // Lies beside Resources, not in it, so the escape tests aim at a file that really exists
        // and a null cannot mean it was merely missing.
        Write("secret.txt", "outside");
        _resources = new ResourceFolder(Path.Combine(_dir, "Resources") + Path.DirectorySeparatorChar);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("LookupData/Cards.json")]
    [InlineData("LookupData\\Cards.json")]
    public void Text_and_bytes_are_read_by_relative_name_with_either_separator(string name)
    {
        Assert.True(_resources.Exists(name));
        Assert.Equal("{}", _resources.ReadText(name));
        Assert.Equal(Encoding.UTF8.GetBytes("{}"), _resources.ReadBytes(name));
    }

    [Fact]
    public void A_missing_resource_reads_as_null()
    {
        Assert.False(_resources.Exists("LookupData/Nope.json"));
        Assert.Null(_resources.ReadText("LookupData/Nope.json"));
        Assert.Null(_resources.ReadBytes("Nope/Nope.bin"));
    }

    [Fact]
    public void A_folder_lists_its_own_files_of_the_extension_in_ordinal_order()
    {
        // The folder is given with a trailing backslash, yet names come back relative to the root
        // with forward slashes. Audio was written after Cards, so the order comes from sorting.
        Assert.Equal(new[] { "LookupData/Audio.json", "LookupData/Cards.json" }, _resources.List("LookupData\\", ".json"));
        // Without an extension the count is Audio.json, Cards.json and notes.txt.
        // Deeper/Hidden.json is left out because listing does not descend.
        Assert.Equal(3, _resources.List("LookupData").Count);
        Assert.Empty(_resources.List("Missing"));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("LookupData/../../secret.txt")]
    [InlineData("..\\secret.txt")]
    public void A_name_that_leaves_the_folder_is_refused_and_logged(string name)
    {
        var sink = new MemoryLogSink();
        var previous = PlatformLog.Sink;
        PlatformLog.Sink = sink;
        try
        {
            Assert.Null(_resources.ReadText(name));
            Assert.False(_resources.Exists(name));
            Assert.True(sink.Contains(LogSeverity.Warning, "leaves the resource folder"));
        }
        finally
        {
            // Restored even when an assertion fails, or later tests would log into this sink.
            PlatformLog.Sink = previous;
        }
    }

    [Fact]
    public void A_rooted_name_is_refused()
    {
        Assert.Null(_resources.ReadText(Path.Combine(_dir, "secret.txt")));
    }

    [Fact]
    public void A_sound_description_loads_by_its_name_as_the_sound_it_describes_and_a_faulty_one_as_nothing()
    {
        // The length is the sum of the notes: 0.5 s of A4 plus 0.25 s for an entry without a pitch
        // gives 0.75 s.
        Write("Resources/Sounds/Intro.tone.json", "{\"sampleRate\": 8000, \"notes\": [{\"note\": \"A4\", \"seconds\": 0.5}, {\"seconds\": 0.25}]}");
        Write("Resources/Sounds/Broken.tone.json", "{\"notes\": []}");
        var assets = new ResourceAssets(_resources);
        var sink = new MemoryLogSink();
        var previous = PlatformLog.Sink;
        PlatformLog.Sink = sink;
        try
        {
            var clip = Assert.IsType<AudioClip>(assets.Load("Sounds/Intro"));

            Assert.Equal("Intro", clip.Name);
            Assert.True(clip.IsValid);
            Assert.Equal(8000, clip.Frequency);
            Assert.Equal(0.75f, clip.Length, 3);
            // The short name and the full file name must lead to one shared clip, not to two
            // renderings.
            Assert.Same(clip, assets.Load("Sounds/Intro.tone.json"));
            Assert.Null(assets.Load("Sounds/Broken"));
            Assert.True(sink.Contains(LogSeverity.Error, "The sound description Sounds/Broken.tone.json cannot be rendered: \"notes\" is a list of notes"));
        }
        finally
        {
            PlatformLog.Sink = previous;
        }
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
