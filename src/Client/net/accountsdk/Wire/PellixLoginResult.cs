namespace CardClient.Net.AccountSdk;

/// <summary>The answer of a log-in or sign-up: the member number and token under "result".</summary>
public sealed class PellixLoginResult : PellixResult
{
    public LoginData? Result { get; set; }

    public sealed class LoginData
    {
        public long Ovsn { get; set; }
        public string? OvToken { get; set; }
    }
}
