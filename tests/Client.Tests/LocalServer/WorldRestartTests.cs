/*
 * Checks that what players did on one LocalGameServer is still there when another is started on
 * the same world file. Each test case has its own folder; Restart disposes the current server,
 * starts the next one and stores it in _server, so DisposeAsync has only the latest to stop. A
 * PlayerCalls is bound to an address, so after a restart the tests move it with At, which keeps
 * the session it signed in with. PlayToTheEnd brings a match to its results before the restart,
 * and the last test stops the server and reads the raw files instead.
 */
using System.Net;
using CardClient.LocalServer;
using CardClient.LocalServer.Collection;
using CardClient.LocalServer.Matches;
using CardClient.Rules;
using Microsoft.Data.Sqlite;

namespace CardClient.Tests.LocalServer;

/// <summary>A server stopped and started again on the same world file finds everything a player did before.</summary>
public sealed class WorldRestartTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cardclient-restart-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false });
    /// <summary>
    /// Null before InitializeAsync has run, and again once a test has stopped the server for good;
    /// DisposeAsync then skips it.
    /// </summary>
    private LocalGameServer? _server;

    private string WorldFile => Path.Combine(_folder, "world.db");

    public async Task InitializeAsync() => _server = await Start();

    public async Task DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
        _http.Dispose();
        // Comes after the server has stopped and before the folder goes, since a pooled connection
        // may still hold the database open.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Both starts of a test use the same options. With StandInAfter at zero a ranked request gets
    /// its opponent without a wait, which PlayToTheEnd relies on when it reads the match id right
    /// after asking for a match.
    /// </summary>
    private Task<LocalGameServer> Start() => LocalGameServer.StartAsync(new LocalServerOptions
    {
        DatabasePath = WorldFile,
        MatchSeed = 11,
        StandInAfter = TimeSpan.Zero,
        StandInPause = TimeSpan.Zero,
    });

    private async Task<LocalGameServer> Restart()
    {
        // Awaited to the end, so that two servers never have the file open together.
        await _server!.DisposeAsync();
        _server = await Start();
        return _server;
    }

    [Fact]
    public async Task The_account_services_member_the_account_its_session_and_its_call_sign_and_avatar_outlive_a_restart()
    {
        var signUp = await PlayerCalls.AccountService(_http, _server!, "/sdk/signUpOvAA.qz", "{\"userID\":\"ana@example.com\",\"passwd\":\"s3cret-pass\"}");
        var ovsn = (string)signUp["result"]!["ovsn"]!;
        var token = (string)signUp["result"]!["ovToken"]!;
        var player = await PlayerCalls.SignIn(_http, _server!.BaseAddress, ovsn, token);
        Assert.Equal(HttpStatusCode.OK, (await player.Put($"virtu2/profiles/{player.UserId}/private/", "{\"displayName\":\"Vexa\",\"avatarId\":\"avatar_03\"}")).Status);

        var server = await Restart();
        var again = player.At(server.BaseAddress);

        // Asked before any new sign-in, so the old session itself must have been kept.
        Assert.Equal(HttpStatusCode.OK, (await again.Get("session/info")).Status);
        var details = PlayerCalls.Json(await again.Get($"virtu2/profiles/{player.UserId}/private/"));
        Assert.Equal(("Vexa", "avatar_03"), ((string)details["displayName"]!, (string)details["avatarId"]!));
        var signIn = await PlayerCalls.AccountService(_http, server, "/sdk/signIn.qz", "{\"userId\":\"ana@example.com\",\"passwd\":\"s3cret-pass\",\"memType\":4}");
        // The password sign-in must return the same ovsn and token as the sign-up did; the line
        // below then shows that this pair still leads to the same user id and not to a new
        // account.
        Assert.Equal((0, ovsn, token), ((int)signIn["errorCode"]!, (string)signIn["result"]!["ovsn"]!, (string)signIn["result"]!["ovToken"]!));
        Assert.Equal(player.UserId, (await PlayerCalls.SignIn(_http, server.BaseAddress, ovsn, token)).UserId);
    }

    [Fact]
    public async Task A_players_call_sign_avatar_opened_cards_dropship_ranks_and_match_rewards_are_all_there_after_a_restart()
    {
        var server = _server!;
        var player = await PlayerCalls.SignIn(_http, server.BaseAddress, "member-7", "token");
        Assert.Equal(HttpStatusCode.OK, (await player.Put($"virtu2/profiles/{player.UserId}/private/", "{\"displayName\":\"Kestrel\",\"avatarId\":\"avatar_02\"}")).Status);
        var pack = JsonMapper.Read<BoosterPack>(PlayerCalls.Json(await player.Post($"session/booster/{server.Collections.BoosterPacks(player.UserId)[0]}")).ToString())!;
        // The slots of starter dropship 1 are saved as dropship 10, which gives a layout of cards
        // the player surely owns and a known value to compare after the restart.
        var starter = server.Collections.Dropships(player.UserId).Single(d => d.InstanceId == 1).Slots;
        Assert.Equal(HttpStatusCode.OK, (await player.Post("session/dropship/10", JsonMapper.Write(new ItemIds { instanceIds = starter }))).Status);
        var boost = server.Collections.Cards(player.UserId).First(c => c.TemplateId == StarterCollection.XpBoostTemplateId).InstanceId;
        // Slots counts from zero, so this is the card in the 21st place. The boost is spent on it
        // first, then the upgrade must answer rank 2, which is looked up again after the restart.
        var pilot = server.Collections.Dropships(player.UserId)[0].Slots[20];
        PlayerCalls.Json(await player.Post($"session/consume/{boost}?instanceType=CardXPBoost&game=QZCCG&targetId={pilot}&targetTypeId=Card"));
        Assert.Equal(2, (int)PlayerCalls.Json(await player.Post($"session/upgrade/{pilot}"))["rank"]!);

        var play = await PlayToTheEnd(server, player);

        // Taken after the match, so that the comparison with the restarted server covers its
        // rewards too.
        var profile = server.State.FindAccount(player.UserId)!.GameProfile;
        var rewards = play.Read(g => g.gameState!.rewards![0]);
        var cards = server.Collections.Cards(player.UserId).ToDictionary(c => c.InstanceId);
        // The account's xp must equal this one match's reward, so nothing done earlier in the test
        // may add to the player's own xp.
        Assert.Equal((1, rewards.playerXP), (profile.matchesPlayed, profile.xp));
        // The pilot is left out because its xp could come from the boost; another card with xp
        // shows that the match rewarded cards.
        Assert.Contains(cards.Values, c => c.Xp > 0 && c.InstanceId != pilot);

        server = await Restart();

        var again = player.At(server.BaseAddress);
        var details = PlayerCalls.Json(await again.Get($"virtu2/profiles/{player.UserId}/private/"));
        Assert.Equal(("Kestrel", "avatar_02"), ((string)details["displayName"]!, (string)details["avatarId"]!));
        var kept = server.State.FindAccount(player.UserId)!.GameProfile;
        // The two profiles come from different servers, so they are compared by content, as JSON.
        Assert.Equal(JsonMapper.Write(profile), JsonMapper.Write(kept));
        // Sorting only the expected side also requires the server to list the cards by InstanceId.
        Assert.Equal(cards.Values.OrderBy(c => c.InstanceId), server.Collections.Cards(player.UserId));
        // These keys were read before the restart, but the line above has just shown the kept
        // cards to be equal to them.
        Assert.All(pack.cards, c => Assert.Contains(c.instanceId, cards.Keys));
        Assert.Equal(starter, server.Collections.Dropships(player.UserId).Single(d => d.InstanceId == 10).Slots);
        Assert.Equal(2, server.Collections.Card(player.UserId, pilot)!.Rank);
        var info = PlayerCalls.Json(await again.Get("session/info"));
        Assert.Equal((kept.credits, kept.trophies), ((int)info["credits"]!, (int)info["trophies"]!));
    }

    /// <summary>
    /// A ranked match against the stand-in, the player's seat played by the server's own player (posting
    /// as a client does) until a commander falls; a match still going after many events is surrendered by
    /// the player, past the third round, so that it ends with rewards either way.
    /// </summary>
    private async Task<MatchPlay> PlayToTheEnd(LocalGameServer server, PlayerCalls player)
    {
        Assert.Equal(HttpStatusCode.OK, (await player.Post("session/game/", "{\"gameType\":\"PVP_RANKED\"}")).Status);
        var gameId = (string)PlayerCalls.Json(await player.Get("session/info"))["currentGameInstance"]!;
        var hosted = server.State.FindMatch(gameId)!;
        var play = hosted.Play!;
        using var stop = new CancellationTokenSource();
        // Plays seat 0, the player's, in the background while the loop below watches for the end.
        var hands = server.Matches.PlayForSeat(hosted, 0, 5, stop.Token);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Leaves when the match is over, at 600 events or after two minutes, whichever comes
        // first.
        while (!play.IsOver && play.EventCount < 600 && watch.Elapsed < TimeSpan.FromMinutes(2))
            await Task.Delay(20);
        if (!play.IsOver)
        {
            // The automatic player is stopped and awaited first, so that it cannot post moves
            // while the surrender is sent.
            stop.Cancel();
            await hands.Finished;
            // Rounds are compared with 3, so the surrender is allowed from round 4 on.
            Assert.True(play.Read(g => g.gameState!.currentRound > 3), "the match reaches its fourth round");
            Assert.Equal(HttpStatusCode.OK, (await player.Post($"gameserver/event/{gameId}", "{\"$type\":\"GameEventParams\",\"playerIndex\":0,\"gameEvent\":\"Surrender\"}")).Status);
        }
        // Checked right after the surrender is answered, so the match has to be over by the time
        // that answer arrives.
        Assert.True(play.IsOver);
        // The event that ended it writes the results before its poster goes on.
        await Task.WhenAll(hands.Finished, hosted.StandIn!.Finished).WaitAsync(TimeSpan.FromSeconds(30));
        return play;
    }

    [Fact]
    public async Task A_session_counts_its_changes_on_from_where_it_was_and_a_revoked_one_stays_refused()
    {
        var player = await PlayerCalls.SignIn(_http, _server!.BaseAddress, "77", "pass");
        // A second session of the same account, so that revoking it can be told apart from losing
        // them all.
        var revoked = await PlayerCalls.SignIn(_http, _server.BaseAddress, "77", "pass");
        _server.State.Touch(player.UserId);
        _server.State.Touch(player.UserId);
        _server.State.Revoke(revoked.SessionId);

        var server = await Restart();

        var poll = PlayerCalls.Json(await player.At(server.BaseAddress).Get("session/polling/"));
        // Two Touch calls before the restart make 2; a counter that began again would show less.
        Assert.Equal(2, (int)poll["changeCounter"]!);
        Assert.Equal(HttpStatusCode.Unauthorized, (await revoked.At(server.BaseAddress).Get("session/info")).Status);
    }

    [Fact]
    public async Task The_world_file_holds_no_session_id_and_no_account_secret_in_the_clear()
    {
        var player = await PlayerCalls.SignIn(_http, _server!.BaseAddress, "77", "account-secret-9");
        await _server.DisposeAsync();
        // The server is already disposed, and null keeps DisposeAsync from doing it again.
        _server = null;
        SqliteConnection.ClearAllPools();

        // Latin1 turns each byte into exactly one character, so plain text inside binary data can
        // be found with a string search. Reading the whole folder takes in any files SQLite left
        // beside the database.
        var bytes = string.Concat(Directory.GetFiles(_folder).Select(f => System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(f))));

        Assert.DoesNotContain(player.SessionId, bytes);
        Assert.DoesNotContain("account-secret-9", bytes);
    }
}
