/*
 * Load requests the template, its arrival or failure ends the loading, the inherited Start shows
 * the copy, and Unload destroys it.
 */
using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>The matchmaking screen, a transition state: the asset "EnteringMatch", made hidden and kept across scene loads.</summary>
public sealed class EnteringGameUIState : AssetScreenState
{
    public override State StateType => State.EnteringGame;

    public override bool IsTransition => true;

    protected override string AssetName => "EnteringMatch";

    protected override string MissingMessage => "Failed to load EnteringMatchScreen";

    public override void Load()
    {
        base.Load();
        LoadScreenAsset();
    }

    protected override Node MakeScreen(Node template)
    {
        var copy = base.MakeScreen(template);
        EngineRuntime.Current.World.KeepAcrossLoads(copy);
        return copy;
    }

    /// <summary>
    /// Runs after a failed load too, so a missing template leaves the state loaded with no screen
    /// instead of waiting.
    /// </summary>
    protected override void OnScreenMade() => Loaded();

    public override void Unload()
    {
        base.Unload();
        // The copy outlives scene loads, so it has to be destroyed here.
        ReleaseScreen();
        Unloaded();
    }
}
