/*
 * Checks LocalizationManager, which has two sources of text. Card names, trait mechanics and trait
 * popups come from three JSON assets that LoadStrings requests from an ILocalizationAssetSource,
 * here FakeSource; error, UI and PvE texts come from the term file in the resource folder.
 * AssetSource has to be set before LoadStrings, and lookups by id find nothing until it has run.
 * The fixture prepares both sources, and tests alter the fake's assets before they load.
 */
using CardClient.Engine;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell;

public sealed class LocalizationManagerTests : ClientTest
{
    /// <summary>Delivers the texts it holds, null for the others, and records what is asked and given back.</summary>
    private sealed class FakeSource : ILocalizationAssetSource
    {
        public Dictionary<string, string> Assets { get; } = new();
        public List<(string Name, int Priority)> Loads { get; } = new();
        public List<string> Unloads { get; } = new();

        /// <summary>
        /// Calls back before it returns, so the tables are settled when LoadStrings returns and the
        /// tests need not step the host. A name it does not hold gives null, which is how a missing
        /// asset is reported.
        /// </summary>
        public void LoadText(string assetName, int priority, Action<string?> onLoaded)
        {
            Loads.Add((assetName, priority));
            onLoaded(Assets.TryGetValue(assetName, out var text) ? text : null);
        }

        public void Unload(string assetName) => Unloads.Add(assetName);
    }

    private readonly FakeSource _source = new();
    private readonly TempResources _resources = new();
    private readonly LocalizationManager _manager;

    public LocalizationManagerTests()
    {
        _source.Assets["CardsNames"] = """{ "7": "Scout", "8": "Warden" }""";
        _source.Assets["TraitsMechanics"] = """{ "101": "Leaps over the front row." }""";
        // The three popups cover the shapes of a text split at the equals signs: three pieces, one
        // piece and two pieces.
        _source.Assets["TraitsPopups"] = """{ "7": "Shield=?=Blocks the next hit", "8": "Lonely", "9": "Two=Pieces" }""";
        _resources.Write("Localization/English.terms.json", """
            { "Pages": {
                "ErrorTexts": { "ErrorModalType.NeedUpdate": "Please update.", "ErrorModalType.418": "I am a teapot." },
                "UITexts": { "Greeting": "Hello {0}!", "Broken": "Hello {0", "Plain": "Plain" },
                "PVETexts": { "Sent": "Sent out" } } }
            """);
        Host.Runtime.Resources = _resources.Folder;
        _manager = new Node("Localization", Host.World.ActiveScene).AddComponent<LocalizationManager>();
        // No step follows, so the tests call the manager directly on the state set up here.
        _manager.AssetSource = _source;
    }

    public override void Dispose()
    {
        base.Dispose();
        _resources.Dispose();
    }

    [Fact]
    public void Loading_asks_for_the_three_tables_at_priority_0_and_gives_each_back()
    {
        _manager.LoadStrings();

        Assert.Equal(new[] { ("CardsNames", 0), ("TraitsMechanics", 0), ("TraitsPopups", 0) }, _source.Loads);
        // An asset is handed back once its text has been taken over, in the order of loading; the
        // manager keeps its own table.
        Assert.Equal(new[] { "CardsNames", "TraitsMechanics", "TraitsPopups" }, _source.Unloads);
        Assert.True(_manager.AreStringsLoaded);
        Assert.Equal("Scout", _manager.GetCardName("7"));
        Assert.Equal("Leaps over the front row.", _manager.GetTraitMechanic("101"));
    }

    [Theory]
    [InlineData(true, "Missing card name localized string for ID: 99")]
    [InlineData(false, "Missing trait mechanic localized string for ID: 99")]
    public void A_missing_id_gives_not_found_and_logs_an_error(bool cardName, string error)
    {
        _manager.LoadStrings();

        // Both lookups share the "NOT FOUND" answer, and only the logged error tells which table
        // lacked the id.
        var text = cardName ? _manager.GetCardName("99") : _manager.GetTraitMechanic("99");

        Assert.Equal("99 NOT FOUND", text);
        Assert.True(Logs.Has(LogLevel.Error, error));
    }

    [Theory]
    [InlineData("CardsNames", "Missing localiziation for CardsNames")]
    [InlineData("TraitsMechanics", "Missing localiziation for TraitsMechanics")]
    [InlineData("TraitsPopups", "Missing localiziation for TraitsPopupsFile")]
    public void A_missing_table_asset_is_logged_and_leaves_its_table_unset(string asset, string error)
    {
        // Removed before loading, so the fake answers null for this one. There is then nothing to
        // unload for it, while the other two assets are still loaded and given back.
        _source.Assets.Remove(asset);

        _manager.LoadStrings();

        Assert.True(Logs.Has(LogLevel.Error, error));
        // One missing table is enough to keep this false, even though the other two were read.
        Assert.False(_manager.AreStringsLoaded);
        Assert.DoesNotContain(asset, _source.Unloads);
        Assert.Equal(2, _source.Unloads.Count);
    }

    [Fact]
    public void Before_loading_every_lookup_is_not_found()
    {
        Assert.Equal("7 NOT FOUND", _manager.GetCardName("7"));
        // For a popup the title falls back to the bare id and only the description says "NOT
        // FOUND".
        _manager.GetTraitPopup("7", out var title, out var description);
        Assert.Equal(("7", "7 NOT FOUND"), (title, description));
    }

    [Fact]
    public void A_table_that_is_not_a_json_object_of_texts_is_logged_and_left_unset()
    {
        // The value is an object where a text is expected. The table is then left unset as a
        // whole, so id 7 is not found.
        _source.Assets["CardsNames"] = """{ "7": { "nested": true } }""";

        _manager.LoadStrings();

        Assert.True(Logs.Has(LogLevel.Error, "The localization table CardsNames could not be read"));
        Assert.Equal("7 NOT FOUND", _manager.GetCardName("7"));
        // Unlike a missing asset, this one was delivered, so it has to be given back although it
        // could not be parsed.
        Assert.Contains("CardsNames", _source.Unloads);
    }

    /// <summary>
    /// "Shield=?=Blocks the next hit" splits into "Shield", "?" and "Blocks the next hit"; the
    /// middle piece is dropped. With fewer than three pieces the description is empty, so "Pieces"
    /// in "Two=Pieces" appears nowhere.
    /// </summary>
    [Theory]
    [InlineData("7", "Shield", "Blocks the next hit")]
    [InlineData("8", "Lonely", "")]
    [InlineData("9", "Two", "")]
    public void A_trait_popup_is_the_first_and_third_piece_at_the_equals_signs(string id, string expectedTitle, string expectedDescription)
    {
        _manager.LoadStrings();

        _manager.GetTraitPopup(id, out var title, out var description);

        Assert.Equal((expectedTitle, expectedDescription), (title, description));
    }

    [Fact]
    public void A_missing_trait_popup_gives_the_id_as_title_and_logs()
    {
        _manager.LoadStrings();

        _manager.GetTraitPopup("77", out var title, out var description);

        Assert.Equal(("77", "77 NOT FOUND"), (title, description));
        Assert.True(Logs.Has(LogLevel.Error, "Missing trait popup localized string for ID: 77"));
    }

    /// <summary>
    /// The key is "ErrorModalType." plus the value as text. An enum value without a name of its own
    /// formats as its number, so 418 is looked up as "ErrorModalType.418".
    /// </summary>
    [Theory]
    [InlineData(ErrorModalType.NeedUpdate, "Please update.")]
    [InlineData((ErrorModalType)418, "I am a teapot.")]
    public void An_error_text_is_read_under_the_kind_name_or_its_number(ErrorModalType type, string expected)
    {
        Assert.Equal(expected, _manager.GetErrorText(type));
    }

    [Fact]
    public void A_missing_error_text_names_its_term()
    {
        Assert.Contains("ErrorTexts/ErrorModalType.NotFound", _manager.GetErrorText(ErrorModalType.NotFound));
    }

    /// <summary>
    /// Plain has no placeholder and ignores the argument. Broken has an unclosed brace, which
    /// string.Format would reject, so the text comes back as it is written.
    /// </summary>
    [Theory]
    [InlineData("Greeting", "Hello Ana!")]
    [InlineData("Plain", "Plain")]
    [InlineData("Broken", "Hello {0")]
    public void A_ui_text_with_an_argument_is_used_as_its_format(string key, string expected)
    {
        Assert.Equal(expected, _manager.GetUIText(key, "Ana"));
    }

    [Fact]
    public void The_other_shortcuts_read_their_pages_and_numbers_are_plain_decimal()
    {
        Assert.Equal("Plain", _manager.GetUIText("Plain"));
        Assert.Equal("Sent out", _manager.GetPVEText("Sent"));
        // Seven digits, so that a thousands separator would show up if one were added.
        Assert.Equal("-1234567", _manager.GetUINumber(-1234567));
    }
}
