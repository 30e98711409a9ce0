using CardClient.Engine.Rest;

namespace CardClient.Social;

/// <summary>
/// One queued guild request: the operation it sent, whether it is still in flight and how it went. The
/// operation's callbacks only set the flags; <see cref="Complete"/> runs later, in the guild manager's
/// per-frame step, on the main thread.
/// </summary>
public abstract class GuildRequest
{
    public RestOperation? requestOp;
    public RestResponse? response;
    public bool isOpPending = true;
    public bool didOpSucceed;
    public Action? OnComplete;

    public bool IsComplete => !isOpPending;

    public bool DidSucceed => didOpSucceed;

    public virtual void Complete() => OnComplete?.Invoke();

    /// <summary>Sends the operation; its answer only sets the flags (and keeps the response when asked).</summary>
    protected void Send(RestOperation operation, bool keepResponse = false)
    {
        requestOp = operation;
        operation.Send(
            (_, r) => didOpSucceed = true,
            (_, r) => didOpSucceed = false,
            (_, r) =>
            {
                if (keepResponse)
                    response = r;
                isOpPending = false;
            });
    }

    /// <summary>Abandons the operation: its callbacks never run and the request never completes.</summary>
    public void Cancel() => requestOp?.CancelRequest();
}

/// <summary>The guild of a user (by user id) or a guild by its id; its listeners hear the guild, or none when the request failed.</summary>
public sealed class GuildProfileRequest : GuildRequest
{
    public string? UserId;
    public string? GuildId;
    public readonly List<GuildManager.RequestCompleteHandler> OnProfileComplete = new();

    private GuildProfileRequest()
    {
    }

    public static GuildProfileRequest ForUser(string userId)
    {
        var request = new GuildProfileRequest { UserId = userId };
        request.Send(new CurrentGuildRequestOp(userId));
        return request;
    }

    public static GuildProfileRequest ForGuild(string guildId)
    {
        var request = new GuildProfileRequest { GuildId = guildId };
        request.Send(new GuildProfileRequestOp(guildId));
        return request;
    }

    /// <summary>Asks for the same thing: the same kind of id with the same text.</summary>
    public bool Asks(string? userId, string? guildId) =>
        userId is not null ? string.Equals(UserId, userId, StringComparison.Ordinal) : string.Equals(GuildId, guildId, StringComparison.Ordinal);

    public override void Complete()
    {
        var profile = didOpSucceed && requestOp is GuildProfileOperation op ? op.GetProfile() : null;
        foreach (var listener in OnProfileComplete.ToArray())
            GuildManager.CallListener(() => listener(profile));
        base.Complete();
    }
}

/// <summary>When the next gift may be sent; its listeners hear only a successful answer.</summary>
public sealed class GuildXpGiftStatusRequest : GuildRequest
{
    public delegate void GiftStatusRequestCompleteHandler(DateTime utcTime);

    public readonly List<GiftStatusRequestCompleteHandler> OnGiftStatusComplete = new();

    public GuildXpGiftStatusRequest() => Send(new GuildXPGiftStatusOp(), keepResponse: true);

    public override void Complete()
    {
        if (didOpSucceed && requestOp is GuildXPGiftStatusOp op)
        {
            foreach (var listener in OnGiftStatusComplete.ToArray())
                GuildManager.CallListener(() => listener(op.UtcTime));
        }
        base.Complete();
    }
}

/// <summary>One gift; its listener hears whether it was fulfilled, and a failed request is never fulfilled.</summary>
public sealed class GuildXpGiftSendRequest : GuildRequest
{
    public delegate void RequestCompleteHandler(bool fulfilled);

    public RequestCompleteHandler? OnRequestComplete;

    public GuildXpGiftSendRequest(string receiverId) => Send(new GuildXPGiftSendOp(receiverId), keepResponse: true);

    public override void Complete()
    {
        var fulfilled = didOpSucceed && requestOp is GuildXPGiftSendOp { Fulfilled: true };
        if (OnRequestComplete is { } listener)
            GuildManager.CallListener(() => listener(fulfilled));
        base.Complete();
    }
}
