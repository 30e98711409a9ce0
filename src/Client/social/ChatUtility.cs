using CardClient.Net;

namespace CardClient.Social;

/// <summary>
/// Chat addresses. The chat and room domains are the ones the server-address file sets (held with every
/// other base address in <see cref="BaseAddresses"/>); until then they name this machine, so nothing
/// leaves it by mistake.
/// </summary>
public static class ChatUtility
{
    public const string DefaultChatAddress = "localhost";
    public const string DefaultRoomAddress = "conference.localhost";

    /// <summary>The chat domain: players are user id @ this.</summary>
    public static string ChatAddress
    {
        get => BaseAddresses.Chat ?? DefaultChatAddress;
        set => BaseAddresses.Chat = value;
    }

    /// <summary>The domain of the multi-user rooms.</summary>
    public static string RoomAddress
    {
        get => BaseAddresses.ChatRooms ?? DefaultRoomAddress;
        set => BaseAddresses.ChatRooms = value;
    }

    public static string GetUserURI(string? userId)
    {
        if (string.IsNullOrEmpty(userId) || string.IsNullOrEmpty(ChatAddress))
            return string.Empty;
        return userId + "@" + ChatAddress;
    }

    public static string GetRoomURI(string? roomId, string? userId)
    {
        if (string.IsNullOrEmpty(roomId) || string.IsNullOrEmpty(RoomAddress))
            return string.Empty;
        var uri = roomId.Replace(' ', '_') + "@" + RoomAddress;
        return string.IsNullOrEmpty(userId) ? uri : uri + "/" + userId;
    }

    public static bool IsRoomURI(string? uri) =>
        !string.IsNullOrEmpty(uri) && !string.IsNullOrEmpty(RoomAddress) && uri.Contains(RoomAddress, StringComparison.Ordinal);

    /// <summary>In a room the occupant's nickname (after the last "/"); otherwise the local part (before the first "@").</summary>
    public static string GetUserID(string? uri)
    {
        if (string.IsNullOrEmpty(uri))
            return string.Empty;
        if (IsRoomURI(uri))
        {
            var slash = uri.LastIndexOf('/');
            return slash >= 0 ? uri[(slash + 1)..] : uri;
        }
        var at = uri.IndexOf('@');
        return at >= 0 ? uri[..at] : uri;
    }

    public static string GetRoomID(string? uri)
    {
        if (!IsRoomURI(uri))
            return string.Empty;
        var at = uri!.IndexOf('@');
        return at >= 0 ? uri[..at] : string.Empty;
    }

}
