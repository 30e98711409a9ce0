using CardClient.Engine;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.Assets;

/// <summary>Asset loads decoded a share of each frame: what arrives, in what order, over how many frames.</summary>
public sealed class DecodeBudgetTests : AssetTest
{
    // The large main menu template, small dialogs of the same bundle, one that does not read, one let go.
    private static readonly string[] Asked = { "MainUI", "ProfileUI", "GuildProfileEditUI", "FindGuildDialog", "GuildProfileCreateUI", "GuildModifyRankPopup" };
    private const string Broken = "FindGuildDialog";
    private const string LetGo = "GuildProfileCreateUI";

    public DecodeBudgetTests()
    {
        ServeMainUIWithBrokenTemplate();
        Assert.True(Discover(Server.ListingRoot));
    }

    private void ServeMainUIWithBrokenTemplate()
    {
        var contents = BundleFile.Read(File.ReadAllBytes(Path.Combine(Server.Content.BundlesFolder, "mainui")));
        var entries = contents.Entries.Select(e => AssetNames.FromPath(e.Path) == Broken ? e with { Data = "{ \"name\": "u8.ToArray() } : e).ToList();
        var file = BundleFile.Write(contents.Name, entries, BundleFile.Compression.Deflate);
        Server.Content.ServeInstead("mainui", file, Crc32.Compute(file));
    }

    /// <summary>The callbacks in arrival order with the frame of each, and the frame the loads were asked in.</summary>
    private (List<(string Name, Asset? Asset, int Frame)> Arrived, int AskedAt) LoadAll(int? stepsPerFrame, bool letGoWhileUnderWay)
    {
        if (stepsPerFrame is { } steps)
            Assets.NewFrameBudget = () => new StepBudget(steps);
        else
            Assets.NewFrameBudget = () => LoadBudget.Unlimited;
        Assets.LoadBundle("mainui", 0, false);
        RunUntil(() => Assets.BundleReferences.Values.Any(r => r.Manifest.Name == "mainui"), "the main menu's bundle");
        var arrived = new List<(string, Asset?, int)>();
        var askedAt = Host.Clock.FrameCount;
        foreach (var name in Asked)
            Assets.LoadAsset(name, 0, a => arrived.Add((name, a, Host.Clock.FrameCount)));
        if (!letGoWhileUnderWay)
            Assets.UnloadAsset(LetGo);
        else
        {
            // Let go once the large template is under way but before its own turn comes.
            RunUntil(() => Assets.ToString().Contains("MainUI - ", StringComparison.Ordinal) && Host.Clock.FrameCount > askedAt + 3, "the decoding under way");
            Assert.Empty(arrived);
            Assets.UnloadAsset(LetGo);
        }
        RunUntil(() => arrived.Count == Asked.Length - 1 && !Assets.IsLoading, "every load");
        Host.RunFrames(5);
        return (arrived, askedAt);
    }

    public static TheoryData<int?, bool> Budgets => new()
    {
        { null, false },
        { 1, true },
        { 5, true },
        { 60, false },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void Loads_under_any_budget_arrive_in_the_order_asked_with_the_same_assets_the_broken_one_empty_and_the_one_let_go_never(int? steps, bool letGoWhileUnderWay)
    {
        var (arrived, _) = LoadAll(steps, letGoWhileUnderWay);

        Assert.Equal(Asked.Where(n => n != LetGo), arrived.Select(a => a.Name));
        Assert.Null(arrived.Single(a => a.Name == Broken).Asset);
        Assert.All(arrived.Where(a => a.Name != Broken), a => Assert.Equal(a.Name, Assert.IsType<Template>(a.Asset).Name));
        Assert.NotNull(((Template)arrived[0].Asset!).Root.FindChild("Canvas/MainMenu"));
        Assert.True(Logs.Has(LogLevel.Error, "Asset FindGuildDialog in Bundle " + Server.ListingRoot + "/mainui could not be loaded"));
        // The one let go holds nothing: the bundle keeps only the explicit load and the loads that arrived.
        var record = Assets.BundleReferences.Values.Single(r => r.Manifest.Name == "mainui");
        Assert.Null(record.FindAsset(LetGo));
        Assert.Equal(1 + Asked.Length - 2, record.References);
    }

    [Fact]
    public void A_smaller_budget_spreads_the_same_loads_over_more_frames_and_an_unlimited_one_delivers_them_in_one()
    {
        int Span(int? steps)
        {
            var (arrived, askedAt) = LoadAll(steps, letGoWhileUnderWay: false);
            foreach (var name in Asked.Where(n => n != LetGo))
                Assets.UnloadAsset(name);
            Assets.UnloadBundle("mainui");
            Settle();
            Assert.Empty(LoadedBundles());
            return arrived[^1].Frame - askedAt;
        }

        var unlimited = Span(null);
        var wide = Span(60);
        var narrow = Span(5);

        Assert.True(unlimited < wide && wide < narrow, $"{unlimited}, {wide}, {narrow}");
        // The main menu template alone is thousands of steps: five a frame take hundreds of frames.
        Assert.True(narrow > 100, narrow.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
