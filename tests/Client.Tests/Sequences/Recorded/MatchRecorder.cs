using System.Runtime.CompilerServices;
using CardClient.LocalServer.Matches;
using CardClient.Rules;
using CardClient.Tests.Match;
using Xunit.Abstractions;

namespace CardClient.Tests.Sequences.Recorded;

/// <summary>
/// Plays a seeded match of two clients against the local server and writes what seat 0 received as the
/// fixture of the playback tests. It runs only when asked (<see cref="MatchRecording.RecordSwitch"/>): the
/// fixture is kept as recorded, so that later changes of the rules do not change the log it holds.
/// </summary>
public sealed class MatchRecorder(ITestOutputHelper output) : TwoClientTable
{
    private const int Seed = 24;
    private const int MaxTurns = 40;

    // Units only: a pilot, a Colossar and a support card, as the whole-match tests of two clients play.
    private static readonly MatchDropship Dropship = new(100,
        Enumerable.Range(0, 12).Select(i => (i % 3) switch { 0 => 200, 1 => 210, _ => 400 }).ToArray(),
        new[] { 400, 230, 400 });

    private readonly Random _choices = new(Seed);
    private readonly Dictionary<string, int> _counts = new();
    // A deploy onto a chosen slot boards only as a seat's first boarding and only by a pilot into its
    // Colossar: the analytics tests read one boarding of seat 0 whose record names the pilot as its card.
    // (A deploy onto the unit stack may still board where the rules place it.)
    private readonly HashSet<int> _boarded = new();

    [SkippableFact]
    public void Record_a_match_of_the_local_server_for_the_playback_tests()
    {
        Skip.IfNot(Environment.GetEnvironmentVariable(MatchRecording.RecordSwitch) == "1", "set " + MatchRecording.RecordSwitch + "=1 to record");
        Open(new[] { Dropship, Dropship }, Seed);
        var game = Play.GameFor(0, 0).Body;

        for (var seat = 0; seat < 2; seat++)
        {
            var s = seat;
            var swap = Seats[seat].Me.hand.cards.Take(2).Select(c => c.instanceId).ToArray();
            Act(seat, "the opening swap of player " + seat, g => g.DoInitialSwap(s, swap, null, false, false));
        }
        var turns = 0;
        while (!Seats[0].State.IsGameOver() && turns++ < MaxTurns)
            PlayTurn(Seats[0].State.playerTurn);

        var folder = SourceFolder();
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "ContentHost", "rulesets", MatchHost.RulesetFile), Path.Combine(folder, MatchRecording.RulesetFile), true);
        File.WriteAllText(Path.Combine(folder, MatchRecording.GameFile), game);
        File.WriteAllText(Path.Combine(folder, MatchRecording.EventsFile), Play.EventsFor(0, 0, -1).Body);
        output.WriteLine($"{turns} turns, {Play.EventCount} events, over: {Seats[0].State.IsGameOver()}; {string.Join(", ", _counts.Select(c => $"{c.Key} {c.Value}"))}");
        Assert.True(Seats[0].State.IsGameOver(), "the match did not end");
    }

    private static string SourceFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", MatchRecording.Folder));

    private void PlayTurn(int seat)
    {
        var s = Seats[seat];
        for (var actions = 0; actions < 10 && !s.State.IsGameOver(); actions++)
        {
            var candidates = Candidates(s);
            if (candidates.Count == 0)
                break;
            var (kind, act) = candidates[_choices.Next(candidates.Count)];
            Act(seat, $"{kind} of player {seat}", act);
            _counts[kind] = _counts.GetValueOrDefault(kind) + 1;
            if (kind == Boarding)
                _boarded.Add(seat);
        }
        if (s.State.IsGameOver())
            return;
        Act(seat, $"the end-of-turn step of player {seat}", g => g.TriggerEndTurnTraits(seat, false));
        var over = s.Me.HandSizeGreaterThan(s.State.GetGameTemplate()!.maxCardsInHand);
        var discards = s.Me.GetAutoDiscardCards(over).Select(c => c.instanceId).ToArray();
        Act(seat, $"the end of player {seat}'s turn", g => g.EndTurn(seat, false, discards));
    }

    private const string Boarding = "boarding deploy";

    /// <summary>What the player's own client accepts now: attacks first, else deploys, moves and disembarks.</summary>
    private List<(string Kind, Func<Game, int> Act)> Candidates(Seat s)
    {
        var attacks = new List<(string, Func<Game, int>)>();
        var others = new List<(string, Func<Game, int>)>();
        var seat = s.Index;
        var enemy = 1 - seat;
        var own = (RegionEnum)seat;
        using var scope = s.Match.Enter();
        var m = s.State;
        var enemyCommander = 100 * enemy + 91;

        var held = s.Me.hand.cards.Append(s.Me.supportDeck.GetCurrent()).Where(c => c is not null).Select(c => c!).ToList();
        foreach (var card in held)
        {
            var id = card.instanceId;
            foreach (var region in new[] { own, RegionEnum.Control })
                foreach (var area in new[] { TargetableArea.UnitStack, TargetableArea.CurrentRegion, TargetableArea.AnyRegion })
                    // The facade takes a deploy into the current region only onto a given slot.
                    for (var slot = area == TargetableArea.CurrentRegion ? 0 : -1; slot < m.board.regions[(int)region].slots.Length; slot++)
                        for (var push = -1; push <= 1; push++)
                        {
                            var (r, a, sl, p) = (region, area, slot, push);
                            var kind = Boards(m, card, r, sl) ? Boarding : "deploy";
                            if (kind == Boarding && (_boarded.Contains(seat) || !CardUtility.IsPilot(card)))
                                continue;
                            if (m.CanDeploy(seat, id, a, r, sl, p, false))
                                others.Add((kind, g => g.Deploy(seat, id, enemy, enemyCommander, a, r, sl, p, false)));
                        }
            foreach (var area in new[] { TargetableArea.EnemyCommander, TargetableArea.FriendlyCommander })
            {
                var a = area;
                var (owner, target) = a == TargetableArea.EnemyCommander ? (enemy, enemyCommander) : (seat, 100 * seat + 91);
                if (m.CanDeploy(seat, id, a, RegionEnum.NumRegions, -1, 0, false))
                    others.Add(("deploy on a commander", g => g.Deploy(seat, id, owner, target, a, RegionEnum.NumRegions, -1, 0, false)));
            }
        }

        var units = m.board.regions.SelectMany(r => r.slots).Select(x => x.primaryCard).Where(c => c is UnitCard && c.activeData?.owner == seat).ToList();
        foreach (var id in units.Select(u => u!.instanceId))
        {
            var targets = m.board.regions.SelectMany(r => r.slots).Select(x => x.primaryCard).Where(c => c?.activeData?.owner == enemy)
                .Select(c => c!.instanceId).Append(enemyCommander);
            foreach (var target in targets)
            {
                var t = target;
                if (m.CanAttack(seat, id, enemy, t, false))
                    attacks.Add((t == enemyCommander ? "attack commander" : "attack", g => g.Attack(seat, id, enemy, t, false)));
            }
            foreach (var region in new[] { own, RegionEnum.Control })
                for (var slot = 0; slot < m.board.regions[(int)region].slots.Length; slot++)
                    for (var push = -1; push <= 1; push++)
                    {
                        var (r, sl, p) = (region, slot, push);
                        if (m.CanMove(seat, id, r, sl, p, false))
                            others.Add(("move", g => g.Move(seat, id, r, sl, p, false)));
                    }
            if (m.CanDisembark(seat, id, false))
                others.Add(("disembark", g => g.Disembark(seat, id, false)));
        }
        return attacks.Count > 0 ? attacks : others;
    }

    /// <summary>Whether the held card would board the own unit standing on the slot.</summary>
    private static bool Boards(CCG m, Card card, RegionEnum region, int slot) =>
        slot >= 0 && m.board.regions[(int)region].slots[slot].primaryCard is { } occupant
        && UnitCard.IsEmbarkPair(card, occupant);
}
