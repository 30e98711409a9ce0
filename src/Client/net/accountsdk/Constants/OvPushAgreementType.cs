namespace CardClient.Net.AccountSdk;

/// <summary>Whether the player agrees to push notifications.</summary>
public enum OvPushAgreementType
{
    PushDisagree = 0,
    PushAgree = 1,
}
