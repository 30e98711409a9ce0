using CardClient.Engine.Logging;
using CardClient.Engine.Rest;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

// The mission client's own copy of the player's cards, fetched with the inventory request, and reviving
// a casualty.
public sealed partial class PvEClientManager
{
    public delegate void ReviveCardCallback(bool success);

    public InventoryList? _inventoryList;
    public List<Card> _AllCards = new();
    public ReviveCardCallback? RevivedCardUICb;
    public Card? ReviveHangerCard;

    /// <summary>Every card of the collection: the mission client offers all of them for slots.</summary>
    public static InventoryRequest CardsRequest() => new()
    {
        type = InventoryType.Card,
        minItem = 0,
        maxItem = -1,
        platform = ClientPlatforms.FromRuntime(Engine.EngineRuntime.Current.Device.Platform),
        lang = ClientLanguage.English,
    };

    private bool _inventoryRefreshWanted;

    /// <summary>
    /// Fetches the cards again: offered at once and, while the session channel is busy, again each frame
    /// until it is accepted, so a change the server made to the cards always reaches the copy.
    /// </summary>
    public void RefreshInventory() => _inventoryRefreshWanted = !OfferInventoryRequest(boot: false);

    private void OfferWantedInventoryRefresh()
    {
        if (_inventoryRefreshWanted && OfferInventoryRequest(boot: false))
            _inventoryRefreshWanted = false;
    }

    private bool OfferInventoryRequest(bool boot) =>
        ServerInterfaceSource.Get().GetInventory(CardsRequest(), (status, body) =>
        {
            if (Me is not { } client)
                return;
            if (status == ServerRequestStatusCode.OK)
            {
                client._inventoryList = InventoryItems.ReadList(body, out var error);
                if (client._inventoryList is null)
                    GameDebug.Warning("The mission client's inventory reply cannot be read: {0}", error);
                client.InitCards();
            }
            else
            {
                GameDebug.Warning("The mission client's inventory request answered {0}", status);
            }
            if (boot && client.PvEState == ePvEState.LoadInventory)
                client.PvEState = ePvEState.GetActiveMissions;
        });

    /// <summary>The card copy made again from the last inventory reply and the current rule set.</summary>
    public void InitCards() => _AllCards = BuildCards(_inventoryList, GameShell.GetCurrentRuleset());

    /// <summary>
    /// Every card item of an inventory reply as a full card of the rule set (its PvE state read from its
    /// game data), the rule set's fusion upgrades and command-deck marks applied first; other items are
    /// passed over. Empty without rule set or reply.
    /// </summary>
    public static List<Card> BuildCards(InventoryList? list, Ruleset? ruleset)
    {
        var cards = new List<Card>();
        if (ruleset?.cardsRuleset is not { } rules || list?.items is not { } items)
            return cards;
        InventoryCards.PrepareRuleset(ruleset);
        foreach (var item in items)
        {
            if (InventoryCards.Prepare(item, rules) is { } card)
            {
                card.bundle = BundleId.PortraitBase;
                cards.Add(card);
            }
        }
        return cards;
    }

    public bool CanReviveCard(Card? card) =>
        card is not null && card.PvEIsCasualty() && (AccountManager.profile?.details?.Tokens ?? 0) > 0;

    public int GetReviveCardCost(Card? card) => CARD_REVIVE_COST;

    /// <summary>Revives a casualty; the callback hears once, false when the card is missing or the request failed.</summary>
    public void RequestReviveCard(Card? card, ReviveCardCallback? callback)
    {
        RevivedCardUICb = callback;
        if (card is null)
        {
            PlatformLog.Error("PVEClientManager::RequestReviveCard() received a null card!", "PvE");
            CallRevive(false);
            return;
        }
        ReviveHangerCard = card;
        PvEServerManager.Send(new OperationReviveCard { TemplateId = card.templateId, InstanceId = card.instanceId }, OnCardRevived,
            static (_, _) => FailedRequestReviveCard());
    }

    private void OnCardRevived(RestOperation operation, RestResponse response)
    {
        PlatformLog.Info("<color=green>Server successfully revived card.  Was the client....?</color>", "PvE");
        if (Me is not { } client)
            return;
        if (client.ReviveHangerCard is { availability: { } availability } revived)
        {
            PlatformLog.Info($"<color=green>...Client successfully revived card: {revived.templateId} #{revived.instanceId}</color>", "PvE");
            availability.PvECardState = ePvECardState.None;
        }
        if (client.ReviveHangerCard is { } asked && client.GetCard(asked.templateId, asked.instanceId) is { availability: { } own })
            own.PvECardState = ePvECardState.None;
        AccountManager.OnPlayerProfileChanged();
        client.CallRevive(true);
    }

    private void CallRevive(bool success)
    {
        var callback = RevivedCardUICb;
        RevivedCardUICb = null;
        callback?.Invoke(success);
    }
}
