using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Net.AccountSdk;

/// <summary>Tells where the reset was sent: the label's text holds "{0}" for the address.</summary>
public sealed class PellixResetPasswordSuccessScreen : AbstractPellixScreen
{
    public Label? text;
    public Button? backButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        backButton?.OnClick.AddListener(OnBackButtonClicked);
    }

    protected override void OnActivate()
    {
        if (!text.Alive())
            return;
        // The address the reset went to, which the player may have changed on the reset screen.
        var address = pellixUi?.resetPasswordEmail ?? Session.Email ?? string.Empty;
        text.Text = text.Text.Replace("{0}", address, StringComparison.Ordinal);
    }

    public void OnBackButtonClicked() => pellixUi?.SetScreen(PellixScreen.LoginPassword);
}
