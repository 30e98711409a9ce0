using System.Net;
using System.Text;
using CardClient.Net.AccountSdk;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.LocalServer;

/// <summary>One player's requests to a local server as the client sends them: "param=" in the query of a GET and the form of a POST, the "sessionId" header.</summary>
internal sealed class PlayerCalls
{
    private readonly HttpClient _http;

    public PlayerCalls(HttpClient http, string baseAddress, string sessionId, int userId)
    {
        _http = http;
        BaseAddress = baseAddress;
        SessionId = sessionId;
        UserId = userId;
    }

    public string BaseAddress { get; }
    public string SessionId { get; }
    public int UserId { get; }

    /// <summary>Account access with a member number and its secret, as the client's sign-in ends.</summary>
    public static async Task<PlayerCalls> SignIn(HttpClient http, string baseAddress, string authId, string pass)
    {
        var (status, body) = await Send(http, HttpMethod.Post, baseAddress + "virtu/accts/", Form("{\"type\":\"PELLIX\",\"authID\":\"" + authId + "\",\"pass\":\"" + pass + "\"}"), null);
        Assert.True(status == HttpStatusCode.OK, $"account access answered {status}: {body}");
        var profile = JObject.Parse(body);
        return new PlayerCalls(http, baseAddress, (string)profile["sessionId"]!, (int)profile["userId"]!);
    }

    /// <summary>The same player, with another session id (another player's, say).</summary>
    public PlayerCalls WithSession(string sessionId) => new(_http, BaseAddress, sessionId, UserId);

    /// <summary>The same player's session at another server's address (the same world restarted).</summary>
    public PlayerCalls At(string baseAddress) => new(_http, baseAddress, SessionId, UserId);

    public Task<(HttpStatusCode Status, string Body)> Get(string path, string? param = null) =>
        Send(_http, HttpMethod.Get, BaseAddress + path + (param is null ? "" : "?param=" + Uri.EscapeDataString(param)), null, SessionId);

    public Task<(HttpStatusCode Status, string Body)> Post(string path, string param = "") =>
        Send(_http, HttpMethod.Post, BaseAddress + path, Form(param), SessionId);

    public Task<(HttpStatusCode Status, string Body)> Put(string path, string json) =>
        Send(_http, HttpMethod.Put, BaseAddress + path, new StringContent(json, Encoding.UTF8, "application/json"), SessionId);

    /// <summary>The body of a request that must answer 200, as JSON.</summary>
    public static JToken Json((HttpStatusCode Status, string Body) answer)
    {
        Assert.True(answer.Status == HttpStatusCode.OK, $"answered {answer.Status}: {answer.Body}");
        return JToken.Parse(answer.Body);
    }

    /// <summary>A ciphered request to the account service under its common key; the answer deciphered.</summary>
    public static async Task<JObject> AccountService(HttpClient http, CardClient.LocalServer.LocalGameServer server, string operation, string json)
    {
        using var response = await http.PostAsync(server.AccountServiceAddress + operation,
            new ByteArrayContent(PellixCrypto.Encrypt(server.AccountService.CommonKey, Encoding.UTF8.GetBytes(json))));
        var bytes = await response.Content.ReadAsByteArrayAsync();
        return JObject.Parse(Encoding.UTF8.GetString(PellixCrypto.Decrypt(server.AccountService.CommonKey, bytes)));
    }

    private static FormUrlEncodedContent Form(string param) => new(new[] { new KeyValuePair<string, string>("param", param) });

    private static async Task<(HttpStatusCode, string)> Send(HttpClient http, HttpMethod method, string address, HttpContent? body, string? sessionId)
    {
        using var request = new HttpRequestMessage(method, address) { Content = body };
        if (sessionId is not null)
            request.Headers.Add("sessionId", sessionId);
        using var response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
