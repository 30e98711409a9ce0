namespace CardClient.Shell;

/// <summary>The sign-out's steps, in this order; each owner registers its own with <see cref="ShellLinks.Logout"/>.</summary>
public enum LogoutStep
{
    Account = 0,
    Chat = 1,
    Challenges = 2,
    Guild = 3,
    Messages = 4,
    AccountService = 5,
    NumSteps = 6,
}
