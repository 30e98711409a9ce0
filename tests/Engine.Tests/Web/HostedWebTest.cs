using System.Net;
using CardClient.Engine.Hosting;

namespace CardClient.Engine.Tests.Web;

/// <summary>A headless host with the loopback servers and requests a test starts, all disposed with the test.</summary>
public abstract class HostedWebTest : IDisposable
{
    protected static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly List<IDisposable> _owned = new();

    protected HeadlessHost Host { get; } = new(inMemoryStore: true);

    public void Dispose()
    {
        foreach (var d in _owned)
            d.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected T Own<T>(T disposable) where T : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }

    protected virtual TestHttpServer Serve(Func<HttpListenerContext, Task> handler) => Own(new TestHttpServer(handler));
}
