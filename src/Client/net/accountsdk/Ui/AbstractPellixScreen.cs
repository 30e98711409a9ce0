using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Net.AccountSdk;

/// <summary>
/// The base of the login window's screens. A screen is made afresh each time it is shown, so its
/// activation runs once per showing. Input screens let their main button be pressed only while their
/// field holds text.
/// </summary>
public abstract class AbstractPellixScreen : Component
{
    public PellixUi? pellixUi;

    protected static PellixSession Session => OvAccount.Instance.session;

    public void Initialize(PellixUi window) => pellixUi = window;

    protected override void OnCreate() => pellixUi = Node.GetComponentInParent<PellixUi>();

    protected static void Send(AbstractPellixRequest request) => OvAccount.Instance.mHost.ExecuteRequest(request);

    protected void ShowLoading(bool show) => pellixUi?.ShowLoading(show);

    protected static void ShowError(Label? label, string? text)
    {
        if (!label.Alive())
            return;
        label.Text = text ?? string.Empty;
        label.Node.SetActive(true);
    }

    protected static void HideError(Label? label)
    {
        if (label.Alive())
            label.Node.SetActive(false);
    }

    // Runs after every field has taken this frame's typing.
    protected static void KeepUsableWhileFilled(Button? button, InputField? field)
    {
        if (button.Alive())
            button.Interactable = field.Alive() && field.Text.Length > 0;
    }
}
