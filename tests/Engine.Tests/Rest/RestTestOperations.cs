/*
 * Declares the operations that RestOperationTests sends, using attributes on classes and fields.
 * The class attributes give the verb, address template, time-out and content types, and the field
 * attributes say which part of the request or response a field stands for. Field values and
 * declaration order matter, because the tests compare the resulting URL, headers and body exactly.
 */
using CardClient.Engine.Rest;
using CardClient.Engine.Web;

namespace CardClient.Engine.Tests.Rest;

// Operations as the game declares them: one per feature of the declaration.

[RestMethod(WebMethod.Get, "/product")]
[RestBaseAddress("store")]
[RestAccept("application/json")]
[RestTimeout(10)]
internal sealed class ProductsOp : RestOperation
{
    [RestQuery] public string Game = "CCG";
    /// <summary>
    /// The attribute's name goes on the wire in place of the field's, so this is sent as
    /// "Player=1234".
    /// </summary>
    [RestQuery("Player")] public int player = 1234;
    [RestResponseBody] public string? ResultAsJson = null;
}

/// <summary>
/// The template already has a query, so the RestQuery fields must be appended with "&amp;" and not
/// a second "?".
/// </summary>
[RestMethod(WebMethod.Post, "{$serverAddress}things/{$id}/?param={$param}")]
[RestTimeout(10)]
internal sealed class SegmentsOp : RestOperation
{
    /// <summary>
    /// Holds a whole base URL. Escaping it would turn its "://" and slashes into percent codes and
    /// destroy the address.
    /// </summary>
    [RestUriSegment("$serverAddress", Escape = false)] public string? ServerAddress;
    [RestUriSegment("$id")] public string? Id = "a b/../c?d#e";
    /// <summary>
    /// Named without the "$" that the placeholder {$param} carries; the two still have to match.
    /// </summary>
    [RestUriSegment("param")] public string Param = "{\"gameType\":\"PVP_RANKED\",\"opponentId\":0}";
    [RestQuery] public string Note = "x&y=z+w%";
    [RestQuery] public string? Empty = null;
}

[RestMethod(WebMethod.Put, "{$serverAddress}profiles/{$userid}/private/")]
[RestContentType("application/json")]
[RestTimeout(10)]
internal sealed class ProfilePutOp : RestOperation
{
    [RestUriSegment("$serverAddress", Escape = false)] public string? ServerAddress;
    [RestUriSegment("$userid")] public string UserId = "77";
    [RestHeader("SessionID")] public string? SessionID = "S-1";
    [RestHeader] public string? Custom = "v 1";
    /// <summary>
    /// Null means the header is not sent, unlike CancelOp's empty Cookie, which is.
    /// </summary>
    [RestHeader] public string? Missing = null;
    [RestBody] public string? RequestAsJson = "{\"displayName\":\"A&B +\"}";
    [RestResponseBody] public string? ResultAsJson = null;
}

[RestMethod(WebMethod.Delete, "{$serverAddress}session/game/")]
internal sealed class CancelOp : RestOperation
{
    [RestUriSegment("$serverAddress", Escape = false)] public string? ServerAddress;
    [RestHeader("Cookie")] public string Cookie = "";
}

/// <summary>What a family of operations shares, declared once on their base.</summary>
[RestBaseAddress("pve")]
[RestTimeout(30)]
[RestAccept("application/json")]
internal abstract class MissionOp : RestOperation
{
    [RestHeader("SessionId")] public string? SessionId = "S-2";
    [RestQuery] public int Game = 1;
    [RestQuery] public int Player = 5;
    [RestResponseBody] public string? Result = null;
}

/// <summary>
/// Takes its base address, time-out and Accept from MissionOp, and the inherited query fields come
/// before its own: Game, Player, Key, Big.
/// </summary>
[RestMethod(WebMethod.Post, "startmission")]
internal sealed class StartMissionOp : MissionOp
{
    [RestQuery] public string Key = "{\"Region\":\"Velmora\"}";
    /// <summary>
    /// Below the int minimum of -2147483648, so the value must be written as a 64-bit number.
    /// </summary>
    [RestQuery] public long Big = -9_000_000_000;
}

[RestMethod(WebMethod.Get, "{$serverAddress}ping")]
internal sealed class PingOp : RestOperation
{
    [RestUriSegment("$serverAddress", Escape = false)] public string? ServerAddress;
    [RestResponseBody] public string? Text = null;
    public readonly List<string> Steps = new();

    /// <summary>
    /// Writes to the same list as the test's callbacks, which shows that this hook runs before
    /// them.
    /// </summary>
    protected override void OnRequestComplete(RestResponse response) => Steps.Add("OnRequestComplete " + response.StatusCode);
}

/// <summary>
/// Accepts a fraction of a second; at 0.3 s the time-out test stays quick.
/// </summary>
[RestMethod(WebMethod.Get, "{$serverAddress}slow")]
[RestTimeout(0.3)]
internal sealed class SlowOp : RestOperation
{
    [RestUriSegment("$serverAddress", Escape = false)] public string? ServerAddress;
}

/// <summary>
/// No field supplies {$userId}, so building the request must fail before anything is sent.
/// </summary>
[RestMethod(WebMethod.Get, "{$serverAddress}users/{$userId}")]
internal sealed class UndeclaredSegmentOp : RestOperation
{
    [RestUriSegment("$serverAddress", Escape = false)] public string? ServerAddress;
}
