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

    /// <summary>Fetches the cards again; refused (nothing sent) while the session channel is busy.</summary>
    public void RefreshInventory() => OfferInventoryRequest(boot: false);

    private void OfferInventoryRequest(bool boot)
    {
        ServerInterfaceSource.Get().GetInventory(CardsRequest(), (status, body) =>
        {
            if (Me is not { } client)
                return;
            if (status == ServerRequestStatusCode.OK)
            {
                client._inventoryList = CollectionCards.ReadList(body);
                client.InitCards();
            }
            else
            {
                GameDebug.Warning("The mission client's inventory request answered {0}", status);
            }
            if (boot && client.PvEState == ePvEState.LoadInventory)
                client.PvEState = ePvEState.GetActiveMissions;
        });
    }

    /// <summary>The card copy made again from the last inventory reply and the current rule set.</summary>
    public void InitCards() => _AllCards = CollectionCards.Build(_inventoryList, GameShell.GetCurrentRuleset());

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
