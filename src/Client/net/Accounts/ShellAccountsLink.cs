using CardClient.Net.AccountSdk;
using CardClient.Shell;

namespace CardClient.Net;

/// <summary>The shell's view of the account layer: its set-up on the first frame and the account service, whose results the shell's listener hears.</summary>
public sealed class ShellAccountsLink : IShellAccounts
{
    private readonly ShellAccountServiceListener _listener = new();

    public IOvListener Listener => _listener;

    public void Init()
    {
        AccountManager.Init();
        _ = OvAccount.Instance;
    }

    public void StartAccountService() => OvAccount.Instance.EnterPellix(_listener);

    public void EndAccountService() => OvAccount.Instance.EndSession();
}
