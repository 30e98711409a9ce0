using CardClient.LocalServer.State;

namespace CardClient.LocalServer.Missions;

/// <summary>
/// The players' mission worlds in memory, one change at a time. The currencies go to the account's game
/// profile (what the profile service answers) and every change counts on the account's sessions, so the
/// client refreshes.
/// </summary>
public sealed class MemoryMissionStore : IMissionStore
{
    private readonly object _gate = new();
    private readonly Dictionary<int, PlayerMissions> _players = new();
    private readonly GameServerState _state;

    public MemoryMissionStore(GameServerState state) => _state = state;

    public T Change<T>(int userId, Func<PlayerMissions, T> change)
    {
        lock (_gate)
        {
            var player = Load(userId);
            var result = change(player);
            foreach (var card in player.NewCards)
                player.Cards.Add(new OwnedCard { InstanceId = NextInstanceId(player), TemplateId = card.TemplateId, Rank = card.Rank, Xp = card.Xp });
            player.NewCards.Clear();
            player.Cards.RemoveAll(c => player.RemovedCards.Contains(c.InstanceId));
            player.RemovedCards.Clear();
            if (_state.FindAccount(userId) is { } account)
            {
                _state.Change(account, a =>
                {
                    a.GameProfile.supply = player.Supply;
                    a.GameProfile.credits = player.Credits;
                    a.GameProfile.tokens = player.Tokens;
                    a.GameProfile.xp = player.Xp;
                });
            }
            _state.Touch(userId);
            return result;
        }
    }

    /// <summary>Seeds a player's collection and currencies (tests, and trying the campaign by hand).</summary>
    public void Seed(int userId, Action<PlayerMissions> seed) => Change(userId, p =>
    {
        seed(p);
        return 0;
    });

    // The currencies are read afresh each time: other routes change them too.
    private PlayerMissions Load(int userId)
    {
        if (!_players.TryGetValue(userId, out var player))
            _players[userId] = player = new PlayerMissions { UserId = userId };
        if (_state.FindAccount(userId) is { } account)
        {
            var row = _state.Read(account, a => a.GameProfile);
            player.Supply = row.supply;
            player.Credits = row.credits;
            player.Tokens = row.tokens;
            player.Xp = row.xp;
        }
        return player;
    }

    private static int NextInstanceId(PlayerMissions player) => player.Cards.Count == 0 ? 1 : player.Cards.Max(c => c.InstanceId) + 1;
}
