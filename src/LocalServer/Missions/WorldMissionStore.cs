using CardClient.LocalServer.State;
using CardClient.LocalServer.World;

namespace CardClient.LocalServer.Missions;

/// <summary>
/// The players' mission worlds in the server's world store: each change loads the player's currencies,
/// collection, stages, reputation and supply sync time, and writes back what it changed, in the request's
/// transaction; the account's sessions then count a change, so its client refreshes.
/// </summary>
public sealed class WorldMissionStore : IMissionStore
{
    private readonly WorldStore _world;
    private readonly GameServerState _state;
    private readonly TimeProvider _time;

    public WorldMissionStore(WorldStore world, GameServerState state, TimeProvider time)
    {
        _world = world;
        _state = state;
        _time = time;
    }

    public T Change<T>(int userId, Func<PlayerMissions, T> change)
    {
        var result = _world.Write(db =>
        {
            var before = MissionStages.Load(db, userId);
            var player = MissionStages.Load(db, userId);
            var answer = change(player);
            MissionStages.Save(db, player, before, _time.GetUtcNow());
            return answer;
        });
        _state.Touch(userId);
        return result;
    }

    /// <summary>Changes a player's currencies and collection as a test or a person trying the campaign needs them.</summary>
    public void Seed(int userId, Action<PlayerMissions> seed) => Change(userId, p =>
    {
        seed(p);
        return 0;
    });
}
