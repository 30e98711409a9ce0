using CardClient.Engine.Input;

namespace CardClient.Engine.UI;

public enum InputContentType
{
    Standard,

    /// <summary>Shown as one '*' per character.</summary>
    Password,

    /// <summary>Digits, with a minus sign first.</summary>
    IntegerNumber,
}

/// <summary>
/// A one-line text box. Pressing it selects it for typing (again after Enter ended an edit); typed characters are appended (up to
/// <see cref="CharacterLimit"/> when above 0), Backspace removes the last one and Enter ends the edit. Its
/// text label shows the text without markup; the placeholder shows while the text is empty.
/// </summary>
public sealed class InputField : Selectable
{
    [SerializedField] private string _text = string.Empty;

    public Label? TextComponent;
    public Graphic? Placeholder;
    public int CharacterLimit;
    public InputContentType ContentType;
    public readonly UICallback<string> OnValueChanged = new();
    public readonly UICallback<string> OnEndEdit = new();

    public string Text
    {
        get => _text;
        set => Set(value, notify: true);
    }

    public bool IsFocused { get; private set; }

    public void SetTextWithoutNotify(string value) => Set(value, notify: false);

    private void Set(string? value, bool notify)
    {
        value = Filter(value ?? string.Empty, string.Empty);
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
            value = value[..CharacterLimit];
        var changed = value != _text;
        _text = value;
        Show();
        if (changed && notify)
            OnValueChanged.Invoke(value);
    }

    private string Filter(string typed, string before)
    {
        if (ContentType != InputContentType.IntegerNumber)
            return typed;
        var kept = new System.Text.StringBuilder();
        foreach (var c in typed)
        {
            if (char.IsAsciiDigit(c) || (c == '-' && before.Length + kept.Length == 0))
                kept.Append(c);
        }
        return kept.ToString();
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (IsInteractable())
            IsFocused = true;
    }

    /// <summary>A press on the field (already selected, its edit ended by Enter) takes the typing again.</summary>
    public override void OnPointerDown(Events.PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsSelected && IsInteractable())
            IsFocused = true;
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        if (IsFocused)
            EndEdit();
    }

    private void EndEdit()
    {
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    protected internal override void OnActivate() => Show();

    protected internal override void OnDeactivate()
    {
        base.OnDeactivate();
        IsFocused = false;
    }

    protected internal override void Tick()
    {
        if (!IsFocused)
            return;
        if (!IsInteractable())
        {
            IsFocused = false;
            return;
        }
        var input = World!.Runtime.Input;
        var text = _text;
        if (input.KeyPressedThisFrame(Key.Backspace) && text.Length > 0)
            text = text[..^1];
        var typed = Filter(new string(input.TypedText.Where(c => !char.IsControl(c)).ToArray()), text);
        text += typed;
        if (text != _text)
            Text = text;
        if (input.KeyPressedThisFrame(Key.Enter))
            EndEdit();
    }

    private void Show()
    {
        if (TextComponent.Alive())
        {
            TextComponent.RichText = false;
            TextComponent.Text = ContentType == InputContentType.Password ? new string('*', _text.Length) : _text;
        }
        if (Placeholder.Alive())
            Placeholder.Enabled = _text.Length == 0;
    }
}
