using System.Text;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;

namespace CardClient.Engine.Tests;

[Collection("PlatformLog")]
public sealed class ResourceFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "resources-tests-" + Guid.NewGuid().ToString("N"));
    private readonly ResourceFolder _resources;

    public ResourceFolderTests()
    {
        Write("Resources/LookupData/Cards.json", "{}");
        Write("Resources/LookupData/Audio.json", "[]");
        Write("Resources/LookupData/notes.txt", "x");
        Write("Resources/LookupData/Deeper/Hidden.json", "{}");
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
        Assert.Equal(new[] { "LookupData/Audio.json", "LookupData/Cards.json" }, _resources.List("LookupData\\", ".json"));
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
            PlatformLog.Sink = previous;
        }
    }

    [Fact]
    public void A_rooted_name_is_refused()
    {
        Assert.Null(_resources.ReadText(Path.Combine(_dir, "secret.txt")));
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
