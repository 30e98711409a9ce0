using CardClient.LocalServer.State;
using CardClient.LocalServer.World;

namespace CardClient.LocalServer.Collection;

/// <summary>
/// What a new account starts with, written in the transaction that makes it: the four starter dropships
/// (instance ids 0 to 3, picker places 0 to 3), filled and valid by the hosted rule set, with their cards
/// in the collection (a card stands in every starter that has its template, as often as one dropship
/// needs it); two empty dropships of the player's own (10 and 11); an XP boost; credits, tokens and two
/// unopened booster packs.
/// </summary>
public static class StarterCollection
{
    public const int DropshipTemplateId = 1;
    public const int Credits = 1000;
    public const int Tokens = 30;
    public const int BoosterPacks = 2;
    public const int XpBoostTemplateId = 601;
    public static readonly int[] CustomDropshipIds = { 10, 11 };

    private const int HarrowanCommander = 101;
    private const int VexarCommander = 100;
    private static readonly int[] Pilots = { 200, 201, 202, 203, 204, 205, 206, 207, 208, 209 };
    private static readonly int[] Secrets = { 310, 311 };

    // The burn cards of the support deck count towards the main deck's two copies of a burn card.
    private static readonly int[] Support = { 400, 220, 221, 222, 230, 300, 301, 302, 303, 401 };
    private static readonly int[] MainBurns = { 300, 301, 302, 303, 401, 304, 304 };

    /// <summary>The starters in picker order, as template ids of their 41 slots (main deck, commander, support deck).</summary>
    public static IReadOnlyList<int[]> Dropships { get; } = new[]
    {
        Starter(HarrowanCommander, new[] { 212, 214, 215, 210 }, 213),
        Starter(VexarCommander, new[] { 210, 211, 213, 212 }, 215),
        Starter(HarrowanCommander, new[] { 214, 215, 212, 213 }, 211),
        Starter(VexarCommander, new[] { 211, 210, 213, 214 }, 212),
    };

    /// <summary>Fills the account's collection; <paramref name="packSeed"/> gives each pack its draw.</summary>
    public static void Grant(WorldConnection db, ServerAccount account, CollectionRules rules, Func<int> packSeed, DateTimeOffset now)
    {
        var owned = new Dictionary<int, List<int>>();
        for (var index = 0; index < Dropships.Count; index++)
        {
            var used = new Dictionary<int, int>();
            var slots = new int[Dropships[index].Length];
            for (var slot = 0; slot < slots.Length; slot++)
            {
                var template = Dropships[index][slot];
                var copy = used.GetValueOrDefault(template);
                used[template] = copy + 1;
                if (!owned.TryGetValue(template, out var copies))
                    owned[template] = copies = new List<int>();
                if (copy == copies.Count)
                    copies.Add(Cards.Add(db, account.UserId, template, now).InstanceId);
                slots[slot] = copies[copy];
            }
            World.Dropships.Add(db, account.UserId, index, DropshipTemplateId, index, slots);
        }
        var empty = new int[Dropships[0].Length];
        foreach (var id in CustomDropshipIds)
            World.Dropships.Add(db, account.UserId, id, DropshipTemplateId, id, empty);
        var boost = rules.Template(XpBoostTemplateId) as CardClient.Rules.ResourceCardTemplate;
        Cards.Add(db, account.UserId, XpBoostTemplateId, now, resourceValue: boost?.resourceValue ?? 0);
        for (var i = 0; i < BoosterPacks; i++)
            World.BoosterPacks.Add(db, account.UserId, packSeed(), "starter", now);
        account.GameProfile.credits = Credits;
        account.GameProfile.tokens = Tokens;
        account.GameProfile.activeDeckId = 0;
        account.GameProfile.cardsCollected = Cards.Count(db, account.UserId);
        Accounts.Save(db, account);
    }

    // Thirty main cards (two copies of four Colossars and one of a fifth, the burn cards, two copies of each
    // secret, every pilot once), the commander, ten support cards.
    // The pilots come last: a deck dealt as it stands (unshuffled) draws from its end.
    private static int[] Starter(int commander, int[] colossarPairs, int colossar) =>
        colossarPairs.SelectMany(c => new[] { c, c })
            .Append(colossar)
            .Concat(MainBurns)
            .Concat(Secrets.SelectMany(c => new[] { c, c }))
            .Concat(Pilots)
            .Append(commander)
            .Concat(Support)
            .ToArray();
}
