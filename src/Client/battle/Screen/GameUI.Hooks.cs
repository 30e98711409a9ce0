using CardClient.Engine;
using CardClient.Rules;

namespace CardClient.Battle;

// The places where the screen's gestures and highlights take part. Until they exist, each does the least
// the screen needs: no gestures, every highlight off, the deck counts refreshed.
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

    /// <summary>Every region, hard point and hand highlight off.</summary>
    public virtual void ResetAllFieldHighlights()
    {
        Hide(playerFieldHighlight);
        Hide(opponentFieldHighlight);
        Hide(controlFieldHightlight);
        Hide(playerHandHighlight);
        Hide(opponentHandHighlight);
        foreach (var light in hardpointHighlights)
            Hide(light);
    }

    private static void Hide(Node? node)
    {
        if (node is not null && node.Alive())
            node.SetActive(false);
    }

    protected virtual void AddGestureHandlers()
    {
    }

    protected virtual void RemoveGestureHandlers()
    {
    }

    protected virtual void UpdateTraitActivation()
    {
    }

    public virtual void UnselectObject()
    {
        selectedObject = null;
        targetedObject = null;
    }

    protected virtual void ClearReticleObject() => Hide(reticleObject);

    public virtual void HideEmbarkArrows() => Hide(embarkArrowsObject);
}
