/*
 * Sends the typed address to the registration check and lets the answer choose the next screen:
 * password entry when IsRegistered is 1, sign-up otherwise. The click handler raises the loading
 * overlay, and OnAnswer lowers it whether the check succeeded or failed. The address is also kept
 * in the session, where the later screens read it.
 */
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Net.AccountSdk;

/// <summary>The first screen: the player's e-mail address, checked for a registration.</summary>
public sealed class PellixLoginScreen : AbstractPellixScreen
{
    public Label? errorText;
    public InputField? emailInput;
    public Button? continueButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        continueButton?.OnClick.AddListener(OnContinueClicked);
    }

    protected override void OnActivate()
    {
        HideError(errorText);
        emailInput?.SetTextWithoutNotify(string.Empty);
        KeepUsableWhileFilled(continueButton, emailInput);
    }

    protected override void LateTick() => KeepUsableWhileFilled(continueButton, emailInput);

    public void OnContinueClicked()
    {
        var email = emailInput.Alive() ? emailInput.Text : string.Empty;
        ShowLoading(true);
        HideError(errorText);
        Session.Email = email;
        var request = (PellixCheckEmailAccountRegisteredRequest)PellixRequestFactory.CreateRequest(PellixRequestType.CheckEmailAccountRegistered, Session);
        request.Email = email;
        request.SetListener(OnAnswer);
        Send(request);
    }

    private void OnAnswer(PellixCheckEmailAccountRegisteredResult answer)
    {
        // The player can go back or close the window while the request runs, which destroys this
        // screen, so a late answer is dropped.
        if (!this.Alive())
            return;
        if (answer.errorCode == 0)
        {
            // SetScreen destroys this screen's node, so the overlay is lowered through the held
            // window.
            var window = pellixUi;
            window?.SetScreen(answer.Result?.IsRegistered == 1 ? PellixScreen.LoginPassword : PellixScreen.Signup);
            window?.ShowLoading(false);
            return;
        }
        ShowLoading(false);
        ShowError(errorText, answer.errorText);
    }
}
