using CardClient.Engine.Content;
using CardClient.LocalServer;
using CardClient.Net;
using CardClient.Net.AccountSdk;
using CardClient.Rules;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Battle.Road;

/// <summary>What a whole match against the local server needs of the client before the Battle button: a signed-in player, the account service's settings and the address file.</summary>
internal static class LocalServerPlayer
{
    /// <summary>
    /// A player of the server with a live session, held on the client as a finished sign-in leaves it, on a
    /// device that has played the first match (so its start-up goes on to the main screen).
    /// </summary>
    public static void SignIn(LocalGameServer server, string callSign)
    {
        CardClient.Shell.FirstMatchFlag.Set();
        var account = server.State.AddAccount(authId: "member-" + callSign, password: "token");
        server.State.Change(account, a =>
        {
            a.DisplayName = callSign;
            a.AvatarId = "avatar_01";
        });
        var session = server.State.OpenSession(account.UserId);
        AccountManager.profile = new PlayerProfile
        {
            userId = account.UserId,
            sessionId = session.SessionId,
            name = callSign,
            details = new PlayerProfile.Details
            {
                userId = account.UserId,
                displayName = callSign,
                avatarId = "avatar_01",
                gameProfiles = new List<PlayerProfile.Details.Data> { new() },
            },
        };
        // As a finished sign-in does: the session state kept and its polling on, so matchmaking hears of the match.
        AccountManager.Login(JsonMapper.Write(new ProfileInfo { currentGameInstance = string.Empty }));
    }

    /// <summary>The shipped resources copied to <paramref name="to"/>, with the account service's settings pointed at the local server's.</summary>
    public static ResourceFolder Resources(LocalGameServer server, string to)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(to, PellixInfoObject.ResourceName + ".json"), JsonConvert.SerializeObject(new PellixInfoObject
        {
            PellixUrl = server.AccountServiceAddress,
            ServiceId = server.AccountService.ServiceId,
            CommonAesKey = server.AccountService.CommonKeyHex,
        }));
        return new ResourceFolder(to);
    }

    /// <summary>The server-address file in <paramref name="folder"/>, every service at <paramref name="baseAddress"/>.</summary>
    public static void WriteAddresses(string folder, string baseAddress)
    {
        var entry = new JObject { ["serverAddress"] = baseAddress, ["profileServerAddress"] = baseAddress, ["chatAddress"] = "127.0.0.1" };
        File.WriteAllText(Path.Combine(folder, ServerInterface.ServerAddressFileName), new JObject { ["addresses"] = new JArray(entry) }.ToString());
    }
}
