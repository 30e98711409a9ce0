namespace CardClient.Rules;

// A secret works through its trigger: when that fires, the secret is revealed, may be negated, and leaves play.
public partial class TraitTrigger
{
    /// <summary>
    /// Reveals the secret in the log, lets every card hear of it, asks the battle effects for a negation
    /// (which spends a use when it counts them), takes the secret off every card that carries it and
    /// discards it. Answers whether it was negated, in which case nothing more of the firing happens.
    /// </summary>
    private bool RevealSecret(Card secret, Card? source, ActiveTrait active, CCG game)
    {
        var bearer = active.GetTraitTarget();
        game.AddCCGEventLog(new TraitInfoCCGEvent(CCGEventType.SecretTriggered, traitParentID, effectTraitID,
            bearer?.instanceId ?? 0, bearer?.OwnerIndex ?? 0, secret.instanceId, secret.OwnerIndex, 0, RegionEnum.NumRegions, null));
        game.SecretTriggered(secret, source);
        var negation = CheckEffectNegation(secret, game);
        if (negation is not null && negation.HasCharges())
            negation.ExpendCharge();
        foreach (var stack in Holding(secret, game))
            stack.RemoveCard(secret);
        secret.Discard(game.players);
        return negation is not null;
    }

    /// <summary>Whether the secret already lies in a discard pile: destroyed by damage, or revealed before.</summary>
    private static bool IsDiscarded(Card secret, CCG game) =>
        game.players.Any(p => p?.discard.cards.Any(c => c is not null && c.EqualsTo(secret)) ?? false);

    /// <summary>The board stack that holds the secret, and the commander stacks whose commander carries it.</summary>
    private static List<CardStack> Holding(Card secret, CCG game)
    {
        var stacks = game.FindCardStack(secret);
        foreach (var player in game.players)
        {
            if (player?.commander is { primaryCard: { } commander } stack && !stacks.Contains(stack)
                && (commander.GetSecrets()?.Any(s => s is not null && s.EqualsTo(secret)) ?? false))
                stacks.Add(stack);
        }
        return stacks;
    }
}
