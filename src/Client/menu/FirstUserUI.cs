using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Menu;

/// <summary>
/// The first-run panel: only its guest button shows. On its first frame it signs in through the account
/// service by itself, once in its life, so after a sign-out the panel waits for the player.
/// </summary>
public sealed class FirstUserUI : Component
{
    public Button? GuestPlayer;
    public Button? GameService;
    public Button? Facebook;
    public Button? EMail;

    /// <summary>
    /// Signs in by itself on its first frame; the sample screen of the panel turns it off to show the
    /// panel as it stands after a sign-out.
    /// </summary>
    public bool signInOnFirstFrame = true;

    [NotSerialized]
    public MainUI? mainUI;

    private bool _firstTickDone;

    protected override void OnBegin()
    {
        mainUI = Node.GetComponentInParent<MainUI>();
        SetLabel(GameService, "Google Play");
        Wire(GuestPlayer, () => mainUI?.GuestConnect());
        Wire(GameService, () => mainUI?.GameServiceConnect());
        Wire(Facebook, () => mainUI?.FacebookConnect());
        Wire(EMail, () => mainUI?.ShowEmailLogin());
        SetLabel(GuestPlayer, UIServices.UIText("FirstUserUI:GuestPlayer"));
        SetLabel(GameService, UIServices.UIText("FirstUserUI:GameService"));
        SetLabel(Facebook, UIServices.UIText("FirstUserUI:Facebook"));
        SetLabel(EMail, UIServices.UIText("FirstUserUI:Email"));
        foreach (var hidden in new[] { GameService, Facebook, EMail })
        {
            if (hidden.Alive())
                hidden.Node.SetActive(false);
        }
    }

    protected override void Tick()
    {
        if (_firstTickDone)
            return;
        _firstTickDone = true;
        if (signInOnFirstFrame)
            mainUI?.GameServiceConnect();
    }

    private static void Wire(Button? button, Action onClick)
    {
        if (button.Alive())
            button.OnClick.AddListener(onClick);
    }

    private static void SetLabel(Button? button, string text)
    {
        if (button.Alive() && button.Node.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            label.Text = text;
    }
}
