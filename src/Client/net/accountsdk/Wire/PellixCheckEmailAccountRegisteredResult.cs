namespace CardClient.Net.AccountSdk;

/// <summary>The answer of the registration check: "isRegistered" 1 for a registered address.</summary>
public sealed class PellixCheckEmailAccountRegisteredResult : PellixResult
{
    public RegisteredData? Result { get; set; }

    public sealed class RegisteredData
    {
        public int IsRegistered { get; set; }
    }
}
