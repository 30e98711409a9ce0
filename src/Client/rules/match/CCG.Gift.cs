using CardClient.Shell;

namespace CardClient.Rules;

// The debug gift of the developer menu.
public partial class CCG
{
    /// <summary>
    /// Gives the seat command points to spend (held within 0 and the cap) and a new card of the template
    /// at the rank in its hand. False only for a seat the match does not have; a template id of 0 or one
    /// the rule set lacks gives no card.
    /// </summary>
    public bool GiveCardAndCmdPts(int playerIndex, int cardTemplateId, int rank, int commandPoints)
    {
        if (GetPlayer(playerIndex) is not { } player)
            return false;
        var game = RulesContext.CurrentGame;
        if (commandPoints != 0 && gameRules is not null)
        {
            player.resources.AddCommandPoints(Stat8.Wrap(commandPoints), gameRules);
            game?.TriggerUIEvent(GameUIEvent.RefreshPlayerValues, null);
        }
        if (cardTemplateId == 0)
            return true;
        var card = cardRules?.GetCardTemplate(cardTemplateId, rank)?.GenerateCard(cardRules, this, null);
        if (card is null)
            return true;
        card.instanceId = GetNextSummonInstanceId();
        card.Setup();
        card.SetOwner(playerIndex);
        player.hand.cards.Add(card);
        game?.TriggerUIEvent(GameUIEvent.RefreshHand, true);
        GameDebug.Warning("**** CCG.GiveCardAndCmdPts - Spanwed New Card * {0}", card.instanceId);
        return true;
    }
}
