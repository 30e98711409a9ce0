/*
 * Takes the password for the address in Session.Email and sends both as a LoginWithEmail request
 * on the SDK's persistent host. A failed answer keeps the screen open with its error text; a
 * successful one goes to OvAccount, which reports it to the pending login listener and then
 * destroys the window.
 */
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Net.AccountSdk;

/// <summary>The password of a registered address; a successful log-in ends the window.</summary>
public sealed class PellixLoginPasswordScreen : AbstractPellixScreen
{
    public Label? emailText;
    public Label? errorText;
    public InputField? passwordInput;
    public Button? forgotPasswordButton;
    public Button? loginButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        loginButton?.OnClick.AddListener(OnContinueClicked);
        forgotPasswordButton?.OnClick.AddListener(OnForgotPasswordClicked);
    }

    protected override void OnActivate()
    {
        if (emailText.Alive())
            emailText.Text = Session.Email ?? string.Empty;
        HideError(errorText);
        passwordInput?.SetTextWithoutNotify(string.Empty);
        // Disables the button straight after the field is emptied, without waiting for the first
        // LateTick.
        KeepUsableWhileFilled(loginButton, passwordInput);
    }

    protected override void LateTick() => KeepUsableWhileFilled(loginButton, passwordInput);

    public void OnForgotPasswordClicked() => pellixUi?.SetScreen(PellixScreen.ResetPassword);

    public void OnContinueClicked()
    {
        ShowLoading(true);
        HideError(errorText);
        var request = (PellixLoginRequest)PellixRequestFactory.CreateRequest(PellixRequestType.LoginWithEmail, Session);
        request.UserId = Session.Email;
        request.Passwd = passwordInput.Alive() ? passwordInput.Text : string.Empty;
        request.MemType = (int)OvLoginType.OvLoginTypeEmail;
        request.SetListener(OnAnswer);
        Send(request);
    }

    private void OnAnswer(PellixLoginResult answer)
    {
        // The request outlives the window, so an answer may arrive once this screen is destroyed;
        // it is then dropped.
        if (!this.Alive())
            return;
        if (answer.errorCode != 0)
        {
            ShowLoading(false);
            ShowError(errorText, answer.errorText);
            return;
        }
        // Reporting takes the pending listener, so a cancellation notified afterwards finds none
        // and the caller gets one result.
        OvAccount.Instance.NotifyLoginResult(answer);
        OvAccount.Instance.CloseUi();
    }
}
