using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// What the battle screen needs of folders above it, each registered by its owner at start-up; a link
/// left empty is a part of the client that does not exist yet, and its step is passed over.
/// </summary>
public static class BattleLinks
{
    private static readonly RunScoped<Func<(string PlayerOne, string PlayerTwo, string Status)>?> tutorialMatchMakingInfo = new(() => null);

    /// <summary>The running first-match script's match-making texts (localization keys; empty without a script).</summary>
    public static Func<(string PlayerOne, string PlayerTwo, string Status)>? TutorialMatchMakingInfo
    {
        get => tutorialMatchMakingInfo.Value;
        set => tutorialMatchMakingInfo.Value = value;
    }
}
