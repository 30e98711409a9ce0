/*
 * Keeps the two players' hands together and brings them in step with the current match. BuildHands
 * fills both hands and sets their support pieces; later RefreshHands and Discard follow only the
 * hand cards, leaving support and deploying pieces as they are. Lookups, removals and replacements
 * go to both hands, so a caller need not know which one holds a piece. Hands are indexed by player
 * index, the same index that picks the player in the match.
 */
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Board;

/// <summary>Both players' hands of the battle screen, one <see cref="PlayerHand"/> per player index.</summary>
public sealed class PlayerHands
{
    public int LocalIndex;
    public int RemoteIndex;
    public PlayerHand[] Hands;

    public PlayerHands(int localIndex, int handLimit)
    {
        LocalIndex = localIndex;
        // With two players the other index follows: local 0 gives remote 1, local 1 gives remote
        // 0. LocalIndex must be one of these, as it indexes Hands directly.
        RemoteIndex = localIndex == 0 ? 1 : 0;
        Hands = new[] { new PlayerHand(0, localIndex, handLimit), new PlayerHand(1, localIndex, handLimit) };
    }

    public PlayerHand LocalHand => Hands[LocalIndex];

    public PlayerHand RemoteHand => Hands[RemoteIndex];

    /// <summary>The players of the current match.</summary>
    public Player[] Players => CurrentMatch.State?.players ?? Array.Empty<Player>();

    public PlayerHand GetHand(bool local) => local ? LocalHand : RemoteHand;

    public TokenView? FindToken(Card? card) => Hands[0].FindToken(card) ?? Hands[1].FindToken(card);

    public TokenView? FindToken(int instanceId, sbyte owner) => Hands[0].FindToken(instanceId, owner) ?? Hands[1].FindToken(instanceId, owner);

    /// <summary>
    /// A support piece taken out by DeployToken moves to Deploying, so it no longer counts here.
    /// </summary>
    public bool IsSupport(int instanceId, sbyte owner)
    {
        foreach (var hand in Hands)
        {
            if (hand.Support is { } support && support.DoesMatchID(instanceId, owner))
                return true;
        }
        return false;
    }

    /// <summary>Each hand from its player's cards, with the support card offered now, laid out at once.</summary>
    public void BuildHands()
    {
        var players = Players;
        for (var i = 0; i < players.Length && i < Hands.Length; i++)
        {
            if (players[i] is not { } player)
                continue;
            var hand = Hands[i];
            hand.Build(player.hand.cards);
            // With no current support card CreateHandToken gives null, which empties the support
            // place.
            hand.SetSupport(hand.CreateHandToken(player.supportDeck.GetCurrent(), null));
            hand.Arrange(false, null);
        }
    }

    public void RefreshHands(bool animate, bool forceArrange)
    {
        for (var i = 0; i < Hands.Length; i++)
            RefreshPlayerHand(i, animate, forceArrange);
    }

    public void RefreshPlayerHand(int playerIndex, bool animate, bool forceArrange)
    {
        var players = Players;
        if (playerIndex < 0 || playerIndex >= players.Length || playerIndex >= Hands.Length || players[playerIndex] is not { } player)
            return;
        var hand = Hands[playerIndex];
        var built = hand.Build(player.hand.cards);
        // Runs whatever Build answered, since one update can both add and drop cards. Build has
        // already placed the pieces without tweens, departing ones included, so the Arrange below
        // closes the gaps they leave.
        var discarded = hand.Discard(player.hand.cards);
        if (built || discarded || forceArrange)
            hand.Arrange(animate, null);
    }

    /// <summary>Every hand that lost pieces to its player's hand is laid out again; true when any did.</summary>
    public bool Discard(bool animate)
    {
        var players = Players;
        var any = false;
        for (var i = 0; i < players.Length && i < Hands.Length; i++)
        {
            if (players[i] is not { } player || !Hands[i].Discard(player.hand.cards))
                continue;
            Hands[i].Arrange(animate, null);
            any = true;
        }
        return any;
    }

    public void RemoveToken(TokenView? token)
    {
        // The hand that doesn't hold the piece ignores the call.
        Hands[0].RemoveToken(token);
        Hands[1].RemoveToken(token);
    }

    public void ReplaceToken(TokenView? oldToken, TokenView? newToken)
    {
        Hands[0].ReplaceToken(oldToken, newToken);
        Hands[1].ReplaceToken(oldToken, newToken);
    }

    public void Clear()
    {
        // Only the references are dropped; no piece goes back to the pool here.
        Hands[0].Clear();
        Hands[1].Clear();
    }
}
