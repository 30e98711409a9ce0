using CardClient.Engine;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient.Tests.Support;

/// <summary>Steps the plain managers of the net layer in the shell's order, as the shell's tick will.</summary>
public sealed class NetStepper : Component
{
    protected override void Tick()
    {
        TimerManager.Instance.Update();
        ServerInterfaceSource.Get().Update();
        WWWManager.Instance.Update();
    }
}
