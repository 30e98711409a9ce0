using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Net.AccountSdk;

/// <summary>
/// The login window's templates by name, as the client's resources hold them: the window "PELLIX UI"
/// and one template per screen. They are built in code (<see cref="PellixUiBuilder"/>) once per run, on
/// first load, until the asset pipeline serves them as content.
/// </summary>
public static class PellixTemplates
{
    public const string WindowName = "PELLIX UI";
    public const string LoginScreenName = "Login Screen";
    public const string LoginPasswordScreenName = "Login Password Screen";
    public const string SignupScreenName = "Signup Screen";
    public const string ResetPasswordScreenName = "Reset Password Screen";
    public const string ResetPasswordSuccessScreenName = "Reset Password Success Screen";

    /// <summary>Each screen's template and window title.</summary>
    public static readonly IReadOnlyDictionary<PellixScreen, (string Template, string Title)> ScreenTemplates =
        new Dictionary<PellixScreen, (string, string)>
        {
            [PellixScreen.Login] = (LoginScreenName, "Log in"),
            [PellixScreen.LoginPassword] = (LoginPasswordScreenName, "Log in"),
            [PellixScreen.Signup] = (SignupScreenName, "Sign up"),
            [PellixScreen.ResetPassword] = (ResetPasswordScreenName, "Reset Password"),
            [PellixScreen.ResetPasswordSuccess] = (ResetPasswordSuccessScreenName, "Reset Password"),
        };

    private static readonly IReadOnlyDictionary<string, Func<Node>> Builders = new Dictionary<string, Func<Node>>(StringComparer.Ordinal)
    {
        [WindowName] = PellixUiBuilder.BuildWindow,
        [LoginScreenName] = PellixUiBuilder.BuildLoginScreen,
        [LoginPasswordScreenName] = PellixUiBuilder.BuildLoginPasswordScreen,
        [SignupScreenName] = PellixUiBuilder.BuildSignupScreen,
        [ResetPasswordScreenName] = PellixUiBuilder.BuildResetPasswordScreen,
        [ResetPasswordSuccessScreenName] = PellixUiBuilder.BuildResetPasswordSuccessScreen,
    };

    private static readonly RunScoped<Dictionary<string, Node?>> Loaded = new(() => new Dictionary<string, Node?>(StringComparer.Ordinal));

    /// <summary>The template of that name (detached, never changed by its users), or none.</summary>
    public static Node? Load(string name)
    {
        var loaded = Loaded.Value;
        if (!loaded.TryGetValue(name, out var template))
            loaded[name] = template = Builders.TryGetValue(name, out var build) ? build() : null;
        return template;
    }

    /// <summary>Leaves a template out for the rest of the run, as content that lacks it would (for tests).</summary>
    internal static void Remove(string name) => Loaded.Value[name] = null;
}
