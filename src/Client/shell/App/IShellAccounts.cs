namespace CardClient.Shell;

/// <summary>What the shell asks of the account layer and the publisher's account service; the net layer registers it.</summary>
public interface IShellAccounts
{
    /// <summary>The account manager's set-up on the first frame, and the account service made.</summary>
    void Init();

    /// <summary>The account service's entry for a guest (the shell hears its results).</summary>
    void StartAccountService();

    /// <summary>Ends the account service's session.</summary>
    void EndAccountService();
}
