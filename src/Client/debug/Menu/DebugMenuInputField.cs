using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Debug;

/// <summary>A one-line input; the end of an edit hands its text to the page's action.</summary>
public sealed class DebugMenuInputField : Component
{
    private InputField? input;
    private Action<string>? editComplete;

    public DebugMenuManager? Owner { get; set; }

    /// <summary>The engine's input field, hooked once when first asked for.</summary>
    public InputField? Input
    {
        get
        {
            if (!input.Alive() && GetComponent<InputField>() is { } found)
            {
                input = found;
                found.OnEndEdit.AddListener(OnEndEdit);
                found.OnValueChanged.AddListener(OnValueChanged);
            }
            return input;
        }
    }

    public string Text => Input?.Text ?? string.Empty;

    protected override void OnCreate() => _ = Input;

    public void SetEditCompleteAction(Action<string>? action)
    {
        _ = Input;
        editComplete = action;
    }

    public void SetPlaceholderText(string text)
    {
        if (Input?.Placeholder is Label placeholder)
            placeholder.Text = text;
    }

    /// <summary>Shows a text without running the end-of-edit action.</summary>
    public void SetText(string text) => Input?.SetTextWithoutNotify(text);

    public void SetFontSize(int size)
    {
        foreach (var label in Node.GetComponentsInChildren<Label>(includeInactive: true))
            label.FontSize = size;
    }

    public void OnEndEdit(string text) => editComplete?.Invoke(text);

    public void OnValueChanged(string text)
    {
    }
}
