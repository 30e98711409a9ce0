using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.PvE;

/// <summary>Where the mission screen should open: a view and the stage of a key.</summary>
public sealed class MissionRedirection
{
    /// <summary>The mission screen's views a redirection opens (names as the screen's own).</summary>
    public enum ViewState
    {
        None = -1,
        Select = 0,
        Brief = 1,
        Results = 2,
    }

    public ViewState viewState;
    public MissionKey Key = new();

    public MissionRedirection()
    {
    }

    public MissionRedirection(ViewState view, MissionKey key)
    {
        viewState = view;
        Key = new MissionKey(key);
    }

    public MissionRedirection(MissionRedirection? other)
    {
        if (other is null)
            return;
        viewState = other.viewState;
        Key = new MissionKey(other.Key);
    }
}

/// <summary>The payload of a "PVE_MISSION" inbox notice: title, text and where a tap on it leads.</summary>
public sealed class PVEMissionResultMessage
{
    public string Title = string.Empty;
    public string Description = string.Empty;
    public MissionRedirection Redirection = new();
}

// A finished stage's notice in the inbox, once per stage in this client's life, and the pending
// redirection into the mission screen. Stages are told apart by their stage keys.
public sealed partial class PvEClientManager
{
    public const string PVE_MESSAGE_TYPE = "PVE_MISSION";

    public readonly HashSet<StageKey> _CompletedMissionKeys = new();
    public readonly Dictionary<StageKey, string> _missionMessages = new();
    public MissionRedirection? _Redirection;

    public bool HasRedirection => _Redirection is not null;

    public MissionRedirection? Redirection => _Redirection;

    public static void SetMissionRedirection(MissionRedirection? redirection)
    {
        if (Me is { } client)
            client._Redirection = new MissionRedirection(redirection);
    }

    public static void ClearMissionRedirection()
    {
        if (Me is { } client)
            client._Redirection = null;
    }

    /// <summary>A running stage's time is up: the update listener hears it, and the inbox gets its notice.</summary>
    public void MissionStageTimerEnded(MissionKey key)
    {
        if (MissionUpdatedUICb is { } listener)
        {
            var group = new MissionResponseGroup();
            group.AddResponse(MissionStageStatus.eMessageState.Success, "SUCCESS", key);
            listener(group);
        }
        SendMissionCompleteMessage(key);
    }

    public void SendMissionCompleteMessage(MissionKey? key)
    {
        if (key is null || PvELinks.Inbox is not { } inbox || GetMissionStage(key) is not { State: eMissionStageState.Finished } stage)
            return;
        if (!_CompletedMissionKeys.Add(stage.StageKey))
            return;
        var message = new PVEMissionResultMessage
        {
            Title = Loc.PvEUI(PVE_MESSAGE_MISSION_COMPLETE),
            Description = stage.Data.DisplayName,
            Redirection = new MissionRedirection(MissionRedirection.ViewState.Results, key),
        };
        _missionMessages[stage.StageKey] = inbox.PublishLocalMessage(PVE_MESSAGE_TYPE, JsonMapper.Write(message));
    }

    /// <summary>The stage's results were taken: its notice leaves the inbox; it is not announced again while this client lives.</summary>
    public void ClearMissionCompleteMessage(MissionKey? key)
    {
        if (GetMissionStage(key) is not { } stage || !_missionMessages.Remove(stage.StageKey, out var id))
            return;
        PvELinks.Inbox?.RemoveLocalMessage(id);
    }
}
