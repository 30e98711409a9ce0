/*
 * Turns the payloads of four notice kinds into label texts. The news, gift and match rows go
 * through Bind, while the item row has labels of its own and calls ShowTexts itself. The news and
 * gift rows also keep the payload for the tap; it is null when it could not be read, and the tap
 * then does nothing.
 */
using System.Globalization;
using CardClient.Engine.UI;
using CardClient.Engine.UI.Events;
using CardClient.Shell;

namespace CardClient.Social;

/// <summary>A news notice: a web page in the news panel, or a place of the client.</summary>
public sealed class SimpleLinkMessageRow : HeadedMessageRow
{
    private LinkedMessage? link;

    public override void Setup(MessageData message) => link = Bind<LinkedMessage>(message, l => (l.Title, l.Description));

    public override void OnPointerClick(PointerEventData e)
    {
        if (link is null)
            return;
        // A web address wins over an internal link when the notice carries both.
        if (!string.IsNullOrEmpty(link.WebURL))
        {
            SocialLinks.OpenNews?.Invoke(link.WebURL);
            return;
        }
        if (string.IsNullOrEmpty(link.InternalLink))
            return;
        // TryParse also accepts numbers, so "pve" and "1" both give PVE, while "7" parses but is
        // turned away by IsDefined. INVALID is a defined value and needs its own test.
        if (!Enum.TryParse<LinkedMessage.Destination>(link.InternalLink, ignoreCase: true, out var place)
            || place == LinkedMessage.Destination.INVALID || !Enum.IsDefined(place))
        {
            GameDebug.Error("The news notice leads nowhere: {0}", link.InternalLink);
            return;
        }
        SocialLinks.OpenDestination?.Invoke(place);
    }
}

/// <summary>The guild gifts waiting in the inventory; a tap takes the player to the hangar.</summary>
public sealed class GuildGiftMessageRow : HeadedMessageRow
{
    private GuildGiftMessage? gift;

    public override void Setup(MessageData message) => gift = Bind<GuildGiftMessage>(message, g => (g.Title, g.Description));

    public override void OnPointerClick(PointerEventData e)
    {
        if (gift is null)
            return;
        PlaySound("UI_press");
        // The tap only changes the screen; the notice stays in the inbox.
        UIStateManager.Instance.SetState(UIState.State.Hangar);
    }
}

/// <summary>
/// The winner is named first whichever side the player was on; only the header depends on won. A
/// win of Ann (120) over Bo (95) reads "PVP Match Victory!" above "Ann (120) vs Bo (95)".
/// </summary>
public sealed class PVPResultMessageRow : HeadedMessageRow
{
    public override void Setup(MessageData message) => Bind<PVPMatchResultMessage>(message, result => (
        string.Format(CultureInfo.InvariantCulture, "PVP Match {0}!", result.won ? "Victory" : "Defeat"),
        string.Format(CultureInfo.InvariantCulture, "{0} ({1}) vs {2} ({3})", result.winner, result.winnerTrophy, result.loser, result.loserTrophy)));
}

public sealed class CollectItemMessageRow : MessagePanelRow
{
    public Label? ShortTitleLabel;
    public Label? ShortDescLabel;
    public AgeView? TimeReceivedView;

    public override void Setup(MessageData message)
    {
        base.Setup(message);
        // Only the short texts are shown; the payload's full texts, icon and item list are not
        // used by this row.
        if (ReadPayload<CollectItemMessage>(message) is { } item)
            ShowTexts(message, TimeReceivedView, ShortTitleLabel, item.ShortTitle, ShortDescLabel, item.ShortDesc);
    }
}
