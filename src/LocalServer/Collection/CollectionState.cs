using CardClient.Rules;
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

    /// <summary>
    /// The dropship a match deals the account: its active one, else its first starter, when every slot holds
    /// a card of its collection and the rule set has the dropship's template; none otherwise.
    /// </summary>
    public Matches.MatchDropship? ActiveMatchDropship(int userId, CollectionRules rules) => _world.Read(db =>
    {
        if (Accounts.Find(db, userId) is not { } account)
            return null;
        var cards = World.Cards.Page(db, userId, 0, null).ToDictionary(c => c.InstanceId);
        foreach (var id in new[] { account.GameProfile.activeDeckId, 0 }.Distinct())
        {
            if (World.Dropships.Find(db, userId, id) is not { } dropship || !DropshipSave.IsComplete(dropship, rules)
                || !dropship.Slots.All(cards.ContainsKey))
                continue;
            var template = rules.Ruleset.dropshipsRuleset!.GetDropshipTemplate(dropship.TemplateId)!;
            var slots = dropship.Slots.Select(slot => (cards[slot].TemplateId, new Matches.OwnedCard(slot, cards[slot].Rank, cards[slot].Xp))).ToArray();
            return Matches.MatchDropship.FromSlots(dropship.InstanceId, slots, template.maxSize);
        }
        return null;
    });

    /// <summary>A new card; with a mission state, the card is away on a mission or wounded (tests).</summary>
    public CardRow GiveCard(int userId, int templateId, int rank = 1, int xp = 0, CardAvailability? availability = null) => _world.Write(db =>
    {
        var card = World.Cards.Add(db, userId, templateId, _time.GetUtcNow(), rank, xp);
        if (availability is not null)
            World.Cards.SetGameData(db, card.InstanceId, World.MissionStages.GameDataOf(availability));
        Currencies.CountCollected(db, userId);
        return card;
    });

    /// <summary>A new unopened pack whose opening the seed decides.</summary>
    /// <summary>Every copy of the template leaves the account's dropships, its slots left empty (tests).</summary>
    public void TakeOutOfDropships(int userId, int templateId) => _world.Write(db =>
    {
        var copies = World.Cards.Page(db, userId, 0, null).Where(c => c.TemplateId == templateId).Select(c => c.InstanceId).ToHashSet();
        foreach (var dropship in World.Dropships.All(db, userId))
            World.Dropships.SetSlots(db, userId, dropship.InstanceId, dropship.Slots.Select(s => copies.Contains(s) ? 0 : s).ToArray());
    });

    public int GiveBoosterPack(int userId, int seed, string source = "gift") =>
        _world.Write(db => World.BoosterPacks.Add(db, userId, seed, source, _time.GetUtcNow()));

    /// <summary>Sets a card's XP (tests, and the end of a match).</summary>
    public void SetXp(int instanceId, int xp) => _world.Write(db => World.Cards.SetXp(db, instanceId, xp));
}
