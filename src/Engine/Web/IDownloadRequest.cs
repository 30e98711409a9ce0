namespace CardClient.Engine.Web;

/// <summary>A download read by polling on the main thread: a plain web request, or a bundle download.</summary>
public interface IDownloadRequest : IDisposable
{
    bool IsDone { get; }

    /// <summary>Why it failed; none while it runs or after success.</summary>
    string? Error { get; }

    /// <summary>0 to 1.</summary>
    float Progress { get; }

    ulong DownloadedBytes { get; }

    /// <summary>The body once done; none before and after disposal.</summary>
    byte[]? Data { get; }

    string? Text { get; }

    void Send(EngineRuntime? runtime = null);
}
