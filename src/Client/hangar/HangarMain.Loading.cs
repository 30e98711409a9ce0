using System.Collections;
using CardClient.Pieces;
using CardClient.Engine;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Hangar;

// The start-up load of a visit: the collection, the unopened booster packs and the dropships, each fetched
// once and waited for at most TIMEOUT seconds of unscaled time; then the dropships' cards are built and
// the collection view shows. A fetch that failed with a status shows that failure and the load goes on.
public sealed partial class HangarMain
{
    public const string ServerTimedOut = "Server Timed Out!";
    public const string RulesetMissing = "Ruleset Missing!";
    public const string ServerNotAvailableTitle = "ERROR";
    public const string ServerNotAvailable = "The server is not available at this time.  Please try again later.";
    public const string DropshipCatalogFailed = "Server failed to send Dropship Catalog.";

    /// <summary>How many characters of a start-up reply go to the log.</summary>
    public const int LoggedReplyLength = 512;

    private readonly InventoryRequest _request = new();

    // Set when a fetch was refused with 401: the player is signed out and the load sends nothing more.
    private bool _signedOut;

    /// <summary>One request of the hangar, answered by its own reply only.</summary>
    private sealed class Exchange
    {
        /// <summary>The reply has been taken, as a success or as a failure the player has been told of.</summary>
        public bool Answered;

        /// <summary>The load stopped waiting: a reply that comes after this is dropped.</summary>
        public bool GivenUp;
    }

    private IEnumerator LoadCollectionData()
    {
        Loader?.SetActive(true);
        var inventory = new Exchange();
        _request.Set(0, HangarCards.chunkSize * HangarCards.initialChunks, InventoryType.Card);
        yield return Offer(server => server.GetInventory(_request, (status, body) => InventoryReceived(inventory, status, body)));
        yield return WaitForResponse(inventory);

        _ruleset ??= GameShell.GetCurrentRuleset();
        if (_ruleset?.cardsRuleset is not { } rules)
        {
            // Nothing can be built without the rule set: the load ends in its popup.
            ErrorPopup?.Show(RulesetMissing);
            yield return null;
            yield return FinishLoad();
            yield break;
        }
        InventoryCards.PrepareRuleset(_ruleset);
        if (_response is not null)
            _collection.Add(_response, 0, rules);

        if (!_signedOut)
        {
            var packs = new Exchange();
            _request.type = InventoryType.BoosterPack;
            yield return Offer(server => server.GetBoosterPacks(_request, (status, body) => BoosterPacksReceived(packs, status, body)));
            yield return WaitForResponse(packs);
        }

        yield return WaitForTokenPool();

        if (!_signedOut)
        {
            var dropships = new Exchange();
            _request.Set(0, -1, InventoryType.Dropship);
            yield return Offer(server => server.GetDropships(_request, (status, body) => DropshipsReceived(dropships, status, body)));
            yield return WaitForResponse(dropships);
        }

        yield return InitDropshipCards();
        yield return FinishLoad();
    }

    private IEnumerator FinishLoad()
    {
        Loader?.SetActive(false);
        UpdateBoosterPacksBadge();
        SwitchMode(Mode.CollectionView);
        yield return null;
    }

    /// <summary>Waits for the reply of one fetch; after <see cref="TIMEOUT"/> unscaled seconds the error popup says so and the load goes on.</summary>
    private IEnumerator WaitForResponse(Exchange exchange)
    {
        var remaining = TIMEOUT;
        while (true)
        {
            if (exchange.Answered)
            {
                yield return null;
                yield break;
            }
            remaining -= World!.Runtime.Clock.UnscaledDeltaTime;
            if (remaining <= 0f)
            {
                exchange.GivenUp = true;
                GameDebug.Error("The hangar's fetch got no answer within {0} s", TIMEOUT);
                ErrorPopup?.Show(ServerTimedOut);
                yield break;
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    // The pieces' templates are needed for the stacks; a pool that never finishes its load is not waited for past the limit.
    private IEnumerator WaitForTokenPool()
    {
        var remaining = TIMEOUT;
        while (TokenPool.Instance is { IsLoadFinished: false })
        {
            remaining -= World!.Runtime.Clock.UnscaledDeltaTime;
            if (remaining <= 0f)
            {
                GameDebug.Error("The card pieces' templates did not load within {0} s; the hangar goes on without waiting", TIMEOUT);
                yield break;
            }
            yield return null;
        }
    }

    private static string Excerpt(string? body) =>
        body is null ? string.Empty : body.Length <= LoggedReplyLength ? body : body[..LoggedReplyLength] + "…";

    private bool Late(Exchange exchange, string what)
    {
        if (!exchange.GivenUp)
            return false;
        GameDebug.Warning("The {0} came after the hangar stopped waiting for it; it is dropped", what);
        return true;
    }

    private void InventoryReceived(Exchange exchange, short status, string? body)
    {
        GameDebug.Info("Response Received: {0}", Excerpt(body));
        if (Late(exchange, "inventory"))
            return;
        exchange.Answered = true;
        if (status != 200)
        {
            HandleFetchError(status, body, null);
            return;
        }
        var list = InventoryItems.ReadList(body, out var error);
        if (list is null)
        {
            if (error is not null)
                GameDebug.Error("InventoryReceived exception: {0}", error);
            PopUpManager.ShowOk(ServerNotAvailableTitle, ServerNotAvailable, static () => UIStateManager.Instance.SetState(UIState.State.Main));
            return;
        }
        _response = list;
    }

    private void BoosterPacksReceived(Exchange exchange, short status, string? body)
    {
        if (Late(exchange, "booster pack list"))
            return;
        exchange.Answered = true;
        if (status != 200)
        {
            HandleFetchError(status, body, null);
            return;
        }
        _boosterPacks.Clear();
        switch (JsonMapper.TryParse(body ?? string.Empty))
        {
            case JArray ids when ids.All(i => i.Type == JTokenType.Integer):
                _boosterPacks.AddRange(ids.Select(i => i.Value<int>()));
                break;
            case { Type: JTokenType.Null }:
                break;
            default:
                GameDebug.Error("The booster pack list cannot be read: {0}", Excerpt(body));
                break;
        }
    }

    private void DropshipsReceived(Exchange exchange, short status, string? body)
    {
        GameDebug.Info("Dropships Received: {0}", Excerpt(body));
        if (Late(exchange, "dropship list"))
            return;
        exchange.Answered = true;
        if (status != 200)
        {
            HandleFetchError(status, body, DropshipCatalogFailed);
            return;
        }
        _dropships = DropshipInfo.ReadList(body, out var error);
        if (error is not null)
            GameDebug.Error("Dropship Response Error: {0}", error);
    }

    private void HandleFetchError(short status, string? body, string? message)
    {
        if (status == 401)
            _signedOut = true;
        HandleError(status, body, message);
    }

    /// <summary>
    /// The slotted cards of every dropship become full cards of the rule set; the routine waits to the end
    /// of a frame after every 10 card templates it has not met before.
    /// </summary>
    private IEnumerator InitDropshipCards()
    {
        if (_dropships is null)
        {
            GameDebug.Error("InitDropshipCards has an uninitialized dropship array.");
            yield break;
        }
        var rules = _ruleset?.cardsRuleset;
        var seen = new HashSet<int>();
        for (var d = 0; d < _dropships.Count; d++)
        {
            var slots = _dropships[d].slottedCards;
            for (var slot = 0; slot < slots.Length; slot++)
            {
                // A slot of no card (none, or template 0) is an empty one: the new player's custom dropships are all empty.
                var empty = slots[slot] is null or { templateId: 0 };
                var card = slots[slot]?.GenerateAndInit(rules, null);
                card?.Setup();
                card?.InitActiveData(rules, null);
                slots[slot] = card;
                if (card?.GetTemplate() is null)
                {
                    if (!empty)
                        GameDebug.Error("Dropship[{2}] Card [slot={0} templateId={1}] could not be initialized!", slot, card?.templateId ?? 0, d);
                    continue;
                }
                if (seen.Add(card.templateId) && seen.Count % 10 == 0)
                    yield return WaitForEndOfFrame.Instance;
            }
        }
    }
}
