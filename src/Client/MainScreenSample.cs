using System.Globalization;
using CardClient.Engine;
using CardClient.Menu;
using CardClient.Net;
using CardClient.Shell;

namespace CardClient;

/// <summary>
/// The main screen's sample screens, for screenshots, on the client's own road from launch against the
/// server of the server-address file: "signin" leaves the first-run panel waiting for the player (as after
/// a sign-out), "main" signs in as a guest and, when the account has no call sign yet, picks one and the
/// first avatar as a player would, so the main menu follows with its intro.
/// </summary>
public sealed class MainScreenSample : Component
{
    public const string SignInScreen = "signin";
    public const string MainScreen = "main";

    public bool signIn;

    private bool _pickerDone;

    public static void Show(EngineRuntime runtime, string screen)
    {
        var node = new Node("MainScreenSample");
        runtime.World.PersistentScene.AddRoot(node);
        node.AddComponent<MainScreenSample>().signIn = screen == MainScreen;
    }

    protected override void Tick()
    {
        if (UIManager.CurrentUI?.GetComponent<MainUI>() is not { } screen)
            return;
        if (!signIn)
        {
            if (screen.firstUserUI is { } panel)
                panel.signInOnFirstFrame = false;
            return;
        }
        if (_pickerDone || screen.Node.GetComponentInChildren<AccountProfileCustomizer>() is not { AvatarButtons.Count: > 0 } picker)
            return;
        _pickerDone = true;
        var userId = AccountManager.profile?.userId ?? 0;
        if (picker.CallsignInputField is { } field)
            field.Text = "Guest" + userId.ToString(CultureInfo.InvariantCulture);
        picker.OnAvatarSelected(0);
        picker.RequestDisplayNameAndAvatar();
    }
}
