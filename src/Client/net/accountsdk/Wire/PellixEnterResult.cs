namespace CardClient.Net.AccountSdk;

/// <summary>The answer of the service entry: the country and the service with the login types it offers.</summary>
public sealed class PellixEnterResult : PellixResult
{
    public EnterData? Result { get; set; }

    public sealed class EnterData
    {
        public string? Country { get; set; }
        public PellixService? Service { get; set; }
    }
}

public sealed class PellixService
{
    public string? Title { get; set; }
    public string? LoginUiType { get; set; }

    /// <summary>The login types offered (<see cref="OvLoginType"/> values).</summary>
    public List<int>? UseMemberships { get; set; }
}
