/*
 * Walks the shipped rule set and checks that each card has what a piece needs: diorama data, a
 * model, a portrait, a name and trait texts. ShippedCards turns the card ids into theory rows, and
 * each row is checked against the bundles, the diorama data and the localization that PieceTest
 * loaded. A last test covers the fallback models and the templates the pool asks for.
 */
using System.Globalization;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Pieces;

/// <summary>The shipped piece content covers every card of the shipped rule set.</summary>
public sealed class ShippedPieceContentTests : PieceTest
{
    public static TheoryData<int> ShippedCards()
    {
        // Theory data comes from a static member, without a test instance, so the rule set is read
        // from disk here and not taken from the Ruleset property.
        var path = Path.Combine(AppContext.BaseDirectory, SampleBundle.Folder, CardsScreen.RulesetFile);
        var rules = JsonMapper.Read<Ruleset>(File.ReadAllText(path))!.cardsRuleset!;
        var data = new TheoryData<int>();
        foreach (var id in rules.cards!.Keys)
            data.Add(int.Parse(id, CultureInfo.InvariantCulture));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedCards))]
    public void Every_card_has_a_diorama_a_portrait_a_name_and_its_trait_texts(int templateId)
    {
        var template = Rules.GetCardTemplate(templateId, 1)!;
        var portraits = Bundle("portraitbase");
        var names = LocalizationManager.Instance!;
        Host.RunFrames(1);

        var data = ShadowBoxManager.Instance.Find(template.lookup);
        Assert.NotNull(data);
        // The entry is found by lookup but must also list this template id, so the link is checked
        // from both sides.
        Assert.Contains(templateId, data.TemplateID!);
        var model = Assert.IsType<Template>(portraits.LoadAsset(data.Lookup));
        var selector = model.Root.GetComponent<ShadowBoxSelector>()!;
        // Compares references: the portrait the model's selector gives for rank 1 must be the very
        // object the bundle returns for the card's lookup.
        Assert.Same(portraits.LoadAsset(template.lookup!), selector.GetPortrait(1));
        Assert.IsType<Texture>(portraits.LoadAsset(template.lookup!));
        Assert.DoesNotContain("NOT FOUND", names.GetCardName(template.cardId.ToString(CultureInfo.InvariantCulture)));
        foreach (var trait in template.traits)
        {
            Assert.DoesNotContain("NOT FOUND", names.GetTraitMechanic(trait.ToString(CultureInfo.InvariantCulture)));
            // A trait without glossary ids is allowed and simply has no popup texts to check.
            foreach (var glossary in Rules.GetTraitTemplate(trait)!.glossaryIds ?? Array.Empty<int>())
            {
                names.GetTraitPopup(glossary.ToString(CultureInfo.InvariantCulture), out _, out var description);
                Assert.NotEmpty(description);
            }
        }
        // The card type's term is keyed as page, slash, prefix and type.
        Assert.True(LocalizationPackage.Instance.HasTerm(Loc.PAGE_UI_TEXTS + "/" + CardView.localizationPrefix + template.type));
    }

    [Fact]
    public void The_default_models_and_the_eleven_piece_templates_are_shipped()
    {
        Assert.IsType<Template>(Bundle("portraitbase").LoadAsset(ShadowBox.DEFAULT_PILOT_MODEL));
        Assert.IsType<Template>(Bundle("portraitbase").LoadAsset(ShadowBox.DEFAULT_COLOSSAR_MODEL));
        var pool = StartPool();
        Assert.True(pool.IsLoaded);
        // Loads records requests, whether or not they were answered, so this counts what the pool
        // asked for; IsLoaded above covers their arrival.
        Assert.Equal(11, Content.Loads.Count(n => n.EndsWith("Tile", StringComparison.Ordinal) || n is "BaseTokenPrefab" or "TokenDissolve"));
    }
}
