using System.Net;
using CardClient.LocalServer;
using Microsoft.Data.Sqlite;

namespace CardClient.Tests.LocalServer;

/// <summary>A server stopped and started again on the same world file finds everything a player did before.</summary>
public sealed class WorldRestartTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cardclient-restart-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false });
    private LocalGameServer? _server;

    private string WorldFile => Path.Combine(_folder, "world.db");

    public async Task InitializeAsync() => _server = await Start();

    public async Task DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
        _http.Dispose();
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private Task<LocalGameServer> Start() => LocalGameServer.StartAsync(new LocalServerOptions { DatabasePath = WorldFile });

    private async Task<LocalGameServer> Restart()
    {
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

        Assert.Equal(HttpStatusCode.OK, (await again.Get("session/info")).Status);
        var details = PlayerCalls.Json(await again.Get($"virtu2/profiles/{player.UserId}/private/"));
        Assert.Equal(("Vexa", "avatar_03"), ((string)details["displayName"]!, (string)details["avatarId"]!));
        var signIn = await PlayerCalls.AccountService(_http, server, "/sdk/signIn.qz", "{\"userId\":\"ana@example.com\",\"passwd\":\"s3cret-pass\",\"memType\":4}");
        Assert.Equal((0, ovsn, token), ((int)signIn["errorCode"]!, (string)signIn["result"]!["ovsn"]!, (string)signIn["result"]!["ovToken"]!));
        Assert.Equal(player.UserId, (await PlayerCalls.SignIn(_http, server.BaseAddress, ovsn, token)).UserId);
    }

    [Fact]
    public async Task A_session_counts_its_changes_on_from_where_it_was_and_a_revoked_one_stays_refused()
    {
        var player = await PlayerCalls.SignIn(_http, _server!.BaseAddress, "77", "pass");
        var revoked = await PlayerCalls.SignIn(_http, _server.BaseAddress, "77", "pass");
        _server.State.Touch(player.UserId);
        _server.State.Touch(player.UserId);
        _server.State.Revoke(revoked.SessionId);

        var server = await Restart();

        var poll = PlayerCalls.Json(await player.At(server.BaseAddress).Get("session/polling/"));
        Assert.Equal(2, (int)poll["changeCounter"]!);
        Assert.Equal(HttpStatusCode.Unauthorized, (await revoked.At(server.BaseAddress).Get("session/info")).Status);
    }

    [Fact]
    public async Task The_world_file_holds_no_session_id_and_no_account_secret_in_the_clear()
    {
        var player = await PlayerCalls.SignIn(_http, _server!.BaseAddress, "77", "account-secret-9");
        await _server.DisposeAsync();
        _server = null;
        SqliteConnection.ClearAllPools();

        var bytes = string.Concat(Directory.GetFiles(_folder).Select(f => System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(f))));

        Assert.DoesNotContain(player.SessionId, bytes);
        Assert.DoesNotContain("account-secret-9", bytes);
    }
}
