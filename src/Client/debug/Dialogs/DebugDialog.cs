using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Debug;

/// <summary>
/// A cheat dialog of the menu: fields, a status line, submit and close. Close destroys the dialog; a
/// later press of its menu button makes a new one.
/// </summary>
public abstract class DebugDialog : Component
{
    public Label? StatusText;
    public Button? SubmitButton;
    public Button? CloseButton;

    private bool hooked;

    public string Status => StatusText?.Text ?? string.Empty;

    public bool IsClosed { get; private set; }

    protected override void OnCreate() => Hook();

    /// <summary>Hooks the two buttons once.</summary>
    public void Hook()
    {
        if (hooked)
            return;
        hooked = true;
        SubmitButton?.OnClick.AddListener(OnSubmit);
        CloseButton?.OnClick.AddListener(OnClose);
    }

    public abstract void OnSubmit();

    public void OnClose()
    {
        if (IsClosed)
            return;
        IsClosed = true;
        World?.Destroy(Node);
    }

    /// <summary>A line in the dialog (and the log) saying why nothing was done.</summary>
    protected void Refuse(string line)
    {
        Shell.GameDebug.Warning("{0}: {1}", GetType().Name, line);
        if (StatusText.Alive())
            StatusText.Text = line;
    }

    /// <summary>The fields' texts read as whole numbers; false when any is not one.</summary>
    protected static bool TryReadWholeNumbers(out int[] values, params InputField?[] fields)
    {
        values = new int[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            if (fields[i] is not { } field || !int.TryParse(field.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]))
                return false;
        }
        return true;
    }

    protected static void Set(InputField? field, string text)
    {
        if (field.Alive())
            field.Text = text;
    }
}
