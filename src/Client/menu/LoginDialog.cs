using CardClient.Engine;
using CardClient.Engine.Input;
using CardClient.Engine.UI;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient.Menu;

/// <summary>
/// The e-mail log-in panel. Its button leads from the first look (create) into the log-in, whose fields
/// are filled from the last e-mail sign-in; continuing hands the e-mail and password to the main screen's
/// e-mail road. An unknown account shows the invalid-login line and makes the button usable again.
/// </summary>
public sealed class LoginDialog : Component
{
    public enum EmailLoginMode
    {
        Create = 0,
        Login = 1,
    }

    public const string LAST_EMAIL_LOGIN_KEY = LastEmailLogin.LAST_EMAIL_LOGIN_KEY;
    public const string LAST_PASSWORD_KEY = LastEmailLogin.LAST_PASSWORD_KEY;

    /// <summary>The node whose button continues the log-in when the password's edit ends with Enter.</summary>
    public const string LoginNodeName = "Login";

    public Label? loginButtonText;
    public Node? blurb;
    public Node? dataEntry;
    public Node? status;

    [NotSerialized]
    public MainUI? mainUI;

    /// <summary>The log-in button the panel was last continued with.</summary>
    [NotSerialized]
    public Button? loginButton;

    [NotSerialized]
    public EmailLoginMode emailLoginMode = EmailLoginMode.Create;

    private InputField? _passwordWithHandler;

    protected override void OnActivate()
    {
        if (mainUI.Alive())
            SetButtonText("LoginDialog:CreateButton");
        if (dataEntry.Alive())
            dataEntry.SetActive(false);
        if (loginButton.Alive())
            loginButton.Interactable = true;
        emailLoginMode = EmailLoginMode.Create;
    }

    protected override void OnBegin()
    {
        mainUI = Node.GetComponentInParent<MainUI>();
        SetButtonText("LoginDialog:CreateButton");
        if (LoginButtonOf(Node) is { } button)
            button.OnClick.AddListener(() => OnButton(button));
        EmailButtonClick();
    }

    /// <summary>The panel's button: from the first look into the log-in, in the log-in onward.</summary>
    private void OnButton(Button button)
    {
        if (emailLoginMode == EmailLoginMode.Create)
            EmailButtonClick();
        else
            ContinueLoginClick(button);
    }

    /// <summary>Log-in mode: the entry shows, filled with the e-mail and password of the last e-mail sign-in.</summary>
    public void EmailButtonClick()
    {
        if (mainUI.Alive())
            SetButtonText("LoginDialog:LoginButton");
        if (dataEntry.Alive())
            dataEntry.SetActive(true);
        emailLoginMode = EmailLoginMode.Login;
        var email = LastEmailLogin.Email;
        var password = LastEmailLogin.Password;
        if (EmailField is { } emailField && email is not null)
            emailField.Text = email;
        if (PasswordField is { } passwordField)
        {
            if (password is not null)
                passwordField.Text = password;
            if (!ReferenceEquals(_passwordWithHandler, passwordField))
            {
                _passwordWithHandler = passwordField;
                passwordField.OnEndEdit.AddListener(OnPasswordEndEdit);
            }
        }
    }

    /// <summary>With an e-mail and a password typed, the main screen's e-mail road starts and both are kept.</summary>
    public void ContinueLoginClick(Button? button)
    {
        loginButton = button;
        if (emailLoginMode != EmailLoginMode.Login)
            return;
        var email = EmailField?.Text ?? string.Empty;
        var password = PasswordField?.Text ?? string.Empty;
        if (email.Length == 0 || password.Length == 0)
            return;
        AccountManager.user = email;
        var record = AccountManager.loginInfo ??= new AccountAccess();
        record.pass = password;
        record.type = AccountAccessType.EmailLogin;
        mainUI?.EmailConnect();
        LastEmailLogin.Keep(email, password);
        PasswordField!.Text = string.Empty;
        if (status.Alive())
            status.SetActive(false);
        if (button.Alive())
            button.Interactable = false;
    }

    /// <summary>The account was not found: the invalid-login line, and the button usable again.</summary>
    public void InvalidLogin()
    {
        if (status.Alive())
            status.SetActive(true);
        if (loginButton.Alive())
            loginButton.Interactable = true;
    }

    private void OnPasswordEndEdit(string text)
    {
        var input = World!.Runtime.Input;
        if (input.KeyPressedThisFrame(Key.Enter) || input.KeyHeld(Key.Enter))
            ContinueLoginClick(LoginButtonOf(Node));
    }

    private InputField? EmailField => Fields().FirstOrDefault(f => f.ContentType != InputContentType.Password);

    private InputField? PasswordField => Fields().FirstOrDefault(f => f.ContentType == InputContentType.Password);

    private IEnumerable<InputField> Fields() =>
        dataEntry.Alive() ? dataEntry.GetComponentsInChildren<InputField>(includeInactive: true) : Enumerable.Empty<InputField>();

    private static Button? LoginButtonOf(Node? entry) =>
        entry.Alive() ? entry.DescendantsAndSelf().FirstOrDefault(n => n.Name == LoginNodeName)?.GetComponent<Button>() : null;

    private void SetButtonText(string key)
    {
        if (loginButtonText.Alive())
            loginButtonText.Text = UIServices.UIText(key);
    }
}
