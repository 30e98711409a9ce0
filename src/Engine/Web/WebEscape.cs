namespace CardClient.Engine.Web;

/// <summary>
/// Escaping of text put into an address or a form body. Everything but the unreserved characters is
/// percent-encoded, so the value survives any URL or form decoder unchanged ("+" stays a plus, "&amp;" and
/// "/" stay data).
/// </summary>
public static class WebEscape
{
    public static string Escape(string? value) => string.IsNullOrEmpty(value) ? string.Empty : Uri.EscapeDataString(value);

    /// <summary>Reverses <see cref="Escape"/> (and percent-encoding in general); "+" is left as it is.</summary>
    public static string Unescape(string? value) => string.IsNullOrEmpty(value) ? string.Empty : Uri.UnescapeDataString(value);
}
