using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

// The player's dropships as the start-up load received them, and the active one, which changes only once
// the profile service has stored it.
public sealed partial class HangarMain
{
    public const string ActiveDropshipRefused = "The active dropship could not be changed.";

    public IReadOnlyList<DropshipInfo>? GetDropships() => _dropships;

    /// <summary>The active dropship id of the signed-in profile (-1 without one).</summary>
    public int GetCurrentDropshipID() => AccountManager.profile?.details?.ActiveDeckID ?? PlayerProfile.Details.NONE;

    /// <summary>The active dropship of the list; none, logged, when the active id names none of them.</summary>
    public DropshipInfo? GetCurrentDropship()
    {
        var id = GetCurrentDropshipID();
        var found = _dropships?.Find(d => d.instanceId == id);
        if (found is null)
            GameDebug.Error("Could not find current dropship, with id: {0}", id);
        return found;
    }

    /// <summary>
    /// Asks the profile service to make the dropship the active one. Nothing for the active id; an id other
    /// than 0 and 1 must name a dropship of the list with every slot filled, or nothing happens. The
    /// profile takes the id once the service has stored it; a refusal keeps the old one and says so.
    /// </summary>
    public void SetCurrentDropship(int dropshipId, Action? onSuccess, Action? onFail)
    {
        if (dropshipId == GetCurrentDropshipID())
            return;
        // The starter ids 0 and 1 need no list; any other must name a complete dropship of it.
        if (dropshipId is < 0 or >= 2 && IsIncomplete(dropshipId))
            return;
        if (AccountManager.profile is not { details.gameProfiles: [var first, ..] } profile)
        {
            GameDebug.Error("No game profile to store the active dropship {0} in", dropshipId);
            onFail?.Invoke();
            return;
        }
        var row = JsonMapper.Read<PlayerProfile.Details.Data>(JsonMapper.Write(first))!;
        row.activeDeckId = dropshipId;
        var update = new AccountGameProfileUpdateOp(profile.userId, JsonMapper.Write(row));
        update.Send(
            (_, _) =>
            {
                first.activeDeckId = dropshipId;
                onSuccess?.Invoke();
            },
            (op, _) =>
            {
                GameDebug.Warning("The active dropship stays {0}: the profile service refused {1}", first.activeDeckId, dropshipId);
                onFail?.Invoke();
                HandleError((short)op.StatusCode, update.ResultAsJson, ActiveDropshipRefused);
            },
            null,
            World?.Runtime);
    }

    // Not in the list, or with an empty slot.
    private bool IsIncomplete(int dropshipId) => _dropships?.Find(d => d.instanceId == dropshipId)?.HasEmptySlot() ?? true;
}
