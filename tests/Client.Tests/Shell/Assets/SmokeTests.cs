/*
 * Takes the shortest way from discovery to a loaded template and checks that mainui brings its
 * dependency common along.
 */
using CardClient.Engine.Content;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.Assets;

public sealed class SmokeTests : AssetTest
{
    [Fact]
    public void Smoke()
    {
        Assert.True(Discover(Server.ListingRoot));
        var asset = Load("MainUI");
        Assert.IsType<Template>(asset);
        Settle();
        Assert.Equal(new[] { "common", "mainui" }, LoadedBundles());
    }
}
