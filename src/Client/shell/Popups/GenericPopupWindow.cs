using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>
/// The standard popup window: a title, a body and up to three buttons over a blocking panel. Each button
/// slot shows its request's label (an empty label hides the button); the first press runs that slot's
/// action once and closes the popup, later presses are ignored.
/// </summary>
public sealed partial class GenericPopupWindow : Component
{
    public const int MAX_BUTTONS = 3;

    public Label? TitleField;
    public Label? BodyField;

    /// <summary>Lies under the window and catches the pointer meant for what is beneath; code leaves it alone.</summary>
    public Image? ModalBlockingPanel;

    /// <summary>The button slots in order; slot i shows label i of the request.</summary>
    public Button?[] Buttons = new Button?[MAX_BUTTONS];

    public bool ReadyToBeClosed;

    private readonly Action?[] _buttonActions = new Action?[MAX_BUTTONS];

    protected override void OnCreate()
    {
        for (var i = 0; i < Buttons.Length && i < MAX_BUTTONS; i++)
        {
            var slot = i;
            Buttons[i]?.OnClick.AddListener(() => OnButtonPressed(slot));
        }
    }

    public void SetupWithPopupContext(PopupContext context)
    {
        if (TitleField.Alive())
            TitleField.Text = context.TitleText;
        if (BodyField.Alive())
            BodyField.Text = context.BodyText;
        for (var i = 0; i < MAX_BUTTONS; i++)
        {
            var button = i < Buttons.Length ? Buttons[i] : null;
            var text = context.ButtonText[i];
            if (string.IsNullOrEmpty(text))
            {
                if (button.Alive())
                    button.Node.SetActive(false);
                _buttonActions[i] = null;
                continue;
            }
            if (button.Alive() && button.Node.GetComponentInChildren<Label>(includeInactive: true) is { } label)
                label.Text = text;
            _buttonActions[i] = context.ButtonPressedActions[i];
        }
        context.PopupShownAction?.Invoke(Node);
    }

    /// <summary>Escape answers the popup as its backing-out button would: Cancel of three, else the first (the negative answer, or the only one).</summary>
    protected override void Tick()
    {
        if (ReadyToBeClosed || World?.Runtime.Input.KeyPressedThisFrame(Engine.Input.Key.Escape) != true)
            return;
        var shown = new List<int>();
        for (var i = 0; i < Buttons.Length && i < MAX_BUTTONS; i++)
        {
            if (Buttons[i] is { } button && button.Alive() && button.Node.ActiveInHierarchy)
                shown.Add(i);
        }
        if (shown.Count > 0)
            OnButtonPressed(shown.Count == MAX_BUTTONS ? shown[^1] : shown[0]);
    }

    public void OnButtonPressed(int buttonIdx)
    {
        if (ReadyToBeClosed)
            return;
        if (buttonIdx is < 0 or >= MAX_BUTTONS)
            PlatformLog.Error($"Popup button index {buttonIdx} is not supported yet!", "Popups");
        else
            _buttonActions[buttonIdx]?.Invoke();
        ReadyToBeClosed = true;
        PopUpManager.CloseActivePopup();
    }
}
