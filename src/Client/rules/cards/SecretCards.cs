using CardClient.Shell;

namespace CardClient.Rules;

/// <summary>The steps that entity cards and commanders share for the secrets attached to them.</summary>
internal static class SecretCards
{
    /// <summary>
    /// Each secret, the newest first, becomes a loaded card of its template's class. A secret that is one
    /// of the cards it hangs on (or their carriers) is logged and taken out of the list.
    /// </summary>
    public static void Generate(List<Card>? secrets, CardsRuleset? ruleset, CCG? game)
    {
        if (secrets is null)
            return;
        for (var i = secrets.Count - 1; i >= 0; i--)
        {
            if (secrets[i] is not { } secret)
                continue;
            if (CardLoadPath.Contains(secret))
            {
                GameDebug.Error("Card {0} is among its own secrets; it was taken out of the list", secret.instanceId);
                secrets.RemoveAt(i);
                continue;
            }
            secrets[i] = secret.GenerateAndInit(ruleset, game);
        }
    }

    /// <summary>Rebuilds each secret's per-match state; answers a new empty list when there was none.</summary>
    public static List<Card> InitActiveData(List<Card>? secrets, CardsRuleset? ruleset, CCG? game)
    {
        if (secrets is null)
            return new List<Card>();
        foreach (var secret in secrets)
            secret?.InitActiveData(ruleset, game);
        return secrets;
    }

    public static Card? Find(List<Card>? secrets, int cardId, int ownerId)
    {
        if (secrets is null)
            return null;
        foreach (var secret in secrets)
        {
            if (secret?.FindTraitActor(cardId, ownerId) is { } found)
                return found;
        }
        return null;
    }

    public static bool AnyMatches(List<Card>? secrets, TraitTargeting info, Card source)
    {
        if (secrets is null)
            return false;
        foreach (var secret in secrets)
        {
            if (secret is not null && secret.DoesMatchTargetingInfo(info, source))
                return true;
        }
        return false;
    }
}
