namespace CardClient.Rules;

/// <summary>A secret hit by damage is destroyed: it leaves the cards that carry it and goes to the discard pile.</summary>
internal static class SecretDestruction
{
    /// <summary>
    /// Every card hears of it; it leaves the secret list of every card that carries it (a commander's too);
    /// what it armed on those cards ends with it, so it cannot fire from the discard pile; then it is discarded,
    /// unless it already lies in a discard pile (an effect aimed at the piles), where it stays once.
    /// </summary>
    public static void Destroy(Card secret, Card? source, CCG game)
    {
        game.SecretDestroyed(secret, source);
        foreach (var holder in Holders(secret, game))
        {
            if (holder.GetSecrets() is { } secrets)
            {
                for (var i = secrets.Count - 1; i >= 0; i--)
                {
                    if (secrets[i] is { } s && s.EqualsTo(secret))
                        secrets.RemoveAt(i);
                }
            }
            EndArmedBy(holder, secret);
        }
        if (!game.players.Any(p => p?.discard.cards.Contains(secret) ?? false))
            secret.Discard(game.players);
    }

    /// <summary>The primary cards of the board stack and the commander stacks that hold the secret.</summary>
    private static List<Card> Holders(Card secret, CCG game)
    {
        var holders = game.FindCardStack(secret).Select(s => s.primaryCard).OfType<Card>().ToList();
        foreach (var player in game.players)
        {
            if (player?.commander?.primaryCard is { } commander && !holders.Contains(commander)
                && (commander.GetSecrets()?.Any(s => s is not null && s.EqualsTo(secret)) ?? false))
                holders.Add(commander);
        }
        return holders;
    }

    private static void EndArmedBy(Card holder, Card secret)
    {
        var list = holder.activeData?.activeTraits;
        if (list is null)
            return;
        for (var i = list.Count - 1; i >= 0; i = Math.Min(i, list.Count) - 1)
        {
            if (list[i] is { } active && active.source is { } from && from.Names(secret))
                active.Deactivate(true);
        }
    }
}
