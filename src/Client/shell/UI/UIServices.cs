namespace CardClient.Shell;

/// <summary>
/// What the screen states, views and popups need from subsystems that come later: the content they load,
/// the texts they show, the sign-out on a 401, the camera check and the card-piece pool. Each has a
/// stand-in until its owner sets it at start-up.
/// </summary>
public static class UIServices
{
    /// <summary>Scenes, bundles and assets; the asset pipeline replaces the code-built stand-in.</summary>
    public static IUIContent Content { get; set; } = new CodeContent();

    /// <summary>A UI text by key on the page "UITexts"; the stand-in shows the key.</summary>
    public static Func<string, string> UIText { get; set; } = key => key;

    /// <summary>The text of an error kind on the page "ErrorTexts"; the stand-in shows its key.</summary>
    public static Func<ErrorModalType, string> ErrorText { get; set; } = ErrorTextKey;

    /// <summary>Signs the account out (the account manager's sign-out); nothing until it exists.</summary>
    public static Action? SignOut { get; set; }

    /// <summary>Whether a camera is active (the camera manager's check); true until it exists.</summary>
    public static Func<bool> IsActiveCamera { get; set; } = static () => true;

    /// <summary>Retires every card piece (the card-piece pool); nothing until it exists.</summary>
    public static Action? DestroyAllTokens { get; set; }

    /// <summary>"ErrorModalType." and the kind's name, or its number when it has none.</summary>
    public static string ErrorTextKey(ErrorModalType kind) =>
        "ErrorModalType." + (Enum.IsDefined(kind) ? kind.ToString() : ((short)kind).ToString(System.Globalization.CultureInfo.InvariantCulture));

    internal static void Reset()
    {
        Content = new CodeContent();
        UIText = key => key;
        ErrorText = ErrorTextKey;
        SignOut = null;
        IsActiveCamera = static () => true;
        DestroyAllTokens = null;
    }
}
