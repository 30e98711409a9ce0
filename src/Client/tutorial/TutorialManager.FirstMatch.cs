using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tutorial;

// The first match's data, the running tutorial script and what the screens forward to it.
public sealed partial class TutorialManager
{
    /// <summary>The first match's rule set, as Ruleset JSON.</summary>
    public TextAsset? FUE_Ruleset;

    /// <summary>The first match's state before its opening is dealt, as Game JSON.</summary>
    public TextAsset? FUE_GameState;

    private TutorialScript? tutorialScript;

    /// <summary>Whether a script runs.</summary>
    public bool HasActiveTutorial() => tutorialScript is not null;

    /// <summary>The running script, or none.</summary>
    public TutorialScript? ActiveScript => tutorialScript;

    /// <summary>Reads the two first-match assets; each one that is missing, empty or unreadable gives none, logged.</summary>
    public void GetFUEData(out Game? match, out Ruleset? ruleset) => ReadFUEData(FUE_GameState, FUE_Ruleset, out match, out ruleset);

    /// <summary>The first match and its rule set from their two assets; see <see cref="GetFUEData"/>.</summary>
    public static void ReadFUEData(TextAsset? gameState, TextAsset? rules, out Game? match, out Ruleset? ruleset)
    {
        match = Parse<Game>(gameState, "game", "gameState");
        ruleset = Parse<Ruleset>(rules, "ruleset", "ruleset");
    }

    private static T? Parse<T>(TextAsset? asset, string kind, string field) where T : class
    {
        T? value = null;
        if (asset is not null && !string.IsNullOrEmpty(asset.Text))
        {
            try
            {
                value = JsonMapper.Read<T>(asset.Text);
            }
            catch (Newtonsoft.Json.JsonException e)
            {
                GameDebug.Warning("The first match's {0} does not read: {1}", kind, e.Message);
            }
        }
        if (value is not null)
        {
            GameDebug.Log("GetFUEData FUE {0} parse success", kind);
            return value;
        }
        GameDebug.Error("GetFUEData FUE {0} parse failure", kind);
        if (asset is null)
            GameDebug.Error("GetFUEData {0} is null", field);
        else if (string.IsNullOrEmpty(asset.Text))
            GameDebug.Error("GetFUEData {0} is empty", field);
        return null;
    }

    /// <summary>Makes the script the running one (none is allowed) and begins it.</summary>
    public void BeginTutorial(TutorialScript? script)
    {
        tutorialScript = script;
        script?.Begin();
    }

    /// <summary>Ends the running script and forgets it.</summary>
    public void EndTutorial()
    {
        var script = tutorialScript;
        tutorialScript = null;
        script?.End();
    }

    public void GameUIReady() => tutorialScript?.GameUIReady();

    public void GameUIInit() => tutorialScript?.GameUIInit();

    public void Cheat_AdvanceStep() => tutorialScript?.Cheat_AdvanceStep();

    /// <summary>The running script's match-making texts (localization keys), or three empty texts.</summary>
    public static (string PlayerOne, string PlayerTwo, string Status) GetScriptMatchMakingInfo() =>
        Instance?.tutorialScript?.GetMatchMakingInfo() ?? (string.Empty, string.Empty, string.Empty);
}
