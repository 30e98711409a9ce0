using CardClient.Engine;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Shell.App;

/// <summary>A shell test: the shell's start-up nodes and code-built content, a fake game server, and the shell itself on its node.</summary>
public abstract class ShellTest : ShellUITest
{
    protected ShellTest()
    {
        ShellLinks.Server = Server;
        var node = new Node("GameShell", Host.World.ActiveScene);
        Shell = node.AddComponent<GameShell>();
        Host.Step();
    }

    protected FakeShellServer Server { get; } = new();
    protected GameShell Shell { get; }

    /// <summary>Has the start-up hand over to the main screen, as it does once it completes with the first match played.</summary>
    protected void CompleteStartup()
    {
        Host.Runtime.Store.SetInt(FirstMatchFlag.StoreKey, FirstMatchFlag.FirstUserExperience);
        States.OnStateComplete.Fire(UIState.State.Startup);
    }
}
