/*
 * Sends cards that have no template through each preparation step of the rules and checks that
 * nothing fails or logs an error. Placeholder dresses a new card with an id and an owner, Run maps
 * a step name to the calls for it, and the theories feed it the names in Steps. Steps that need a
 * rule set get _cards, which xUnit loads anew for each case because it builds a new instance of
 * the class.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules;

/// <summary>A card with template id 0 stands for a hidden card: no step that reads a template may fail on it.</summary>
public class PlaceholderCardTests : RulesTest
{
    private readonly CardsRuleset _cards = LoadRuleset().cardsRuleset!;

    public static TheoryData<string> Steps => new()
    {
        "Init", "GenerateAndInit", "Setup", "CreateActiveData", "InitActiveData", "ResetCard", "Draw",
    };

    /// <summary>
    /// templateId is left at its default of 0, which is what makes the card a placeholder; the id
    /// and owner are values the steps must preserve.
    /// </summary>
    private static Card Placeholder(Card card)
    {
        card.instanceId = 31;
        card.activeData = new ActiveCardData { owner = 1 };
        return card;
    }

    private Card Run(string step, Card card)
    {
        switch (step)
        {
            case "Init":
                return card.Init(_cards)!;
            case "GenerateAndInit":
                return card.GenerateAndInit(_cards, new CCG());
            case "Setup":
                card.Setup();
                return card;
            case "CreateActiveData":
                card.CreateActiveData();
                return card;
            case "InitActiveData":
                card.InitActiveData(_cards, new CCG());
                return card;
            case "ResetCard":
                card.ResetCard();
                return card;
            // Handles "Draw", the one name in Steps without its own case: setup, then binding of
            // the active data with no match at all.
            default:
                card.Setup();
                card.InitActiveData(_cards, null);
                return card;
        }
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_placeholder_passes_every_step_untouched_and_keeps_its_id_and_owner(string step)
    {
        var placeholder = Placeholder(new Card());

        var result = Run(step, placeholder);

        // Init and GenerateAndInit return a card of their own accord, so identity shows that they
        // did not swap in another one.
        Assert.Same(placeholder, result);
        Assert.Null(result.GetTemplate());
        Assert.Equal((31, 0, (sbyte)1, BundleId.NumBundles), (result.instanceId, result.templateId, result.activeData!.owner, result.bundle));
        Assert.Empty(Errors);
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_placeholder_read_as_a_unit_passes_every_step_too(string step)
    {
        var result = Run(step, Placeholder(new UnitCard()));

        Assert.Equal((31, (sbyte)1), (result.instanceId, result.activeData!.owner));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_placeholder_keeps_the_activation_flags_it_arrived_with()
    {
        var placeholder = Placeholder(new Card());
        // Without a template there are no traits to count, so binding must not resize or clear
        // flags that are already there.
        placeholder.activeData!.traitActivated = new[] { true, true };

        placeholder.InitActiveData(_cards, null);

        Assert.Equal(new[] { true, true }, placeholder.activeData.traitActivated);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_placeholder_answers_the_value_questions_with_nothing()
    {
        var placeholder = Placeholder(new Card());

        Assert.Equal((0, 0, 0, false, false), (placeholder.GetCurrentCost(), placeholder.CreditsIfRetired(), placeholder.XpIfRetired(),
            placeholder.CanRankUp(), placeholder.IsReadyToRankUp()));
        Assert.False(CardUtility.IsPilot(placeholder));
        Assert.False(CardUtility.IsInstallation(placeholder));
    }
}
