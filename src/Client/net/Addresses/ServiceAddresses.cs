using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// The addresses of the server-address file that belong to other subsystems: the chat server and its
/// rooms, and the news page. Chat (<c>ChatUtility.ChatAddress</c>, <c>ChatUtility.RoomAddress</c>) and the
/// inbox (<c>MessagesManager.NewsURL</c>) take them from here; none until the file sets them.
/// </summary>
public static class ServiceAddresses
{
    private static readonly RunScoped<string?> chat = new(() => null);
    private static readonly RunScoped<string?> chatRooms = new(() => null);
    private static readonly RunScoped<string?> news = new(() => null);

    public static string? ChatAddress
    {
        get => chat.Value;
        internal set => chat.Value = value;
    }

    public static string? ChatMUCAddress
    {
        get => chatRooms.Value;
        internal set => chatRooms.Value = value;
    }

    public static string? NewsURL
    {
        get => news.Value;
        internal set => news.Value = value;
    }
}
