namespace CardClient.Net.AccountSdk;

/// <summary>The operations of the account service; each has its path, cipher and answer record.</summary>
public enum PellixRequestType
{
    GetUserInfo = 0,
    CheckEmailAccountRegistered = 1,
    EmailAccountSignUp = 2,
    EmailAccountResetPassword = 3,
    GetEmailUserInfo = 4,
    EnterPellix = 5,
    LoginWithEmail = 6,
    LoginWithGuest = 7,
}
