using System.Text;

namespace CardClient.Shell.AssetManagement;

/// <summary>
/// A queue of pending requests of one kind: started by priority (higher first, equal ones in the order
/// added) up to a limit of active ones, stepped every frame, and handed to the manager when complete. A
/// request that has lost every reference is cancelled without callbacks and frees its slot.
/// </summary>
public sealed class RequestManager<T> where T : Request
{
    public delegate void RequestHandler(T request);

    private readonly RequestHandler? onRequestStart;
    private readonly RequestHandler onRequestComplete;

    public RequestManager(RequestHandler onRequestComplete, RequestHandler? onRequestStart = null)
    {
        this.onRequestComplete = onRequestComplete;
        this.onRequestStart = onRequestStart;
    }

    public List<T> Requests { get; } = new();
    public List<T> CompletedRequests { get; } = new();
    public int MaxActiveRequests { get; set; } = int.MaxValue;
    public int NumActiveRequests { get; private set; }
    public int NumRequests => Requests.Count;

    public void AddRequest(T request) => Requests.Add(request);

    public T? FindRequest(string name) => Requests.FirstOrDefault(r => r.Name == name);

    public void UpdateRequests()
    {
        foreach (var request in Requests.ToArray())
        {
            request.Update();
            if ((request.IsUnreferenced || request.IsComplete) && !CompletedRequests.Contains(request))
                CompletedRequests.Add(request);
        }
    }

    public void CompleteRequests()
    {
        var completed = CompletedRequests.ToArray();
        CompletedRequests.Clear();
        foreach (var request in completed)
        {
            Requests.Remove(request);
            if (request.IsActive)
                NumActiveRequests--;
            if (request.IsUnreferenced)
                request.Cancel();
            else
                onRequestComplete(request);
        }
    }

    public void StartRequests()
    {
        while (NumActiveRequests < MaxActiveRequests && FindNextRequest() is { } next)
            StartNow(next);
    }

    /// <summary>Starts a request at once, outside the priority order (groups start when made).</summary>
    public void StartNow(T request)
    {
        NumActiveRequests++;
        if (onRequestStart is not null)
            onRequestStart(request);
        else
            request.Start();
    }

    /// <summary>The waiting request to start next: eligible ones only, highest priority, earliest added.</summary>
    public T? FindNextRequest()
    {
        T? best = null;
        foreach (var request in Requests)
        {
            if (request.IsActive || request.IsComplete || request.IsUnreferenced || request.IsWaitingForDependencies)
                continue;
            if (best is null || request.Priority > best.Priority)
                best = request;
        }
        return best;
    }

    public override string ToString()
    {
        if (Requests.Count == 0)
            return " (None)";
        var text = new StringBuilder();
        foreach (var request in Requests)
            text.Append(request).Append('\n');
        return text.ToString().TrimEnd('\n');
    }
}
