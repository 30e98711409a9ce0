namespace CardClient.Net.AccountSdk;

/// <summary>The screens of the login window.</summary>
public enum PellixScreen
{
    None = 0,
    Login = 1,
    LoginPassword = 2,
    Signup = 3,
    ResetPassword = 4,
    ResetPasswordSuccess = 5,
}
