using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>
/// The first screen, a transition state: it shows the start-up view "StartupUI" under the "UIManager"
/// node and counts as loaded at once. The loading road it drives (bundles, tables, the hold time and the
/// logo) comes with the asset pipeline; until then it stays up until the shell moves on.
/// </summary>
public sealed class StartupUIState : UIState
{
    private StartupUI? ui;
    private Node? view;

    /// <summary>Real time, in seconds since start-up, when the state started.</summary>
    public double startScreenWaitTime;

    public override State StateType => State.Startup;

    public override bool IsTransition => true;

    public StartupUI? View => ui;

    public override void Load()
    {
        base.Load();
        view = EngineRuntime.Current.World.Find("UIManager", includeInactive: true)?.DescendantsAndSelf().FirstOrDefault(n => n.Name == "StartupUI");
        if (view is null)
            GameDebug.Error("No StartupUI view under the UIManager node");
        else
        {
            view.SetActive(true);
            ui = view.GetComponent<StartupUI>();
        }
        Loaded();
    }

    public override void Start()
    {
        base.Start();
        startScreenWaitTime = EngineRuntime.Current.Clock.RealtimeSinceStartup;
    }

    public override void Unload()
    {
        base.Unload();
        if (view.Alive())
            EngineRuntime.Current.World.Destroy(view);
        view = null;
        ui = null;
        Unloaded();
    }
}
