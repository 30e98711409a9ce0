using System.Collections;
using System.Globalization;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Hangar;

// The hangar's requests to the game server. Each is offered to the Session channel again at every end of
// frame until the channel takes it; its reply runs the callbacks given with that request, and no other's.
// A failure runs the failure callback, then the hangar's error handling.
public sealed partial class HangarMain
{
    public const string BoosterPackOpenSound = "BoosterPackOpen_Start";

    /// <summary>The reply of a retirement for credits: the credits earned, as decimal text.</summary>
    public sealed class RetireForCreditsResponse
    {
        public string? credits;

        public int? Value => int.TryParse(credits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;
    }

    /// <summary>The reply of a retirement for XP: the XP the target copy gained, as decimal text.</summary>
    public sealed class RetireForXPResponse
    {
        public string? xp;

        public int? Value => int.TryParse(xp, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;
    }

    // Offers a request until the server interface takes it; one frame passes after.
    private IEnumerator Offer(Func<ServerInterface, bool> ask)
    {
        while (_server is null || !ask(_server))
        {
            _server ??= ServerInterfaceSource.Get();
            yield return WaitForEndOfFrame.Instance;
        }
        yield return null;
    }

    private void Send(Func<ServerInterface, bool> ask) => StartRoutine(Offer(ask));

    /// <summary>The dimming overlay and the loading indicator, while a request the player waits for is out.</summary>
    private void ShowBusy(bool busy)
    {
        if (ForegroundOverlay is { } overlay)
        {
            if (busy)
                overlay.Show(false);
            else
                overlay.Hide();
        }
        Loader?.SetActive(busy);
    }

    /// <summary>
    /// Opens the last unopened pack; the pack's contents go to <paramref name="onPack"/>. A failed opening
    /// puts the pack back at the end of the list. With no pack left nothing is sent and
    /// <paramref name="onFail"/> runs. Answers the number of packs left.
    /// </summary>
    public int OpenBoosterPack(HandleBoosterPackContent? onPack, Action? onFail)
    {
        if (_boosterPacks.Count == 0)
        {
            GameDebug.Warning("No booster pack is left to open");
            onFail?.Invoke();
            return 0;
        }
        var id = _boosterPacks[^1];
        _boosterPacks.RemoveAt(_boosterPacks.Count - 1);
        AudioManager.PlaySound(BoosterPackOpenSound);
        Send(server => server.OpenBoosterPack(id, (status, body) =>
        {
            if (status == 200 && BoosterPack.Read(body) is { } pack)
            {
                _boosterPackContents = pack;
                // The pack's credits, supplies and tokens are the server's now: read the profile again, so
                // that the counters count up to the new amounts.
                AccountManager.OnPlayerProfileChanged();
                onPack?.Invoke(pack);
                RegisterNewXPBoost(pack);
                UpdateBoosterPacksBadge();
                return;
            }
            if (status == 200)
                GameDebug.Error("The opened booster pack cannot be read: {0}", Excerpt(body));
            _boosterPacks.Add(id);
            onFail?.Invoke();
            if (status != 200)
                HandleError(status, body);
        }));
        return _boosterPacks.Count;
    }

    /// <summary>Counts the XP boosts among an opened pack's resource cards.</summary>
    public void RegisterNewXPBoost(BoosterPack pack)
    {
        foreach (var resource in pack.resources)
        {
            if (resource?.resourceType == ResourceCardTemplate.ResourceType.Xp)
                _collection.AddXPBoost();
        }
    }

    public void RetireCardForCredits(int cardInstanceId, Action<int>? onSuccess, Action? onFail) =>
        Send(server => server.RetireForCredits(cardInstanceId, (status, body) =>
            Answer<RetireForCreditsResponse>(status, body, r => r.Value, onSuccess, onFail)));

    public void RetireCardForXP(int retiredCardId, int targetCardId, Action<int>? onSuccess, Action? onFail) =>
        Send(server => server.RetireForXP(retiredCardId, targetCardId, (status, body) =>
            Answer<RetireForXPResponse>(status, body, r => r.Value, onSuccess, onFail)));

    // A 200 whose amount cannot be read fails like any other failure.
    private void Answer<T>(short status, string? body, Func<T, int?> amount, Action<int>? onSuccess, Action? onFail) where T : class
    {
        if (status == 200 && JsonMapper.TryReadWithoutTypeNames<T>(body ?? string.Empty, out var reply, out _) && amount(reply) is { } value)
        {
            onSuccess?.Invoke(value);
            return;
        }
        onFail?.Invoke();
        if (status == 200)
            GameDebug.Error("The server's answer cannot be read: {0}", Excerpt(body));
        else
            HandleError(status, body);
    }

    public void ApplyXPBoost(int targetCardId, int xpBoostCardId, Action? onSuccess, Action? onFail)
    {
        ShowBusy(true);
        Send(server => server.ApplyXPBoost(xpBoostCardId, targetCardId, (status, body) =>
        {
            ShowBusy(false);
            if (status == 200)
            {
                GameDebug.Info("<color=green>Successfully applied XP Boost!</color> {0}", body);
                _collection.RemoveXPBoost();
                onSuccess?.Invoke();
                return;
            }
            GameDebug.Info("<color=red>Failed to apply XP Boost!</color> {0}", body);
            onFail?.Invoke();
            HandleError(status, body);
        }));
    }

    /// <summary>Stores a dropship: the instance id of the card in each of its slots, 0 for an empty one.</summary>
    public void SaveDropship(DropshipInfo dropship, Action? onSaved, Action? onFailed)
    {
        var ids = new ItemIds { instanceIds = dropship.slottedCards.Select(c => Dropship.IsEmptySlot(c) ? 0 : c!.instanceId).ToArray() };
        ShowBusy(true);
        Send(server => server.SaveDropship(dropship.instanceId, ids, (status, body) =>
        {
            ShowBusy(false);
            if (status == 200)
            {
                onSaved?.Invoke();
                GameDebug.Info("<color=green>SAVE SUCCEEDED!</color>");
                return;
            }
            onFailed?.Invoke();
            GameDebug.Info("<color=red>SAVE FAILED!</color>");
            HandleError(status, body);
        }));
    }

    /// <summary>Ranks a card up; the promoted card, as the server sends it, goes to the handler.</summary>
    public void PromoteCard(Card card, CardPromotionHandler? onPromoted, Action? onFail)
    {
        ShowBusy(true);
        Send(server => server.CardUpgrade(card.instanceId, (status, body) =>
        {
            ShowBusy(false);
            var promoted = status == 200 && JsonMapper.TryParse(body ?? string.Empty) is JObject reply ? InventoryItems.Read<Card>(reply, "Promotion", 0) : null;
            if (promoted is not null)
            {
                onPromoted?.Invoke(promoted);
                GameDebug.Info("<color=green>PROMOTION SUCCEEDED!</color>\n{0}", body);
                return;
            }
            onFail?.Invoke();
            GameDebug.Info("<color=red>PROMOTION FAILED!</color>\n{0}", body);
            if (status != 200)
                HandleError(status, body);
        }));
    }
}
