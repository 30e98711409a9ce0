/*
 * Checks that LocalizationManager fills its tables from the localization bundle. Each test gets
 * its own manager component on a node in the active scene; the first discovers the bundles and
 * then waits for the load, the second leaves discovery out to see the immediate failure.
 */
using CardClient.Engine;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.Assets;

public sealed class LocalizationBundleTests : AssetTest
{
    private readonly LocalizationManager _manager;

    public LocalizationBundleTests() => _manager = new Node("Localization", Host.World.ActiveScene).AddComponent<LocalizationManager>();

    [Fact]
    public void The_three_tables_load_from_the_localization_bundle_and_are_given_back_once_read()
    {
        Assert.True(Discover(Server.ListingRoot));

        _manager.LoadStrings();
        RunUntil(() => _manager.AreStringsLoaded, "the tables");
        Settle();

        Assert.Equal("Vexar Cadet", _manager.GetCardName("200"));
        _manager.GetTraitPopup("530", out var title, out var description);
        Assert.Equal(("Stealth", "This unit cannot be attacked."), (title, description));
        Assert.Empty(LoadedBundles());
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Warning);
    }

    [Fact]
    public void Before_the_bundles_are_known_the_tables_are_missing_at_once_rather_than_waited_for()
    {
        // No Discover call comes before this and no frame runs after it, so the error has to be
        // logged inside LoadStrings itself.
        _manager.LoadStrings();

        Assert.False(_manager.AreStringsLoaded);
        Assert.True(Logs.Has(LogLevel.Error, "Missing localiziation for CardsNames"));
        Assert.False(Logs.Has(LogLevel.Critical, "before intialization"));
    }
}
