using CardClient.Rules;
using CardClient.Tests.Rules.Match;
using static CardClient.Tests.Rules.Traits.Statuses.StatusTest;

namespace CardClient.Tests.Rules.Traits.Statuses;

/// <summary>
/// Player 0's pilot 12 removes applications of one kind from player 1's Colossar 21 on the board fixture.
/// 21 already carries the trigger that its secret 23 armed (570.2, from secret card 23); the applications of
/// a case are added after it, each from the card named (17 is player 0's burn card in hand; none for a record
/// without a source card). In the rule set, trait 1103 is a burn card's, 570 a secret's and 1100 a passive.
/// </summary>
public class RemoveTraitEffectTests : RulesTest
{
    private sealed record Case(sbyte Kind, (BaseTraitEffect Effect, int? Source)[] Given, string[] Ended, string Records)
    {
        public int TemplateId { get; init; }
    }

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["burn card: an application from a burn card ends, one from a unit stays"] = new(RemoveTraitEffect.burnCard,
            new[] { (Plain(1151), (int?)17), (Plain(1152), 12) }, new[] { "1151.1 17/0" }, "570.2, 1152.1"),
        ["burn card: without a source card the trait's kind decides"] = new(RemoveTraitEffect.burnCard,
            new[] { (Plain(1103), (int?)null), (Plain(1100), null) }, new[] { "1103.1 0/0" }, "570.2, 1100.1"),
        ["secret: the application from the secret card ends"] = new(RemoveTraitEffect.secret,
            new[] { (Plain(1151), (int?)12) }, new[] { "570.2 23/1" }, "1151.1"),
        ["secret: without a source card a secret's trait ends"] = new(RemoveTraitEffect.secret,
            new[] { (Plain(570), (int?)null), (Plain(1103), null) }, new[] { "570.1 0/0", "570.2 23/1" }, "1103.1"),
        ["stealth: only a stealth application ends"] = new(RemoveTraitEffect.stealth,
            new[] { ((BaseTraitEffect)new Hides(), (int?)12), (Plain(1151), 12) }, new[] { "1154.1 12/0" }, "570.2, 1151.1"),
        ["trait id: every application of the trait ends, the newest first"] = new(RemoveTraitEffect.traitID,
            new[] { (Plain(1151), (int?)12), (Plain(1152), 12), (Plain(1151), 11) }, new[] { "1151.1 11/0", "1151.1 12/0" }, "570.2, 1152.1")
        {
            TemplateId = 1151,
        },
        ["activated: nothing matches"] = new(RemoveTraitEffect.activated,
            new[] { (Plain(1151), (int?)17), (Plain(1103), null) }, Array.Empty<string>(), "570.2, 1151.1, 1103.1"),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_trait_removal_ends_the_applications_of_its_kind_the_newest_first_and_leaves_no_record_of_its_own(string name)
    {
        var c = Cases[name];
        var play = MatchScript.Load("match-board.json");
        var target = play.Card<Card>(1, 21);
        foreach (var (effect, source) in c.Given)
            target.Give(effect, source is { } id ? play.Card<Card>(0, id) : null);

        play.Activate(new RemoveTraitEffect { traitType = c.Kind, templateID = c.TemplateId }.As(ActingTrait, AtEnemy, TraitTest.Lasting(TraitDurationType.Instant)),
            play.Card<Card>(0, 12), play.StackOf(1, 21), RegionEnum.Player1);

        var expected = new[] { "TraitActivation 1150.1 12/0 [21/1]" }.Concat(c.Ended.Select(e => $"TraitDeactivation {e.Split(' ')[0]} {e.Split(' ')[1]} [21/1]"));
        Assert.Equal(expected, play.TakeLog());
        Assert.Equal(c.Records, target.Records());
    }
}
