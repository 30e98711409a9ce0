using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>Keeps its node across scene loads.</summary>
public sealed class AsyncTask : Component
{
    protected override void OnCreate() => World!.KeepAcrossLoads(Node);
}
