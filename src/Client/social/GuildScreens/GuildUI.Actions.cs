/*
 * Fills the guild screen's player panel and carries out its buttons. The panel follows
 * characterId: the player's own details come from the account, anyone else's from a profile
 * request answered later. SetJoinLeaveButton attaches the join or leave handler that fits the
 * displayed guild, and both handlers run their operation through PendingRequest. When it ends,
 * whatever the outcome, the player's current guild is asked for again.
 */
using System.Collections;
using CardClient.Engine.Rest;
using CardClient.Net;
using CardClient.Shell;
using static CardClient.Social.SocialDialog;

namespace CardClient.Social;

// The guild screen's panel of a player, and its buttons: join, leave, edit, find, the player's profile.
public sealed partial class GuildUI
{
    private void FillCharacterPanel(bool localGuild)
    {
        // The name stays hidden until ShowPlayer has details to put in it, so an earlier player's
        // name is not seen meanwhile.
        Show(CharacterNameLabel?.Node, false);
        var id = characterId.Value;
        if (string.IsNullOrEmpty(id))
        {
            if (localGuild)
            {
                ShowOwnPlayer();
                // With nobody named on the player's own guild, the player becomes the panel's
                // subject; the character button and AfterLeave later use this id.
                characterId.Value = OwnUserId();
            }
            else
            {
                // On another guild with nobody named, the panel offers the search in place of a
                // character.
                Show(FindGuildButton?.Node, true);
                Show(CharacterButton?.Node, false);
            }
            return;
        }
        if (ChatMessageRowUI.IsOwnId(id))
        {
            ShowOwnPlayer();
            return;
        }
        Show(FindGuildButton?.Node, false);
        PublicProfileManager.Instance?.RequestProfile(id, (answered, details) =>
        {
            // The answer may come after the screen is gone or the panel has moved to another
            // player, so it is used only if its id is still the current one.
            if (IsDestroyed || answered != characterId.Value || details is null)
                return;
            ShowPlayer(details);
        });
    }

    private void ShowOwnPlayer()
    {
        Show(FindGuildButton?.Node, false);
        Show(CharacterButton?.Node, true);
        if (AccountManager.profile?.details is { } own)
            ShowPlayer(own);
    }

    private void ShowPlayer(PlayerProfile.Details details)
    {
        SocialImages.Load(CharacterAvatar, details.avatarId);
        SetText(CharacterNameLabel, details.displayName ?? string.Empty);
        Show(FindGuildButton?.Node, false);
        Show(CharacterButton?.Node, true);
        Show(CharacterNameLabel?.Node, true);
    }

    /// <summary>
    /// Leave on the player's own guild, whether or not it is full; join on a public guild with room while
    /// the player has none; otherwise a button that does nothing.
    /// </summary>
    private void SetJoinLeaveButton(GuildProfile guild, bool localGuild)
    {
        if (JoinLeaveButton is null)
            return;
        // The button is set up anew for each guild shown; without this, handlers would pile up and
        // one press would run several of them.
        JoinLeaveButton.OnClick.RemoveAllListeners();
        var hasGuild = _guilds?.LocalPlayerCurrentProfile is { id.Length: > 0 };
        if (localGuild)
        {
            SetText(JoinLeaveLabel, LeaveText);
            JoinLeaveButton.Interactable = true;
            JoinLeaveButton.OnClick.AddListener(OnLeaveGuild);
        }
        else if (!hasGuild && guild.memberCount is { } count && count < guild.maxNumberOfMembers)
        {
            // Reached only with a reported count below the limit: 49 of 50 gets here, 50 of 50
            // does not, and neither does a null count.
            SetText(JoinLeaveLabel, JoinText);
            var open = guild.mode == GuildProfile.PublicMode;
            // A guild that is not public still shows the join text, but the button is disabled and
            // gets no handler.
            JoinLeaveButton.Interactable = open;
            if (open)
                JoinLeaveButton.OnClick.AddListener(OnJoinGuild);
        }
        else
        {
            JoinLeaveButton.Interactable = false;
        }
    }

    public void OnJoinGuild()
    {
        if (displayed.Value?.id is not { Length: > 0 } guildId)
            return;
        SocialSounds.Play(SocialSounds.Press);
        var join = new GuildJoinRequestOp(guildId);
        // The id in the public details is preferred, then the account's own, and 0 when there is
        // no profile.
        join.AddMember(AccountManager.profile?.details?.userId ?? AccountManager.profile?.userId ?? 0);
        StartRoutine(PendingRequest(join, AfterJoin, AfterJoin));
    }

    // Either way the guild service's answer about the player decides what the screen shows.
    private void AfterJoin() => _guilds?.RequestCurrentGuild();

    public void OnLeaveGuild()
    {
        if (displayed.Value?.id is not { Length: > 0 } guildId)
            return;
        SocialSounds.Play(SocialSounds.Press);
        var own = (AccountManager.profile?.details?.userId ?? AccountManager.profile?.userId ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The guild id and player id are captured before the question, so the answer applies to
        // the guild shown when leave was pressed.
        PopUpManager.ShowYesNo(LeaveTitle, LeaveBody, () =>
        {
            // The player may answer after this screen was closed or destroyed; the request is then
            // not started.
            if (!IsDestroyed && Node.ActiveInHierarchy)
                StartRoutine(PendingRequest(new GuildKickLeaveRequestOp(guildId, own), AfterLeave, AfterLeave));
        }, null);
    }

    private void AfterLeave()
    {
        // Read first, so that nothing the refresh or the closing does to characterId can change
        // which profile opens.
        var from = characterId.Value;
        _guilds?.RequestCurrentGuild();
        if (!string.IsNullOrEmpty(from))
            CharacterUI.Open(from);
        Close();
    }

    public void OnFindGuildPressed()
    {
        SocialSounds.Play(SocialSounds.Press);
        FindGuildDialog.Open();
    }

    public void OnEditGuild()
    {
        SocialSounds.Play(SocialSounds.Press);
        GuildProfileEditUI.Open();
    }

    /// <summary>
    /// A named player opens that profile; with nobody named, the player's own guild opens
    /// CharacterUI with no id, and any other guild opens the search.
    /// </summary>
    public void OnCharacterButtonPressed()
    {
        SocialSounds.Play(SocialSounds.Press);
        if (!string.IsNullOrEmpty(characterId.Value))
            CharacterUI.Open(characterId.Value);
        else if (IsLocalGuild)
            CharacterUI.Open(null);
        else
            FindGuildDialog.Open();
    }

    /// <summary>The waiting mark while one guild operation runs; then the action of its outcome.</summary>
    public IEnumerator PendingRequest(RestOperation operation, Action? success, Action? failure)
    {
        // The mark stays up until the outcome's action has returned, as it is hidden only after
        // the call. A null action is skipped, and a failure is logged before its action runs.
        Show(WaitingIndicator, true);
        var run = new OperationRun(operation);
        yield return run.Run();
        if (!run.Succeeded)
            GameDebug.Warning("{0} failed: {1}", operation.GetType().Name, run.ResponseText);
        (run.Succeeded ? success : failure)?.Invoke();
        Show(WaitingIndicator, false);
    }
}
