using CardClient.Engine;

namespace CardClient.Net.AccountSdk;

/// <summary>The component on the SDK's persistent node "OvAccount" that runs the request routines, so they go on while screens change.</summary>
public sealed class OvAccountHost : Component
{
    public void ExecuteRequest(AbstractPellixRequest request) => StartRoutine(request.Execute());
}
