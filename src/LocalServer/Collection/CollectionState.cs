using CardClient.LocalServer.World;

namespace CardClient.LocalServer.Collection;

/// <summary>
/// The collections as the rest of the server and tests see them: read an account's cards, packs and
/// dropships, or give it cards and packs (as a reward, or as a test's set-up), each in one transaction.
/// </summary>
public sealed class CollectionState
{
    private readonly WorldStore _world;
    private readonly TimeProvider _time = TimeProvider.System;

    internal CollectionState(WorldStore world) => _world = world;

    public IReadOnlyList<CardRow> Cards(int userId) => _world.Read(db => World.Cards.Page(db, userId, 0, null));

    public CardRow? Card(int userId, int instanceId) => _world.Read(db => World.Cards.Find(db, userId, instanceId));

    public IReadOnlyList<int> BoosterPacks(int userId) => _world.Read(db => World.BoosterPacks.Ids(db, userId));

    public IReadOnlyList<DropshipRow> Dropships(int userId) => _world.Read(db => World.Dropships.All(db, userId));

    /// <summary>The dropship the account's game profile names as active; none when it names none of the account's.</summary>
    public DropshipRow? ActiveDropship(int userId) => _world.Read(db =>
        Accounts.Find(db, userId) is { } account ? World.Dropships.Find(db, userId, account.GameProfile.activeDeckId) : null);

    public CardRow GiveCard(int userId, int templateId, int rank = 1, int xp = 0) => _world.Write(db =>
    {
        var card = World.Cards.Add(db, userId, templateId, _time.GetUtcNow(), rank, xp);
        Currencies.CountCollected(db, userId);
        return card;
    });

    /// <summary>A new unopened pack whose opening the seed decides.</summary>
    public int GiveBoosterPack(int userId, int seed, string source = "gift") =>
        _world.Write(db => World.BoosterPacks.Add(db, userId, seed, source, _time.GetUtcNow()));

    /// <summary>Sets a card's XP (tests, and the end of a match).</summary>
    public void SetXp(int instanceId, int xp) => _world.Write(db => World.Cards.SetXp(db, instanceId, xp));
}
