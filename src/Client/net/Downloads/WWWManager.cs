using CardClient.Shell;

namespace CardClient.Net;

/// <summary>
/// The queue of plain downloads (texts such as the bundle list, manifests, the rule set and the ping, and
/// bundles): at most <see cref="MaxActiveRequest"/> run at once, the others start in the order they were
/// asked for. Nothing starts when a download is queued; the shell's per-frame <see cref="Update"/> does.
/// </summary>
public sealed class WWWManager : Singleton<WWWManager>
{
    public delegate void WWWRequestDelegate(WWWRequest request);

    private readonly List<WWWRequest> requests = new();
    private readonly List<WWWRequest> completedRequests = new();
    private int numActiveRequests;

    /// <summary>The most downloads running at once.</summary>
    public int MaxActiveRequest { get; set; } = 5;

    /// <summary>Downloads started and not yet completed (one waiting for its retry counts).</summary>
    public int ActiveCount => numActiveRequests;

    /// <summary>Downloads queued or running.</summary>
    public int QueuedCount => requests.Count;

    /// <summary>Queues a text download (GET). The data argument is not used.</summary>
    public WWWRequest RequestText(string uri, WWWRequestDelegate? callback, object? data = null) =>
        Queue(new WWWRequest(WWWRequest.DataType.Text, uri, 0, false, callback));

    /// <summary>Queues a bundle download. The data argument is not used.</summary>
    public WWWRequest RequestBundle(string uri, uint crc, bool useCache, WWWRequestDelegate? callback, object? data = null) =>
        Queue(new WWWRequest(WWWRequest.DataType.Bundle, uri, crc, useCache, callback));

    public void CancelRequest(WWWRequest request) => request.Cancel();

    /// <summary>Steps every download, completes the finished ones, then starts waiting ones into free slots.</summary>
    public void Update()
    {
        foreach (var request in requests)
        {
            request.Update();
            if (request.IsComplete)
                completedRequests.Add(request);
        }
        if (completedRequests.Count > 0)
        {
            foreach (var done in completedRequests)
                requests.Remove(done);
            foreach (var done in completedRequests)
            {
                if (!done.IsCanceled)
                    CallBack(done);
            }
            foreach (var done in completedRequests)
            {
                done.Cleanup();
                if (done.WasStarted)
                    numActiveRequests--;
            }
            completedRequests.Clear();
        }
        StartWaiting();
    }

    private WWWRequest Queue(WWWRequest request)
    {
        requests.Add(request);
        return request;
    }

    private void StartWaiting()
    {
        foreach (var request in requests)
        {
            if (numActiveRequests >= MaxActiveRequest)
                return;
            if (request.WasStarted || request.IsComplete)
                continue;
            if (request.Start())
                numActiveRequests++;
            else
                request.FailAtOnce("No address to download");
        }
    }

    private static void CallBack(WWWRequest request)
    {
        var callback = request.OnComplete;
        request.OnComplete = null;
        try
        {
            callback?.Invoke(request);
        }
        catch (Exception e)
        {
            GameDebug.Error(LogGroup.WWW, "Download callback of {0} failed: {1}", request.URI, e);
        }
    }
}
