using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Rules;

namespace CardClient.Shell;

/// <summary>
/// What the shell needs of the folders above it, each registered by its owner (or the program's
/// composition root) at start-up. A link left empty is a part of the client that does not exist yet: the
/// shell then logs what it passes over and goes on.
/// </summary>
public static class ShellLinks
{
    private static readonly RunScoped<IShellServer?> server = new(() => null);
    private static readonly RunScoped<IShellAccounts?> accounts = new(() => null);
    private static readonly RunScoped<IFirstMatchTutorial?> tutorial = new(() => null);
    private static readonly RunScoped<Action?> notEnoughSpace = new(() => null);
    private static readonly RunScoped<Action<Game>?> matchAdopted = new(() => null);
    private static readonly RunScoped<StepSlots<LogoutStep>> logout = new(() => new StepSlots<LogoutStep>("sign-out", (int)LogoutStep.NumSteps));
    private static readonly RunScoped<Action?> loadTokens = new(() => null);
    private static readonly RunScoped<Action<Asset[]?>?> initializeAudio = new(() => null);
    private static readonly RunScoped<Action?> loadBling = new(() => null);
    private static readonly RunScoped<Action?> loadShadowBoxes = new(() => null);
    private static readonly RunScoped<Action<Node>?> startAttribution = new(() => null);

    /// <summary>The game server and the download queue (the net layer).</summary>
    public static IShellServer? Server { get => server.Value; set => server.Value = value; }

    /// <summary>The account layer and the account service (the net layer).</summary>
    public static IShellAccounts? Accounts { get => accounts.Value; set => accounts.Value = value; }

    /// <summary>The scripted first match (the tutorial folder).</summary>
    public static IFirstMatchTutorial? Tutorial { get => tutorial.Value; set => tutorial.Value = value; }

    /// <summary>The analytics record of a failed free-storage check.</summary>
    public static Action? NotEnoughSpace { get => notEnoughSpace.Value; set => notEnoughSpace.Value = value; }

    /// <summary>A new current match arrived: its folder gives it its host (server interface, screens, chat).</summary>
    public static Action<Game>? MatchAdopted { get => matchAdopted.Value; set => matchAdopted.Value = value; }

    /// <summary>The sign-out's steps, run in <see cref="LogoutStep"/> order.</summary>
    public static StepSlots<LogoutStep> Logout => logout.Value;

    /// <summary>The start-up's card-piece preload (the battle screen's pool).</summary>
    public static Action? LoadTokens { get => loadTokens.Value; set => loadTokens.Value = value; }

    /// <summary>The start-up hands the audio bundle's assets to the audio manager.</summary>
    public static Action<Asset[]?>? InitializeAudio { get => initializeAudio.Value; set => initializeAudio.Value = value; }

    /// <summary>The start-up loads the bling tables.</summary>
    public static Action? LoadBling { get => loadBling.Value; set => loadBling.Value = value; }

    /// <summary>The start-up loads the portrait dioramas.</summary>
    public static Action? LoadShadowBoxes { get => loadShadowBoxes.Value; set => loadShadowBoxes.Value = value; }

    /// <summary>Starts the attribution component of that root node (the net layer's).</summary>
    public static Action<Node>? StartAttribution { get => startAttribution.Value; set => startAttribution.Value = value; }
}
