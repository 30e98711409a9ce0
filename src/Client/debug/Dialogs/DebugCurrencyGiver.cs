using CardClient.Engine.UI;
using CardClient.Net;
using CardClient.PvE;

namespace CardClient.Debug;

/// <summary>
/// The currency giver: supply, tokens and credits go to the signed-in player through the mission
/// service's debug operation, which the local server answers only when started with "--debug-routes".
/// No service takes intel, XP or blueprints, so amounts of them are refused with a line, as are amounts
/// that are not whole numbers; the dialog stays open with the line, and closes once the service granted.
/// </summary>
public sealed class DebugCurrencyGiver : DebugDialog
{
    public const string NotWholeNumbers = "Every field needs a whole number.";
    public const string NotGranted = "Intel, XP and blueprints are not granted: no service takes them.";
    public const string Nothing = "Nothing to give: name an amount of tokens, credits or supply.";
    public const string SignedOut = "Sign in first: currency goes to the signed-in player.";
    public const string Sending = "Asking the mission service...";

    public InputField? tokens;
    public InputField? credits;
    public InputField? supply;
    public InputField? intel;
    public InputField? xp;
    public InputField? blueprint;

    private bool pending;

    protected override void OnBegin()
    {
        foreach (var field in new[] { tokens, credits, supply, intel, xp, blueprint })
            Set(field, "0");
    }

    public override void OnSubmit()
    {
        if (pending)
            return;
        if (!TryReadWholeNumbers(out var v, tokens, credits, supply, intel, xp, blueprint))
        {
            Refuse(NotWholeNumbers);
            return;
        }
        var (tokenAmount, creditAmount, supplyAmount) = (v[0], v[1], v[2]);
        if (v[3] != 0 || v[4] != 0 || v[5] != 0)
        {
            Refuse(NotGranted);
            return;
        }
        if (tokenAmount == 0 && creditAmount == 0 && supplyAmount == 0)
        {
            Refuse(Nothing);
            return;
        }
        if (!AccountManager.IsLoggedIn)
        {
            Refuse(SignedOut);
            return;
        }
        pending = true;
        if (StatusText is { } status)
            status.Text = Sending;
        PvEServerManager.Send(new Debug_OperationAddCurrency { Supply = supplyAmount, Tokens = tokenAmount, Credits = creditAmount },
            (_, _) =>
            {
                pending = false;
                AccountManager.OnPlayerProfileChanged();
                OnClose();
            },
            (_, response) =>
            {
                pending = false;
                if (!IsClosed)
                    Refuse(DebugRoutes.RefusalLine(response.StatusCode, response.Error));
            });
    }
}
