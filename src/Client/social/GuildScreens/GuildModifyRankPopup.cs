/*
 * Lets an officer or leader pick a new rank for one guild member and send it. Open stores the
 * member and the starting rank in run-scoped statics, then opens the dialog; OnActivate checks the
 * player's own rank and shows the buttons that rank allows. A rank button only moves the highlight
 * and overwrites the stored rank; ConfirmModify starts the Modify routine, which sends it, asks
 * for the player's guild again and closes. The routine field marks a request under way, and Cancel
 * stops that request when the dialog is deactivated or removed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Net;
using CardClient.Shell;
using static CardClient.Social.SocialDialog;

namespace CardClient.Social;

/// <summary>
/// A guild member's new rank, from the ranks the player may give: an officer gives member or officer,
/// the leader any. Anyone else has nothing to give and the dialog closes.
/// </summary>
public sealed class GuildModifyRankPopup : PopupDialogUI
{
    public const string AssetName = "GuildModifyRankPopup";
    public const string RankFailedKey = "Guild:Popup_RankFailed";

    // Kept between openings: whose rank, the name (kept, not shown) and the rank chosen.
    private static readonly RunScoped<string> userId = new(() => string.Empty);
    private static readonly RunScoped<string> playerName = new(() => string.Empty);
    /// <summary>
    /// Both input and result: Open puts the starting rank here, each rank button overwrites it, and
    /// ConfirmModify sends whatever it holds at that moment.
    /// </summary>
    private static readonly RunScoped<GuildProfile.Rank> currentRank = new(() => GuildProfile.Rank.INVALID);
    private static readonly RunScoped<bool> pending = new(() => false);
    private static readonly RunScoped<bool> succeeded = new(() => false);

    public Node? RankHighlight;
    public Node? WaitingIndicator;
    public Button? MemberButton;
    public Button? OfficerButton;
    public Button? LeaderButton;
    public Button? ConfirmButton;
    public Button? CloseButton;

    private OperationRun? running;
    /// <summary>
    /// Not null from the start of a request until Modify ends or Cancel runs; ConfirmModify and
    /// Cancel both decide by it.
    /// </summary>
    private Routine? routine;

    public static string UserId => userId.Value;

    public static string PlayerName => playerName.Value;

    public static GuildProfile.Rank CurrentRank => currentRank.Value;

    public static bool IsPending => pending.Value;

    public static void LoadBlueprint() => LoadBlueprint(typeof(GuildModifyRankPopup), AssetName);

    /// <summary>
    /// The values are stored before the dialog opens because OnActivate reads the rank to place the
    /// highlight. A null id or name is kept as an empty string.
    /// </summary>
    public static void Open(string? memberId, string? name, GuildProfile.Rank rank)
    {
        userId.Value = memberId ?? string.Empty;
        playerName.Value = name ?? string.Empty;
        currentRank.Value = rank;
        OpenDialog(typeof(GuildModifyRankPopup));
    }

    protected override void OnCreate()
    {
        MemberButton?.OnClick.AddListener(() => OnMemberRank(MemberButton));
        OfficerButton?.OnClick.AddListener(() => OnOfficerRank(OfficerButton));
        LeaderButton?.OnClick.AddListener(() => OnLeaderRank(LeaderButton));
        ConfirmButton?.OnClick.AddListener(ConfirmModify);
        CloseButton?.OnClick.AddListener(() =>
        {
            SocialSounds.Play(SocialSounds.Back);
            Close();
        });
    }

    protected override void OnActivate()
    {
        // A routine stopped by Cancel never reaches its own hiding of the indicator, so each
        // activation starts by hiding it.
        Show(WaitingIndicator, false);
        var own = AccountManager.profile?.userId.ToString(CultureInfo.InvariantCulture);
        // Without a guild manager or a current guild the rank falls back to INVALID, which the
        // next test turns into a close.
        var mine = GuildManager.Instance?.LocalPlayerCurrentProfile?.GetMemberRank(own) ?? GuildProfile.Rank.INVALID;
        if (mine is not (GuildProfile.Rank.OFFICER or GuildProfile.Rank.LEADER))
        {
            Close();
            return;
        }
        Show(MemberButton?.Node.Parent, true);
        Show(OfficerButton?.Node.Parent, true);
        // The button's parent node is switched, not the button alone. An officer therefore sees
        // two choices and a leader three.
        Show(LeaderButton?.Node.Parent, mine == GuildProfile.Rank.LEADER);
        // A rank without a button, such as INVALID, gives null here and the highlight stays hidden
        // until a choice is made.
        var button = ButtonOf(currentRank.Value);
        if (button is not null)
            MoveHighlight(button);
        else
            Show(RankHighlight, false);
    }

    protected override void OnDeactivate() => Cancel();

    protected override void OnRemove()
    {
        Cancel();
        base.OnRemove();
    }

    public void OnMemberRank(Button? button) => Choose(button, GuildProfile.Rank.MEMBER);

    public void OnOfficerRank(Button? button) => Choose(button, GuildProfile.Rank.OFFICER);

    public void OnLeaderRank(Button? button) => Choose(button, GuildProfile.Rank.LEADER);

    /// <summary>Sends the chosen rank; the player's guild is asked for again and the dialog closes, whatever the answer.</summary>
    public void ConfirmModify()
    {
        // A second press while a request runs is ignored, and so is one when the player has no
        // guild id to send.
        if (routine is not null || GuildManager.Instance?.LocalPlayerCurrentProfile?.id is not { Length: > 0 } guildId)
            return;
        SocialSounds.Play(SocialSounds.Press);
        // The rank travels as the name of its enum value, for example "OFFICER".
        running = new OperationRun(new GuildMemberModifyRankOp(guildId, userId.Value, currentRank.Value.ToString()));
        routine = StartRoutine(Modify(running));
    }

    private IEnumerator Modify(OperationRun run)
    {
        Show(WaitingIndicator, true);
        pending.Value = true;
        succeeded.Value = false;
        yield return run.Run();
        pending.Value = false;
        succeeded.Value = run.Succeeded;
        GuildManager.Instance?.RequestCurrentGuild();
        if (!run.Succeeded)
        {
            GameDebug.Warning("Guild rank change failure. {0}", run.ResponseText);
            PopUpManager.ShowOk(Loc.UITexts(GuildProfileDialog.FailedTitleKey), Loc.UITexts(RankFailedKey), null);
        }
        // Both fields are cleared before Close, so a Cancel that follows from closing returns at
        // once instead of stopping this routine.
        running = null;
        routine = null;
        Show(WaitingIndicator, false);
        Close();
    }

    private void Choose(Button? button, GuildProfile.Rank rank)
    {
        if (button is not null)
            MoveHighlight(button);
        currentRank.Value = rank;
    }

    private Button? ButtonOf(GuildProfile.Rank rank) => rank switch
    {
        GuildProfile.Rank.LEADER => LeaderButton,
        GuildProfile.Rank.OFFICER => OfficerButton,
        GuildProfile.Rank.MEMBER => MemberButton,
        _ => null,
    };

    private void MoveHighlight(Button button)
    {
        if (RankHighlight is null)
            return;
        RankHighlight.SetParent(button.Node, 0);
        RankHighlight.SetActive(true);
    }

    /// <summary>
    /// Does nothing when no request runs. Otherwise pending is reset here, because the stopped
    /// routine will not get to the line that does it.
    /// </summary>
    private void Cancel()
    {
        if (routine is null)
            return;
        StopRoutine(routine);
        routine = null;
        pending.Value = false;
        running?.Cancel();
        running = null;
    }
}
