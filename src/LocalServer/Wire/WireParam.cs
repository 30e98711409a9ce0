namespace CardClient.LocalServer.Wire;

/// <summary>
/// The client's "param=" value: in the query of a GET, in the form body of a POST. Both are decoded as any
/// URL or form decoder does.
/// </summary>
internal static class WireParam
{
    public const string Name = "param";

    public static async Task<string?> ReadAsync(HttpRequest request)
    {
        if (request.Query.TryGetValue(Name, out var fromQuery))
            return fromQuery.ToString();
        if (request.HasFormContentType)
        {
            var form = await request.ReadFormAsync(request.HttpContext.RequestAborted).ConfigureAwait(false);
            if (form.TryGetValue(Name, out var fromForm))
                return fromForm.ToString();
        }
        return null;
    }
}
