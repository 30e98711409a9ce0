using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// Every base address the client talks to, held in one place for the run: the game and profile servers,
/// the REST operations' keyed bases, the chat and chat-room domains, the chat port and the news page. Built-in values
/// until the server-address file sets them; the server interface, chat and the REST operations read them here.
/// </summary>
public static class BaseAddresses
{
    private static readonly RunScoped<Book> book = new(() => new Book());

    /// <summary>The game-server base address, ending in "/".</summary>
    public static string Game
    {
        get => book.Value.Game;
        set
        {
            book.Value.Game = value;
            book.Value.GameSettled = true;
        }
    }

    /// <summary>The game server's address is the one of this run (the server-address file has been read, or
    /// the address was set), no longer the built-in one.</summary>
    public static bool IsGameSettled => book.Value.GameSettled;

    /// <summary>The server-address file has been read: whatever it named, the game server's address is settled.</summary>
    public static void SettleGame() => book.Value.GameSettled = true;

    /// <summary>The profile-server base address, ending in "/".</summary>
    public static string Profile
    {
        get => book.Value.Profile;
        set => book.Value.Profile = value;
    }

    /// <summary>The chat domain; none until the file names one.</summary>
    public static string? Chat
    {
        get => book.Value.Chat;
        set => book.Value.Chat = value;
    }

    /// <summary>The chat server's port; none until the file names one (the standard client port is used then).</summary>
    public static int? ChatPort
    {
        get => book.Value.ChatPort;
        set => book.Value.ChatPort = value;
    }

    /// <summary>The domain of the multi-user chat rooms; none until the file names one.</summary>
    public static string? ChatRooms
    {
        get => book.Value.ChatRooms;
        set => book.Value.ChatRooms = value;
    }

    /// <summary>The address file of this machine's local server names no chat server: chat stays off.</summary>
    public static bool NoChatServer
    {
        get => book.Value.NoChatServer;
        set => book.Value.NoChatServer = value;
    }

    /// <summary>The news page; none until the file names one.</summary>
    public static string? News
    {
        get => book.Value.News;
        set => book.Value.News = value;
    }

    /// <summary>The publisher's web site, ending in "/"; none until the file names one.</summary>
    public static string? WebSite
    {
        get => book.Value.WebSite;
        set => book.Value.WebSite = value;
    }

    /// <summary>The base address of a REST key ("store", "pve", "queue", "leaderboard", "dealship"), or none when never set.</summary>
    public static string? Rest(string key) => book.Value.Rest.GetValueOrDefault(key);

    public static void SetRest(string key, string address) => book.Value.Rest[key] = address;

    private sealed class Book
    {
        public string Game = ServerInterface.DefaultServerAddress;
        public bool GameSettled;
        public string Profile = ServerInterface.DefaultServerAddress;
        public string? Chat;
        public int? ChatPort;
        public string? ChatRooms;
        public string? News;
        public bool NoChatServer;
        public string? WebSite;
        public readonly Dictionary<string, string> Rest = new(StringComparer.Ordinal);
    }
}
