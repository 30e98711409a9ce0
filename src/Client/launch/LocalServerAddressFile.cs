using CardClient.Engine.Logging;

namespace CardClient.Launch;

/// <summary>
/// The address file a local server serves about itself ("serverAddresses.json" at its root): what runs
/// there now, such as the port its chat server took. The client takes it over its shipped file.
/// </summary>
public static class LocalServerAddressFile
{
    public const string Path = "serverAddresses.json";

    /// <summary>How long the fetch may take; the server answers from this machine.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(5);

    private const int MaxLength = 64 * 1024;

    /// <summary>The served file's text; none (with a log line) when the server serves none.</summary>
    public static async Task<string?> FetchAsync(Uri server, CancellationToken quit)
    {
        using var http = new HttpClient { Timeout = Bound };
        try
        {
            using var answer = await http.GetAsync(new Uri(server, Path), HttpCompletionOption.ResponseHeadersRead, quit).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode || answer.Content.Headers.ContentLength > MaxLength)
            {
                PlatformLog.Warning($"The local server at {server} serves no address file ({(int)answer.StatusCode}); the shipped one stays", LocalServerProcess.LogCategory);
                return null;
            }
            var text = await answer.Content.ReadAsStringAsync(quit).ConfigureAwait(false);
            return text.Length <= MaxLength ? text : null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            PlatformLog.Warning($"The local server's address file could not be read: {e.Message}; the shipped one stays", LocalServerProcess.LogCategory);
            return null;
        }
    }
}
