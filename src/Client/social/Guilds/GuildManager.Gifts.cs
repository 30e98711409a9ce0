using CardClient.Net;
using CardClient.Shell;

namespace CardClient.Social;

// The XP gifts between guild mates, and the guild notices that arrive over chat.
public sealed partial class GuildManager
{
    private const string EarlyGiftStatus = "Guilds RequestGuildGiftStatus happened too early and will result in an error. Aborting ";

    /// <summary>Gifts are off while the gift service has no address.</summary>
    public static bool GiftsEnabled => !string.IsNullOrEmpty(BaseAddresses.Rest(ServerInterface.DEALERSHIP_SERVER_URI_KEY));

    /// <summary>
    /// When the next gift may be sent, kept in <see cref="UTCTimeTillCanSendGift"/> and given to the
    /// handler. With gifts off the handler hears a day from now at once; without a session the request
    /// fails at once; a failed answer calls no one.
    /// </summary>
    public void RequestGiftStatus(GuildXpGiftStatusRequest.GiftStatusRequestCompleteHandler? handler = null)
    {
        if (!GiftsEnabled)
        {
            handler?.Invoke(SocialTime.UtcNow.AddDays(1));
            return;
        }
        if (string.IsNullOrEmpty(AccountManager.profile?.sessionId))
        {
            GameDebug.Error(EarlyGiftStatus);
            return;
        }
        var request = new GuildXpGiftStatusRequest();
        if (handler is not null)
            request.OnGiftStatusComplete.Add(handler);
        request.OnGiftStatusComplete.Add(time => UTCTimeTillCanSendGift = time);
        pending.Add(request);
    }

    /// <summary>One XP gift to a guild mate; the handler hears whether it was fulfilled (never when the request failed).</summary>
    public void RequestSendGift(string? receiverId, GuildXpGiftSendRequest.RequestCompleteHandler? handler)
    {
        if (!GiftsEnabled || string.IsNullOrEmpty(receiverId))
        {
            handler?.Invoke(false);
            return;
        }
        var request = new GuildXpGiftSendRequest(receiverId) { OnRequestComplete = handler };
        pending.Add(request);
    }

    /// <summary>
    /// The guild notices: a refresh for everyone in the guild, or the player's removal. A removal counts
    /// only from a member of the player's guild who may remove the player, and the player hears of it only
    /// when the guild service no longer lists the player in that guild.
    /// </summary>
    private void OnSystemMessage(string senderJid, string nickname, string subject, string body)
    {
        if (subject.StartsWith(GUILD_CHANGED, StringComparison.Ordinal))
        {
            RequestCurrentGuild();
            return;
        }
        if (!subject.StartsWith(GUILD_KICKED, StringComparison.Ordinal))
            return;
        var own = OwnUserId();
        var sender = ChatUtility.GetUserID(senderJid);
        if (ChatUtility.IsRoomURI(senderJid) || localGuild is not { } guild || !guild.CanKickMember(sender, own))
        {
            GameDebug.Warning("A guild removal from {0} was ignored: the sender cannot remove this player.", senderJid);
            return;
        }
        RequestCurrentGuild(profile =>
        {
            if (profile is not null && !(string.Equals(profile.id, guild.id, StringComparison.Ordinal) && profile.IsGuildMember(own)))
                PopUpManager.ShowOk(Loc.UITexts(PopupTitleKey), Loc.UITexts(KickedMessageKey), null);
        });
    }
}
