using CardClient.Rules;
using CardClient.Tests.Rules.Match;

namespace CardClient.Tests.Rules.Traits.Passives;

/// <summary>
/// The checks the battle screen asks again and again read the passives without spending them. On the combat
/// fixture player 1's pilot 24 intercepts (1310) and may not strike back (1302, 1 use), its pilot 27 has
/// stealth; player 0's Colossar 11 ignores stealth (1300, 1 use) and gets its attack back once (1321), its
/// pilot 12 may not embark (1340).
/// </summary>
public class PassiveChecksTests : RulesTest
{
    [Fact]
    public void Every_check_of_every_move_on_a_board_of_live_passives_leaves_the_match_as_it_was()
    {
        var play = MatchScript.Load("match-combat.json");
        play.Give(1, 24, 1310);
        play.Give(1, 24, 1302);
        play.Give(0, 11, 1300);
        play.Give(0, 11, 1321);
        play.Give(0, 12, 1340);
        play.Match.GetCCGEventLog().Clear();
        var before = JsonMapper.WriteWithTypeNames(play.Game);
        var battleEffects = play.Match.GetBattleEffects().ToList();

        play.Run(m =>
        {
            foreach (var id in new[] { 11, 12, 16 })
            {
                foreach (var area in new[] { TargetableArea.UnitStack, TargetableArea.CurrentRegion })
                    for (var region = RegionEnum.Player0; region <= RegionEnum.Control; region++)
                        for (var slot = -1; slot < 5; slot++)
                        {
                            m.CanDeploy(0, id, area, region, slot, 1, false);
                            m.CanMove(0, id, region, slot, 0, false);
                        }
                foreach (var target in new[] { 21, 24, 27, 91 })
                    m.CanAttack(0, id, 1, target, false);
            }
            return 0;
        });

        Assert.Empty(play.Match.GetCCGEventLog());
        Assert.Equal(battleEffects, play.Match.GetBattleEffects());
        Assert.Equal(before, JsonMapper.WriteWithTypeNames(play.Game));
    }
}
