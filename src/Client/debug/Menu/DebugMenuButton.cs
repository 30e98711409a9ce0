/*
 * Joins an engine button to one replaceable action. The Button getter finds the engine button and
 * routes its clicks to OnPress, which runs whichever action the last SetPressedAction stored.
 * Label and button are looked up on demand and cached while alive.
 */
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Debug;

/// <summary>A menu button: a label and one pressed action, plain or with a context object.</summary>
public sealed class DebugMenuButton : Component
{
    private Label? label;
    private Button? button;
    private Action? pressedAction;
    private Action<object?>? contextualPressedAction;
    private object? context;

    public DebugMenuManager? Owner { get; set; }

    /// <summary>The first label among the button's nodes.</summary>
    public Label? Label => label.Alive() ? label : label = Node.GetComponentInChildren<Label>(includeInactive: true);

    public string LabelText => Label?.Text ?? string.Empty;

    /// <summary>The engine button pressing runs through; hooked once, when first asked for.</summary>
    public Button? Button
    {
        get
        {
            // The listener is added only when a button is newly looked up, so repeated reads don't
            // make one press run the action twice.
            if (!button.Alive() && GetComponent<Button>() is { } found)
            {
                button = found;
                found.OnClick.AddListener(OnPress);
            }
            return button;
        }
    }

    /// <summary>
    /// Read for its side effect: the getter hooks the click.
    /// </summary>
    protected override void OnCreate() => _ = Button;

    public void SetLabel(string text)
    {
        _ = Button;
        if (Label is { } l)
            l.Text = text;
    }

    public void SetFontSize(int size)
    {
        if (Label is { } l)
            l.FontSize = size;
    }

    public void SetPressedAction(Action action)
    {
        pressedAction = action;
        contextualPressedAction = null;
        context = null;
    }

    public void SetPressedAction(Action<object?> action, object? contextObject)
    {
        contextualPressedAction = action;
        context = contextObject;
        // OnPress tries the plain action first, so one left behind here would hide the contextual
        // action just set.
        pressedAction = null;
    }

    public void OnPress()
    {
        if (pressedAction is not null)
            pressedAction();
        else if (contextualPressedAction is not null)
            contextualPressedAction(context);
        else
            GameDebug.Warning("Warning: we have a DebugMenuButton with no action on it, with label \"{0}\"", LabelText);
    }
}
