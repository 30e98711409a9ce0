using CardClient.Rules;

namespace CardClient.Shell;

/// <summary>
/// The scripted first match, which the tutorial folder registers with <see cref="ShellLinks.Tutorial"/>.
/// Until it does, the first-match flag is read from the key-value store and a start-up with the flag clear
/// goes to the main screen.
/// </summary>
public interface IFirstMatchTutorial
{
    bool HasCompletedFirstMatch { get; }

    /// <summary>After the start-up preload: the tutorial loads what it shows.</summary>
    void Init();

    /// <summary>The scripted first match and its rule set; a part that cannot be read is none.</summary>
    (Game? Match, Ruleset? Rules) GetFirstMatchData();

    /// <summary>Starts the script of the first match.</summary>
    void BeginTutorial();

    /// <summary>The tutorial's server stand-in is closed and dropped.</summary>
    void TeardownServer();
}
