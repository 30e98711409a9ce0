namespace CardClient.Shell;

/// <summary>
/// The sign-out's steps, in this order; each owner registers its own with <see cref="ShellLinks.Logout"/>.
/// The challenges go before chat, so that the player's own challenge is withdrawn while chat can still say so.
/// </summary>
public enum LogoutStep
{
    Account = 0,
    Challenges = 1,
    Chat = 2,
    Guild = 3,
    Messages = 4,
    AccountService = 5,
    NumSteps = 6,
}
