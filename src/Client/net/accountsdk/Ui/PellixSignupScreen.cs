/*
 * Creates an account from the session's address, shown here as a plain label, and the password the
 * player types. A refused sign-up keeps the screen open with the service's text, while a
 * successful one passes the login result to OvAccount and closes the window.
 */
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Net.AccountSdk;

/// <summary>A password for an address that is not registered yet; a successful sign-up ends the window.</summary>
public sealed class PellixSignupScreen : AbstractPellixScreen
{
    public Label? emailText;
    public Label? errorText;
    public InputField? passwordInput;
    public Button? signupButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        signupButton?.OnClick.AddListener(OnContinueClicked);
    }

    protected override void OnActivate()
    {
        if (emailText.Alive())
            emailText.Text = Session.Email ?? string.Empty;
        HideError(errorText);
        passwordInput?.SetTextWithoutNotify(string.Empty);
        KeepUsableWhileFilled(signupButton, passwordInput);
    }

    protected override void LateTick() => KeepUsableWhileFilled(signupButton, passwordInput);

    public void OnContinueClicked()
    {
        ShowLoading(true);
        HideError(errorText);
        var request = (PellixEmailAccountSignUpRequest)PellixRequestFactory.CreateRequest(PellixRequestType.EmailAccountSignUp, Session);
        request.Email = Session.Email;
        request.Passwd = passwordInput.Alive() ? passwordInput.Text : string.Empty;
        request.SetListener(OnAnswer);
        Send(request);
    }

    private void OnAnswer(PellixLoginResult answer)
    {
        if (!this.Alive())
            return;
        // Lowered before the outcome is examined, so that a refusal leaves the screen ready for
        // another try.
        ShowLoading(false);
        if (answer.errorCode != 0)
        {
            ShowError(errorText, answer.errorText);
            return;
        }
        // The result is reported before the window closes, the same order PellixUi keeps when the
        // player cancels.
        OvAccount.Instance.NotifyLoginResult(answer);
        OvAccount.Instance.CloseUi();
    }
}
