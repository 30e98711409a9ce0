namespace CardClient.Shell;

/// <summary>
/// What the screen states, views and popups need from subsystems that come later: the content they load,
/// the texts they show, the sign-out on a 401, the camera check and the card-piece pool. Each has a
/// stand-in until its owner sets it at start-up.
/// </summary>
public static class UIServices
{
    private static readonly RunScoped<IUIContent> content = new(() => new CodeContent());
    private static readonly RunScoped<Func<string, string>> uiText = new(() => key => key);
    private static readonly RunScoped<Func<ErrorModalType, string>> errorText = new(() => ErrorTextKey);
    private static readonly RunScoped<Action?> signOut = new(() => null);
    private static readonly RunScoped<Func<bool>> isActiveCamera = new(() => static () => true);
    private static readonly RunScoped<Action?> destroyAllTokens = new(() => null);

    /// <summary>Scenes, bundles and assets; the asset pipeline replaces the code-built stand-in.</summary>
    public static IUIContent Content { get => content.Value; set => content.Value = value; }

    /// <summary>A UI text by key on the page "UITexts"; the stand-in shows the key.</summary>
    public static Func<string, string> UIText { get => uiText.Value; set => uiText.Value = value; }

    /// <summary>The text of an error kind on the page "ErrorTexts"; the stand-in shows its key.</summary>
    public static Func<ErrorModalType, string> ErrorText { get => errorText.Value; set => errorText.Value = value; }

    /// <summary>Signs the account out (the account manager's sign-out); nothing until it exists.</summary>
    public static Action? SignOut { get => signOut.Value; set => signOut.Value = value; }

    /// <summary>Whether a camera is active (the camera manager's check); true until it exists.</summary>
    public static Func<bool> IsActiveCamera { get => isActiveCamera.Value; set => isActiveCamera.Value = value; }

    /// <summary>Retires every card piece (the card-piece pool); nothing until it exists.</summary>
    public static Action? DestroyAllTokens { get => destroyAllTokens.Value; set => destroyAllTokens.Value = value; }

    /// <summary>"ErrorModalType." and the kind's name, or its number when it has none.</summary>
    public static string ErrorTextKey(ErrorModalType kind) =>
        "ErrorModalType." + (Enum.IsDefined(kind) ? kind.ToString() : ((short)kind).ToString(System.Globalization.CultureInfo.InvariantCulture));
}
