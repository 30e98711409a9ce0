/*
 * Finds what a match currently allows by trying: Candidates lists actions for every seat, each
 * paired with the rules' check for it, and TakeOne keeps those whose check passes. It then picks
 * one at random, applies it through the MatchScript and returns its name for the report. The
 * helpers at the end treat missing hands, regions, slots and cards as empty, so a match with holes
 * still yields its other candidates.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;

namespace CardClient.Tests.Rules.Hostile;

/// <summary>
/// One action that the rules' own checks accept in a match, picked at random among the opening swaps,
/// deploys, moves, attacks, disembarks, end steps, ends of turn and surrenders of every seat.
/// </summary>
internal static class LegalAction
{
    /// <summary>
    /// Check and Act receive the match as an argument and must be built with the same seat, ids and
    /// places, or the action applied would not be the one that was accepted.
    /// </summary>
    private sealed record Candidate(string Name, Func<CCG, bool> Check, Func<CCG, bool> Act);

    private static readonly RegionEnum[] Regions = { RegionEnum.Player0, RegionEnum.Player1, RegionEnum.Control };

    /// <summary>Applies one accepted action and names it; none when no check accepts any.</summary>
    public static string? TakeOne(MatchScript play, Random random)
    {
        // ToList makes all checks run inside Run, before any action changes the match; a lazy
        // query would be evaluated only after Run had returned.
        var accepted = play.Run(m => Candidates(m).Where(c => c.Check(m)).ToList());
        if (accepted.Count == 0)
            return null;
        var chosen = accepted[random.Next(accepted.Count)];
        play.Apply(chosen.Act);
        return chosen.Name;
    }

    private static IEnumerable<Candidate> Candidates(CCG m)
    {
        for (var seat = 0; seat < m.players.Length; seat++)
        {
            // A for variable is shared by all lambdas made in the loop. The chosen Act runs after
            // the loop has ended, when seat would equal players.Length, so each round captures a
            // copy.
            var s = seat;
            yield return new Candidate($"swap p{s}", c => c.CanDoInitialSwap(s, Array.Empty<int>()), c => c.DoInitialSwap(s, Array.Empty<int>(), null, false));
            foreach (var card in Ids(m.players[s]?.hand?.cards))
            {
                foreach (var region in Regions)
                {
                    for (var slot = 0; slot < SlotCount(m, region); slot++)
                    {
                        // The slot needs the same copy as the seat; card and region are already
                        // fresh in each foreach round.
                        var (id, r, i) = (card, region, slot);
                        yield return new Candidate($"deploy {id} {r}:{i}",
                            c => c.CanDeploy(s, id, TargetableArea.CurrentRegion, r, i, 0, true),
                            c => c.Deploy(s, id, 0, 0, TargetableArea.CurrentRegion, r, i, 0, null));
                    }
                }
            }
            foreach (var (id, owner) in BoardCards(m))
            {
                if (owner != s)
                    continue;
                foreach (var region in Regions)
                {
                    for (var slot = 0; slot < SlotCount(m, region); slot++)
                    {
                        var (r, i) = (region, slot);
                        yield return new Candidate($"move {id} {r}:{i}", c => c.CanMove(s, id, r, i, 0, true), c => c.Move(s, id, r, i, 0, null));
                    }
                }
                // Targets are all board cards not owned by this seat, whatever their owner index
                // says; the check decides which are valid.
                foreach (var (targetId, targetOwner) in BoardCards(m).Where(t => t.Owner != s))
                    yield return new Candidate($"attack {id} {targetOwner}/{targetId}", c => c.CanAttack(s, id, targetOwner, targetId, true), c => c.Attack(s, id, targetOwner, targetId));
                yield return new Candidate($"disembark {id}", c => c.CanDisembark(s, id, true), c => c.Disembark(s, id, false, null));
            }
            yield return new Candidate($"end step p{s}", c => c.CanTriggerEndTurnTraits(s, true), c => c.TriggerEndTurnTraits(s));
            yield return new Candidate($"end turn p{s}", c => c.CanEndTurn(s, true, Array.Empty<int>()), c => c.EndTurn(s, Array.Empty<int>()));
            yield return new Candidate($"surrender p{s}", c => c.CanSurrender(s), c => c.Surrender(s));
        }
    }

    /// <summary>
    /// A region index past the array, a null region or null slots count as 0, which ends the slot
    /// loops before they start.
    /// </summary>
    private static int SlotCount(CCG m, RegionEnum region) =>
        (int)region < m.board.regions.Length ? m.board.regions[(int)region]?.slots?.Length ?? 0 : 0;

    private static IEnumerable<int> Ids(List<Card>? cards) =>
        cards?.Where(c => c is not null).Select(c => c.instanceId).ToArray() ?? Array.Empty<int>();

    /// <summary>
    /// Only primary cards are collected, each with its owner. Null regions, slots and cards are
    /// skipped, but the board and its regions array must exist.
    /// </summary>
    private static List<(int Id, int Owner)> BoardCards(CCG m) =>
        m.board.regions.Where(r => r?.slots is not null)
            .SelectMany(r => r.slots)
            .Select(s => s?.primaryCard)
            .Where(c => c is not null)
            .Select(c => (c!.instanceId, (int)c.OwnerIndex))
            .ToList();
}
