using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// Where the client gets its server interface (the shell's <c>GetServerInterface</c>). The program sets
/// <see cref="Provider"/> to <see cref="ForGameMode"/>: in the shell's tutorial mode the first match's
/// stand-in (once the tutorial registers it), else the real interface, made on first use and kept for the
/// run. Tests may set another provider.
/// </summary>
public static class ServerInterfaceSource
{
    private static readonly RunScoped<ServerInterface> real = new(() => new ServerInterface());
    private static readonly RunScoped<Func<ServerInterface>?> provider = new(() => null);
    private static readonly RunScoped<Func<ServerInterface?>?> tutorialSubstitute = new(() => null);

    public static Func<ServerInterface>? Provider
    {
        get => provider.Value;
        set => provider.Value = value;
    }

    /// <summary>The first match's stand-in for the game server, which the tutorial makes on first use and keeps until it is torn down.</summary>
    public static Func<ServerInterface?>? TutorialSubstitute
    {
        get => tutorialSubstitute.Value;
        set => tutorialSubstitute.Value = value;
    }

    public static ServerInterface Get() => Provider?.Invoke() ?? real.Value;

    /// <summary>The real interface of the run.</summary>
    public static ServerInterface Real() => real.Value;

    /// <summary>The tutorial's stand-in in tutorial mode (when there is one), else the real interface.</summary>
    public static ServerInterface ForGameMode() =>
        GameShell.IsTutorial() && TutorialSubstitute?.Invoke() is { } substitute ? substitute : real.Value;
}
