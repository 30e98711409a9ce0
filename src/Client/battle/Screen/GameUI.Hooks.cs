using CardClient.Engine;
using CardClient.Rules;

namespace CardClient.Battle;

// What the screen does without a dialog of its own: the discard's choice, and the deck counts.
public partial class GameUI
{
    /// <summary>The discard dialog's choice; without one, the local hand's cards over the limit, highest cost first.</summary>
    protected virtual int[] CardIdsToDiscard()
    {
        if (GameState is not { } state || state.GetLocalPlayer() is not { } local)
            return Array.Empty<int>();
        return local.AutoDiscardIds(state.GetGameTemplate()?.maxCardsInHand ?? 0);
    }

    public void RefreshDeckCounts()
    {
        if (GameState is not { } state)
            return;
        SetCount(PlayerDeckCount, state.GetLocalPlayer()?.deck.count ?? 0);
        SetCount(PlayerDiscardCount, state.GetLocalPlayer()?.discard.cards.Count ?? 0);
        SetCount(OpponentDeckCount, state.GetRemotePlayer()?.deck.count ?? 0);
    }

    private static void SetCount(Engine.UI.Label? label, int count)
    {
        if (label is not null && label.Alive())
            label.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
