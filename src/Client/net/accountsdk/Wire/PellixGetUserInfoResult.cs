/*
 * Holds the parsed user-info answer; on success PellixGetUserInfoRequest overwrites Ovsn and
 * OvToken with the session's own values before the listener receives the record.
 */
namespace CardClient.Net.AccountSdk;

/// <summary>The answer of the member's user information.</summary>
public sealed class PellixGetUserInfoResult : PellixResult
{
    public UserInfoData? Result { get; set; }

    public sealed class UserInfoData
    {
        public bool DoToast { get; set; }
        public string? OvToken { get; set; }
        public long Ovsn { get; set; }
        public PellixUserInfo? OvsnUserInfo { get; set; }
    }
}

public sealed class PellixUserInfo
{
    public int MemType { get; set; }
}
