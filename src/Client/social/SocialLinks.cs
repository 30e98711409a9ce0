using CardClient.Shell;

namespace CardClient.Social;

/// <summary>
/// What the social screens need of folders above them, each set by the program's composition root: the
/// sounds, the news page and the main menu's places that an inbox row leads to.
/// </summary>
public static class SocialLinks
{
    private static readonly RunScoped<Action<string>?> playSound = new(() => null);
    private static readonly RunScoped<Action<string>?> openNews = new(() => null);
    private static readonly RunScoped<Func<LinkedMessage.Destination, bool>?> openDestination = new(() => null);

    /// <summary>Plays a named sound of the interface.</summary>
    public static Action<string>? PlaySound { get => playSound.Value; set => playSound.Value = value; }

    /// <summary>Opens a web address in the main menu's news panel.</summary>
    public static Action<string>? OpenNews { get => openNews.Value; set => openNews.Value = value; }

    /// <summary>Takes the player to a place of the client; false when the main menu is not the screen shown.</summary>
    public static Func<LinkedMessage.Destination, bool>? OpenDestination { get => openDestination.Value; set => openDestination.Value = value; }
}
