using System.Collections;

namespace CardClient.Net.AccountSdk;

/// <summary>The base of every account-service request: it is run as a frame-stepped routine.</summary>
public abstract class AbstractPellixRequest
{
    public abstract IEnumerator Execute();
}
