namespace CardClient.Net.AccountSdk;

/// <summary>The answer of the e-mail member's information, directly on the record (no "result").</summary>
public sealed class PellixEmailUserInfoResult : PellixResult
{
    public string? Email { get; set; }
    public PellixEmailUserInfo? Extend { get; set; }
}

public sealed class PellixEmailUserInfo
{
    public string? Id { get; set; }
}
