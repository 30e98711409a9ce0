/*
 * Requests a password reset for the address in the field, which starts as the session's address
 * but may be edited. On success the address goes to the window and the success screen takes over;
 * on failure this screen stays and shows the service's detail text. The session's own address is
 * left unchanged.
 */
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Net.AccountSdk;

/// <summary>Asks for a password reset, for the session's address or one the player types instead.</summary>
public sealed class PellixResetPasswordScreen : AbstractPellixScreen
{
    public Label? errorText;
    public InputField? emailInput;
    public Button? resetButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        resetButton?.OnClick.AddListener(OnContinueClicked);
    }

    protected override void OnActivate()
    {
        HideError(errorText);
        emailInput?.SetTextWithoutNotify(Session.Email ?? string.Empty);
        KeepUsableWhileFilled(resetButton, emailInput);
    }

    protected override void LateTick() => KeepUsableWhileFilled(resetButton, emailInput);

    public void OnContinueClicked()
    {
        var email = emailInput.Alive() ? emailInput.Text : string.Empty;
        ShowLoading(true);
        HideError(errorText);
        var request = (PellixEmailAccountResetPasswordRequest)PellixRequestFactory.CreateRequest(PellixRequestType.EmailAccountResetPassword, Session);
        request.Email = email;
        // Captures the address as sent, so the success screen names that one whatever the field
        // holds when the answer comes.
        request.SetListener(answer => OnAnswer(answer, email));
        Send(request);
    }

    private void OnAnswer(PellixResult answer, string email)
    {
        if (!this.Alive())
            return;
        ShowLoading(false);
        if (answer.errorCode == 0)
        {
            if (pellixUi is { } window)
            {
                // Set before the switch, because the success screen reads it on activation.
                window.resetPasswordEmail = email;
                window.SetScreen(PellixScreen.ResetPasswordSuccess);
            }
            return;
        }
        ShowError(errorText, answer.errorDetail);
    }
}
