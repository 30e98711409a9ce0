using System.Globalization;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>The match dialogs' localized texts: by key, as a format of one number, and numbers as shown.</summary>
internal static class DialogTexts
{
    public static string UI(string key) => UIServices.UIText(key);

    /// <summary>The text of the key with "{0}" filled in; a text that is no valid format shows as it is.</summary>
    public static string UI(string key, int argument)
    {
        var format = UIServices.UIText(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, argument);
        }
        catch (FormatException)
        {
            GameDebug.Error("The UI text {0} is not a valid format: {1}", key, format);
            return format;
        }
    }

    public static string Number(int value) => LocalizationManager.Instance?.GetUINumber(value) ?? value.ToString(CultureInfo.InvariantCulture);
}
