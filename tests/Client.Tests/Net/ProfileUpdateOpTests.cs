/*
 * Sends the two profile write operations to the local server and checks the request on the wire,
 * the order of callbacks, the stored result and the status of refused writes. SendAndWait carries
 * an operation from sending to completion and can record which callbacks ran. SignIn has to come
 * before an operation is made, because the constructor reads the current session and server
 * address.
 */
using CardClient.Engine.Rest;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Tests.Support;
using Details = CardClient.Net.PlayerProfile.Details;

namespace CardClient.Tests.Net;

public sealed class ProfileUpdateOpTests : NetTest
{
    /// <summary>Sends the operation and steps until it completes; answers the completion's response.</summary>
    private RestResponse SendAndWait(RestOperation op, List<string>? calls = null)
    {
        RestResponse? response = null;
        // The response is set in the completion callback, which comes after success or failure, so
        // the list of calls is finished when the wait ends.
        op.Send((_, _) => calls?.Add("success"), (_, _) => calls?.Add("failure"), (_, r) =>
        {
            calls?.Add("complete");
            response = r;
        });
        RunUntil(() => response is not null, op.GetType().Name);
        return response!;
    }

    [Fact]
    public void The_details_update_puts_the_whole_details_under_the_game_server_with_the_session_header()
    {
        var sessionId = SignIn();
        var userId = AccountManager.profile!.userId;
        // The ampersand in the name shows that the JSON reaches the server unchanged, without
        // being encoded on the way.
        var details = new Details { userId = userId, displayName = "Ace & Co", avatarId = "avatar_03", gameProfiles = new() { new() { xp = 10 } } };
        var json = JsonMapper.Write(details);
        var calls = new List<string>();

        var response = SendAndWait(new AccountProfileDetailUpdateOp(userId, json), calls);

        Assert.Equal(new[] { "success", "complete" }, calls);
        Assert.Equal(200, response.StatusCode);
        // Signing in leaves nothing in the journal, so the write is its one entry.
        var entry = Assert.Single(Server.Journal.Entries);
        Assert.Equal(("PUT", $"/virtu2/profiles/{userId}/private/"), (entry.Method, entry.Target));
        Assert.Equal(sessionId, entry.Header("SessionID"));
        Assert.Equal("application/json", entry.Header("Content-Type"));
        Assert.Equal(json, entry.Body);
        var account = Server.State.FindAccount(userId)!;
        Assert.Equal(("Ace & Co", "avatar_03"), (account.DisplayName, account.AvatarId));
    }

    [Fact]
    public void A_stored_game_profile_is_what_the_next_private_read_brings_back()
    {
        SignIn();
        var userId = AccountManager.profile!.userId;
        // The server keeps the XP; the row's active dropship is what the write changes.
        Server.State.Change(Server.State.FindAccount(userId)!, a => a.GameProfile.xp = 500);
        var row = new Details.Data { gameType = "QZCCG", activeDeckId = 1, credits = 5, xp = 500 };

        var response = SendAndWait(new AccountGameProfileUpdateOp(userId.ToString(), JsonMapper.Write(row)));
        Assert.True(response.IsSuccess);
        // This path has no slash at its end, unlike the details path, which ends in "/private/".
        Assert.Equal($"/virtu2/profiles/{userId}/private/game", Assert.Single(Server.Journal.Entries).Path);

        var (callback, calls) = Recorder();
        Assert.True(Api.GetPrivateAccountDetails(callback));
        RunUntil(() => calls.Count == 1, "the private read");
        var read = JsonMapper.Read<Details>(calls[0].Body!)!;
        // The server works these out from the stored row: active deck 1 comes from the write, and
        // 500 XP gives level 2.
        Assert.Equal((1, 2, 2), (read.ActiveDeckID, read.PlayerLevel, read.EnabledDropshipsCount));
    }

    /// <summary>
    /// Each row holds a function rather than a finished operation, because the user id and session
    /// exist just after the test has signed in. The initializers for SessionID replace the value
    /// the constructor took. The expected statuses separate someone else's record (403), a session
    /// the server does not accept (401) and an unreadable body (400).
    /// </summary>
    public static TheoryData<string, Func<int, RestOperation>, int> RefusedWrites() => new()
    {
        { "another player's details", own => new AccountProfileDetailUpdateOp(own + 1, "{}"), 403 },
        { "another player's game profile", own => new AccountGameProfileUpdateOp(own + 1, "{}"), 403 },
        { "a wrong session id", own => new AccountProfileDetailUpdateOp(own, "{}") { SessionID = "0123456789abcdef" }, 401 },
        { "no session id", own => new AccountGameProfileUpdateOp(own, "{}") { SessionID = null }, 401 },
        { "a body that is no record", own => new AccountProfileDetailUpdateOp(own, "not json"), 400 },
    };

    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public void A_write_the_server_refuses_fails_with_its_status_and_changes_nothing(string why, Func<int, RestOperation> make, int status)
    {
        SignIn();
        var userId = AccountManager.profile!.userId;
        var calls = new List<string>();

        // The operation is made here, after the sign-in, so rows that set no session id carry the
        // current one.
        var response = SendAndWait(make(userId), calls);

        Assert.Equal(status, response.StatusCode);
        Assert.Equal(new[] { "failure", "complete" }, calls);
        // A new account's display name is empty, so an empty name afterwards means the refused
        // write left it alone. The row's description serves as the failure message.
        Assert.True(Server.State.FindAccount(userId)!.DisplayName == "", why);
    }

    [Fact]
    public void An_operation_takes_the_session_and_the_game_server_address_as_they_are_when_it_is_made()
    {
        var sessionId = SignIn();
        var op = new AccountProfileDetailUpdateOp("12", "{}");
        // Signing out after construction must not touch the operation: it keeps its own copy of
        // the session id and address, so a write already made still goes out for the account it
        // was made for.
        AccountManager.Logout();

        Assert.Equal((sessionId, Server.BaseAddress, "12", "{}"), (op.SessionID, op.ServerAdress, op.UserId, op.RequestAsJson));
    }
}
