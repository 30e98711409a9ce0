using System.Globalization;
using CardClient.LocalServer.World;
using CardClient.Rules;

namespace CardClient.LocalServer.Matches;

/// <summary>
/// What the end of a match writes to the world, once: the match and each seat's result, the rewards the
/// rules gave each player (credits, tokens, supply, trophies, player XP, booster packs, a win and a match
/// played), and the XP each card of a player's collection gained in the match, all in one transaction.
/// </summary>
public static class MatchResults
{
    private sealed record Seat(int Index, int UserId, int? DropshipId, bool Winner, bool Surrendered, Rewards Rewards, IReadOnlyList<(int InstanceId, int Gained)> Cards);

    internal static void Record(LocalGameServer server, string gameId, MatchPlay play)
    {
        var (seats, gameType, rounds) = play.Read(game =>
        {
            var match = game.gameState!;
            var read = play.Dealt.Select((dealt, i) =>
            {
                var player = match.players[i];
                var rewards = match.rewards is { } all && i < all.Length && all[i] is { } r ? r : new Rewards();
                var gained = (dealt.Owned ?? Array.Empty<OwnedCard>())
                    .Select(card => (card.InstanceId, Gained: (match.FindTraitActor(i, card.InstanceId)?.xp ?? card.Xp) - card.Xp))
                    .Where(c => c.Gained > 0).ToArray();
                var winner = i == match.winningPlayer || (match.surrenderGameOver && !player.surrender);
                return new Seat(i, dealt.UserId, dealt.DropshipId, winner, player.surrender, rewards, gained);
            }).ToArray();
            return (read, match.gameType.ToString(), (int)match.currentRound);
        });
        server.World.Write(db =>
        {
            if (db.Execute("INSERT OR IGNORE INTO matches (game_id, game_type, seed, rounds, ended_at) VALUES ($id, $type, $seed, $rounds, $at)",
                    ("$id", gameId), ("$type", gameType), ("$seed", play.Seed), ("$rounds", rounds),
                    ("$at", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture))) == 0)
                return;
            foreach (var seat in seats)
                Write(db, gameId, seat);
        });
        foreach (var seat in seats)
            server.State.Touch(seat.UserId);
    }

    private static void Write(WorldConnection db, string gameId, Seat seat)
    {
        var r = seat.Rewards;
        db.Execute(
            "INSERT INTO match_players (game_id, seat, user_id, dropship_id, is_winner, surrendered, credits, tokens, supply, trophies, player_xp, boosters, card_xp) " +
            "VALUES ($game, $seat, $user, $dropship, $winner, $surrendered, $credits, $tokens, $supply, $trophies, $xp, $boosters, $cards)",
            ("$game", gameId), ("$seat", seat.Index), ("$user", seat.UserId), ("$dropship", seat.DropshipId), ("$winner", seat.Winner),
            ("$surrendered", seat.Surrendered), ("$credits", r.credits), ("$tokens", r.tokens), ("$supply", r.supply), ("$trophies", r.trophies),
            ("$xp", r.playerXP), ("$boosters", r.boosters), ("$cards", seat.Cards.Sum(c => c.Gained)));
        if (Accounts.Find(db, seat.UserId) is null)
            return;
        Currencies.Add(db, seat.UserId, "credits", r.credits);
        Currencies.Add(db, seat.UserId, "tokens", r.tokens);
        Currencies.Add(db, seat.UserId, "supply", r.supply);
        Currencies.Add(db, seat.UserId, "trophies", r.trophies);
        Currencies.Add(db, seat.UserId, "xp", r.playerXP);
        Currencies.Add(db, seat.UserId, "matches_played", 1);
        Currencies.Add(db, seat.UserId, "wins", seat.Winner ? 1 : 0);
        db.Execute("UPDATE game_profiles SET highest_trophies = MAX(highest_trophies, trophies) WHERE user_id = $user", ("$user", seat.UserId));
        for (var i = 0; i < r.boosters; i++)
            BoosterPacks.Add(db, seat.UserId, Random.Shared.Next(), "match " + gameId, DateTimeOffset.UtcNow);
        // The card keeps what it gained on top of what it holds now (an XP boost may have come in meanwhile).
        foreach (var (instanceId, gained) in seat.Cards)
            db.Execute("UPDATE cards SET xp = xp + $gained WHERE instance_id = $id AND user_id = $user", ("$id", instanceId), ("$user", seat.UserId), ("$gained", gained));
    }
}
