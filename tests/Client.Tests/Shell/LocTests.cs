/*
 * Checks how Loc turns a page and a key into a text of the current language. The fixture writes
 * English and French term files to a temporary resource folder and points the runtime at it; Loc
 * then reads them through LocalizationPackage.Instance, which holds the current language. A term
 * that cannot be found, for whatever reason, gives a text that names the term instead of an
 * exception, so the failure tests look for the term in the returned text and for a log line.
 */
using CardClient.Engine;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell;

public sealed class LocTests : ClientTest
{
    private const string English = """
        {
          "Version": 1,
          "Language": "English",
          "Pages": {
            "General": { "CardType_Pilot": "Pilot" },
            "CardNames": { "CardName_7": "Scout" },
            "ErrorTexts": { "ErrorModalType.NeedUpdate": "Please update.", "ErrorModalType.418": "Teapot." },
            "PVEMissions": { "M1": "First mission" },
            "PVETexts": { "Sent": "Sent out" },
            "PVEUI": { "Not": "Not" },
            "TraitMechanics": { "T1": "Shield" },
            "TraitPopupDescriptions": { "D1": "Blocks" },
            "TraitPopupTitles": { "TraitsPopupTitle_1": "Shield" },
            "UITexts": { "Popup:OK": "OK", "Greeting": "Hello {0}!", "Broken": "Hello {0" }
          }
        }
        """;

    private readonly TempResources _resources = new();

    public LocTests()
    {
        // French holds a single term with a different text from the English one, enough to tell
        // which table answered.
        _resources.Write("Localization/English.terms.json", English)
            .Write("Localization/French.terms.json", """{ "Pages": { "UITexts": { "Popup:OK": "D'accord" } } }""");
        Host.Runtime.Resources = _resources.Folder;
    }

    public override void Dispose()
    {
        // The base teardown comes first, so the resource folder is deleted only after the fixture
        // is done with it.
        base.Dispose();
        _resources.Dispose();
    }

    /// <summary>
    /// Pairs a shortcut with a key that exists on its page alone. A shortcut wired to the wrong
    /// page would return the missing-term text, which also holds for PvEUI, where key and text are
    /// both "Not": the missing text contains "PVEUI/Not" and so is not equal to it.
    /// </summary>
    public static TheoryData<Func<string, string>, string, string> Pages => new()
    {
        { Loc.General, "CardType_Pilot", "Pilot" },
        { Loc.CardNames, "CardName_7", "Scout" },
        { Loc.ErrorTexts, "ErrorModalType.NeedUpdate", "Please update." },
        { Loc.PvEMissions, "M1", "First mission" },
        { Loc.PvETexts, "Sent", "Sent out" },
        { Loc.PvEUI, "Not", "Not" },
        { Loc.TraitMechanics, "T1", "Shield" },
        { Loc.TraitPopupDescriptions, "D1", "Blocks" },
        { Loc.TraitPopupTitles, "TraitsPopupTitle_1", "Shield" },
        { Loc.UITexts, "Popup:OK", "OK" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Each_page_shortcut_reads_its_own_page(Func<string, string> page, string key, string expected)
    {
        Assert.Equal(expected, page(key));
    }

    [Fact]
    public void A_term_is_the_page_a_slash_and_the_key()
    {
        // Four spellings of one lookup: page and key apart, the joined term, and the two string
        // extensions, of which the second takes the page as its argument.
        Assert.Equal("OK", Loc.Get("UITexts", "Popup:OK"));
        Assert.Equal("OK", Loc.Get("UITexts/Popup:OK"));
        Assert.Equal("OK", "UITexts/Popup:OK".Localize());
        Assert.Equal("OK", "Popup:OK".Localize(Loc.PAGE_UI_TEXTS));
    }

    [Fact]
    public void A_missing_term_gives_the_missing_term_text_that_names_it_and_warns_once()
    {
        var text = Loc.UITexts("Popup:MAYBE");
        // Asked for a second time so that the single warning asserted below proves that repeats
        // stay quiet.
        Loc.UITexts("Popup:MAYBE");

        Assert.Equal(LocalizationPackage.MissingTermText("UITexts/Popup:MAYBE"), text);
        Assert.Contains("UITexts/Popup:MAYBE", text);
        Assert.Single(Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("UITexts/Popup:MAYBE"));
        // The key exists on another page only: pages do not share keys.
        Assert.Contains("General/Popup:OK", Loc.General("Popup:OK"));
    }

    [Fact]
    public void Without_a_table_for_the_language_every_term_is_missing_and_the_error_is_logged()
    {
        LocalizationPackage.Instance.CurrentLanguage = "Klingon";

        Assert.Contains("UITexts/Popup:OK", Loc.UITexts("Popup:OK"));
        // The logged path shows how the file name is built from the language name.
        Assert.True(Logs.Has(LogLevel.Error, "Localization/Klingon.terms.json"));
    }

    [Fact]
    public void Changing_the_language_reads_that_language_and_the_manager_sets_English_when_it_begins()
    {
        // Set to French first, so that finding English afterwards can only come from the manager.
        LocalizationPackage.Instance.CurrentLanguage = "French";
        Assert.Equal("D'accord", Loc.UITexts("Popup:OK"));

        new Node("Localization", Host.World.ActiveScene).AddComponent<LocalizationManager>();
        // The step lets the component begin, which is when it replaces the language.
        Host.Step();

        Assert.Equal("English", LocalizationPackage.Instance.CurrentLanguage);
        Assert.Equal("OK", Loc.UITexts("Popup:OK"));
    }

    [Fact]
    public void A_table_that_is_not_json_leaves_every_term_missing_and_logs()
    {
        // Overwrites the table that the constructor wrote. This takes effect because the table is
        // read no earlier than the first lookup.
        _resources.Write("Localization/English.terms.json", "{ not json");

        Assert.Contains("UITexts/Popup:OK", Loc.UITexts("Popup:OK"));
        Assert.True(Logs.Has(LogLevel.Error, "could not be read"));
    }

    [Fact]
    public void A_term_that_is_not_a_text_is_missing_while_the_others_read()
    {
        // One bad entry must not cost the whole table: B is a number and C an object, and A still
        // reads.
        _resources.Write("Localization/English.terms.json", """{ "Pages": { "UITexts": { "A": "a", "B": 5, "C": { } } } }""");

        Assert.Equal("a", Loc.UITexts("A"));
        Assert.Contains("UITexts/B", Loc.UITexts("B"));
        Assert.True(Logs.Has(LogLevel.Error, "UITexts/C is not a text"));
    }
}
