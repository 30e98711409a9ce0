using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Hangar;

/// <summary>
/// The hangar's question popup: a header, a message and either two buttons (left and right) or one
/// centre button that answers as the left one. A button closes the popup and then runs its callback; the
/// close button closes it and runs the closed callback.
/// </summary>
public sealed class HangarConfirmationPopup : HangarPopup
{
    public Button? LeftButton;
    public Button? RightButton;
    public Button? CenterButton;
    public Label? Header;
    public Label? Message;
    public Label? LeftButtonLabel;
    public Label? RightButtonLabel;
    public Label? CenterButtonLabel;

    private Action? _left;
    private Action? _right;
    private Action? _closed;

    protected override void OnBegin()
    {
        base.OnBegin();
        LeftButton?.OnClick.AddListener(LeftButtonClicked);
        CenterButton?.OnClick.AddListener(LeftButtonClicked);
        RightButton?.OnClick.AddListener(RightButtonClicked);
    }

    public void SetText(string header, string message, string leftLabel) => SetText(header, message, leftLabel, null);

    /// <summary>With a right text the left and right buttons show, without one only the centre button.</summary>
    public void SetText(string header, string message, string leftLabel, string? rightLabel)
    {
        SetLabel(Header, header);
        SetLabel(Message, message);
        SetLabel(LeftButtonLabel, leftLabel);
        SetLabel(CenterButtonLabel, leftLabel);
        SetLabel(RightButtonLabel, rightLabel ?? string.Empty);
        var two = rightLabel is not null;
        Show(LeftButton, two);
        Show(RightButton, two);
        Show(CenterButton, !two);
    }

    /// <summary>The centre (left) button's callback and the closed callback; no right callback.</summary>
    public void SetCallbacks(Action? center, Action? closed) => SetCallbacks(center, null, closed);

    public void SetCallbacks(Action? left, Action? right, Action? closed)
    {
        _left = left;
        _right = right;
        _closed = closed;
    }

    /// <summary>The left and centre buttons take the left tint, the right button the right one; white where none is given.</summary>
    public void SetButtonColors(Color? left = null, Color? right = null)
    {
        TintedColorBlock(left ?? Color.White).ApplyTo(LeftButton);
        TintedColorBlock(left ?? Color.White).ApplyTo(CenterButton);
        TintedColorBlock(right ?? Color.White).ApplyTo(RightButton);
    }

    /// <summary>A button's default colours with its normal, highlighted, pressed and disabled colours multiplied by the tint.</summary>
    public static ButtonColors TintedColorBlock(Color tint)
    {
        var d = ButtonColors.Default;
        return d with
        {
            Normal = ButtonColors.Multiply(d.Normal, tint),
            Highlighted = ButtonColors.Multiply(d.Highlighted, tint),
            Pressed = ButtonColors.Multiply(d.Pressed, tint),
            Disabled = ButtonColors.Multiply(d.Disabled, tint),
        };
    }

    public void LeftButtonClicked()
    {
        base.Close();
        _left?.Invoke();
    }

    public void RightButtonClicked()
    {
        base.Close();
        _right?.Invoke();
    }

    public override void Close()
    {
        base.Close();
        _closed?.Invoke();
    }

    private static void SetLabel(Label? label, string text)
    {
        if (label.Alive())
            label.Text = text;
    }

    private static void Show(Component? control, bool shown)
    {
        if (control.Alive())
            control.Node.SetActive(shown);
    }
}

/// <summary>The colours of a button's states.</summary>
public readonly record struct ButtonColors(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled)
{
    /// <summary>The colours a new button starts with.</summary>
    public static ButtonColors Default => Of(new Button());

    public static ButtonColors Of(Selectable control) =>
        new(control.NormalColor, control.HighlightedColor, control.PressedColor, control.SelectedColor, control.DisabledColor);

    /// <summary>Channel by channel.</summary>
    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public void ApplyTo(Selectable? control)
    {
        if (!control.Alive())
            return;
        control.NormalColor = Normal;
        control.HighlightedColor = Highlighted;
        control.PressedColor = Pressed;
        control.SelectedColor = Selected;
        control.DisabledColor = Disabled;
    }
}
