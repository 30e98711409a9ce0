using CardClient.Rules;

namespace CardClient.Shell;

// The current rule set: fetched on first need, kept for a day of frame time, fetched again after.
public sealed partial class GameShell
{
    /// <summary>
    /// The tutorial's rule set in tutorial mode; else the current one, starting its fetch when there is
    /// none (null until it has arrived).
    /// </summary>
    public static Ruleset? GetCurrentRuleset()
    {
        if (IsTutorial())
            return S.fueRuleset;
        if (S.currentRuleset is null)
            Instance?.LoadRuleset();
        return S.currentRuleset;
    }

    public static bool HasRuleset() => S.currentRuleset is not null;

    /// <summary>Asks for the current rule set's address, unless a fetch is under way; a busy channel is asked again by the next caller.</summary>
    private void LoadRuleset()
    {
        if (isLoadingRuleset || ShellLinks.Server is not { } server)
            return;
        isLoadingRuleset = server.GetRulesetURI(0, OnRulesetPathLoaded);
    }

    private void OnRulesetPathLoaded(short status, string? body)
    {
        if (status != 200)
        {
            // A failed fetch may be tried again by the next caller.
            isLoadingRuleset = false;
            if (status == 401)
                UIManager.UnauthorizedError();
            else
                UIManager.ShowErrorModal((ErrorModalType)status);
            return;
        }
        if (!JsonMapper.TryRead<RulesetPath>(body ?? string.Empty, out var path, out var error) || string.IsNullOrEmpty(path.uri))
        {
            GameDebug.Error("The rule set's address could not be read: {0} ({1})", body, error);
            isLoadingRuleset = false;
            return;
        }
        S.currentRulesetPath = path;
        currentRulesetRefresh = RefreshSeconds;
        ShellLinks.Server!.RequestText(path.uri, OnRulesetsJsonLoaded);
    }

    // The rule set runs to hundreds of kilobytes of JSON (60-80 ms to read in one frame at the menu): it is
    // read on a worker and taken up at the start of a later frame, on the main thread. The fetch counts as
    // under way until then, so no second one starts.
    private void OnRulesetsJsonLoaded(bool ok, string? text)
    {
        if (!ok || string.IsNullOrEmpty(text))
        {
            isLoadingRuleset = false;
            GameDebug.Error("The rule set did not arrive; it is fetched again when next asked for");
            return;
        }
        var runtime = World!.Runtime;
        _ = Task.Run(() =>
        {
            Ruleset? ruleset = null;
            string? error;
            try
            {
                JsonMapper.TryRead(text, out ruleset, out error);
            }
            catch (Exception e)
            {
                error = e.Message;
            }
            runtime.Post(() => TakeUpRuleset(ruleset, error));
        });
    }

    private void TakeUpRuleset(Ruleset? ruleset, string? error)
    {
        isLoadingRuleset = false;
        if (IsDestroyed)
            return;
        if (ruleset is null)
        {
            GameDebug.Error("The rule set could not be read: {0}", error);
            return;
        }
        S.currentRuleset = ruleset;
        GameDebug.Info("Rule set {0} loaded", S.currentRulesetPath?.version);
    }

    /// <summary>Holds a rule set as the current one, as its arrival does (tests and measurements).</summary>
    internal static void UseRuleset(Ruleset? ruleset) => S.currentRuleset = ruleset;
}
