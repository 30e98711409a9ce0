using System.Collections;
using CardClient.Engine.Rest;
using CardClient.Engine.UI;
using CardClient.Shell;
using static CardClient.Social.SocialDialog;

namespace CardClient.Social;

// The player's guild on the profile, and what a guild mate may do: remove, change the rank, send a gift.
public sealed partial class CharacterUI
{
    public const string KickFailedKey = "Guild:Popup_KickFailed";

    /// <summary>How long a gift waits for its answers before the gift button comes back anyway.</summary>
    public const float GiftAnswerBound = 25f;

    /// <summary>The shown player's guild, as the guild service answered about that player.</summary>
    private void OnShownPlayersGuild(GuildProfile? profile) => HandleGuild(profile, fromLocalGuild: false);

    /// <summary>The local player's guild changed: the own profile shows it; another player's keeps its guild and updates the buttons.</summary>
    private void OnLocalGuildChanged(GuildProfile? profile) => HandleGuild(profile, fromLocalGuild: true);

    private void HandleGuild(GuildProfile? profile, bool fromLocalGuild)
    {
        if (IsDestroyed)
            return;
        var guild = profile is { id.Length: > 0 } ? profile : null;
        // Another player's profile never takes the local guild for that player's own.
        if (!IsOwnProfile && fromLocalGuild && (_guildProfile is null || guild?.id != _guildProfile.id))
        {
            UpdateMemberButtons();
            return;
        }
        if (guild is not null && _guildProfile is not null && guild.id != _guildProfile.id && !IsOwnProfile)
            return;
        if (guild is null)
        {
            if (GuildButton is not null)
                GuildButton.Interactable = false;
            if (!IsOwnProfile)
            {
                UpdateMemberButtons();
                return;
            }
            _guildProfile = null;
            SetText(GuildName, string.Empty);
            SetText(GuildId, string.Empty);
            Show(GuildInsignia?.Node, false);
            Show(FindGuildImage, true);
        }
        else
        {
            _guildProfile = guild;
            SetText(GuildName, guild.name ?? string.Empty);
            SetText(GuildId, "#" + guild.GetDisplayId());
            Show(GuildInsignia?.Node, true);
            SocialImages.Load(GuildInsignia, guild.avatarId);
            Show(FindGuildImage, false);
        }
        if (GuildButton is not null)
            GuildButton.Interactable = true;
        UpdateMemberButtons();
    }

    /// <summary>Removing and re-ranking, for another member of the local player's guild of a lower rank.</summary>
    private void UpdateMemberButtons()
    {
        if (!IsOwnProfile)
        {
            var local = _guilds?.LocalPlayerCurrentProfile;
            var same = local is not null && _guildProfile is not null && local.id == _guildProfile.id;
            var own = OwnUserId();
            Show(GuildKick, same && _guildProfile!.CanKickMember(own, ShownUserId));
            Show(GuildModifyRank, same && _guildProfile!.CanChangeMemberRank(own, ShownUserId));
        }
        UpdateGiftButton();
    }

    /// <summary>Shown for a guild mate while no gift waits for its answer; usable once the next gift is due.</summary>
    private void UpdateGiftButton()
    {
        if (GuildGift is null)
            return;
        if (_waitingForGuildGiftResponse && RealTime - _giftAskedAt > GiftAnswerBound)
        {
            GameDebug.Warning("The guild gift to {0} had no answer in {1} s; the gift button is back.", ShownUserId, GiftAnswerBound);
            _waitingForGuildGiftResponse = false;
        }
        var local = _guilds?.LocalPlayerCurrentProfile;
        var shown = GuildManager.GiftsEnabled && !IsOwnProfile && local is { id.Length: > 0 }
            && local.IsGuildMember(ShownUserId) && !_waitingForGuildGiftResponse;
        Show(GuildGift.Node, shown);
        if (!shown)
            return;
        var usable = _guilds!.UTCTimeTillCanSendGift < SocialTime.UtcNow;
        GuildGift.Interactable = usable;
        SetOpacity(GuildGift.Node, usable);
    }

    /// <summary>The guild screen of the shown guild, or the guild finder when there is none.</summary>
    public void GuildButtonPressed()
    {
        SocialSounds.Play(SocialSounds.Press);
        if (_guildProfile is null)
        {
            FindGuildDialog.Open();
            return;
        }
        var characterId = desiredUserId.Value;
        _guilds?.RequestGuildProfile(_guildProfile.id, profile => GuildUI.Open(profile, characterId));
    }

    /// <summary>
    /// Removes the shown player from the guild. Only once the guild service has done it are the guild
    /// and the player told; a refusal is told to the player here. Either way the guild is asked for again
    /// and the dialog closes.
    /// </summary>
    public void OnGuildKick()
    {
        if (_guildProfile?.id is not { Length: > 0 } guildId)
            return;
        var removed = ShownUserId;
        StartRoutine(Request(new GuildKickLeaveRequestOp(guildId, removed), () =>
        {
            var chat = ChatManager.Instance;
            chat?.SendRoomMessage(GuildManager.GUILD_CHANGED, GuildManager.GUILD_CHANGED, ChatManager.ChannelType.GUILD);
            chat?.SendDirectMessage(ChatUtility.GetUserURI(removed), GuildManager.GUILD_KICKED, GuildManager.GUILD_KICKED);
            AfterKick();
        }, () =>
        {
            PopUpManager.ShowOk(Loc.UITexts(GuildManager.PopupTitleKey), Loc.UITexts(KickFailedKey), null);
            AfterKick();
        }));
    }

    private void AfterKick()
    {
        _guilds?.RequestCurrentGuild();
        Close();
    }

    public void OnGuildModifyRank()
    {
        if (_guildProfile is null)
            return;
        var id = ShownUserId;
        GuildModifyRankPopup.Open(id, playerDetails?.displayName ?? string.Empty, _guildProfile.GetMemberRank(id));
    }

    /// <summary>One gift to the shown guild mate; its answer asks when the next gift is due, which ends the wait.</summary>
    public void OnGuildGift()
    {
        if (_guilds is not { } guilds)
            return;
        SocialSounds.Play(SocialSounds.Press);
        _waitingForGuildGiftResponse = true;
        _giftAskedAt = RealTime;
        guilds.RequestSendGift(ShownUserId, _ => guilds.RequestGiftStatus(_ =>
        {
            _waitingForGuildGiftResponse = false;
            if (!IsDestroyed)
                UpdateMemberButtons();
        }));
    }

    // The waiting mark while one operation runs, its outcome in the log, then the action of that outcome.
    private IEnumerator Request(RestOperation operation, Action? onSuccess, Action? onFailure)
    {
        Show(WaitingNode, true);
        var name = operation.GetType().Name;
        var run = new OperationRun(operation);
        yield return run.Run();
        if (run.Succeeded)
            GameDebug.Log("{0} Success.", name);
        else
            GameDebug.Error("{0} Failure. {1}", name, run.ResponseText);
        GameDebug.Log("{0} Complete.", name);
        Show(WaitingNode, false);
        (run.Succeeded ? onSuccess : onFailure)?.Invoke();
    }
}
