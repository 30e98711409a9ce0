/*
 * Runs an HttpListener on a free loopback port and passes each request to the handler a test
 * supplies. The constructor binds the port and starts AcceptLoop in the background, which gives
 * each request a task of its own. That task reads the whole request, adds it to Requests and only
 * then calls the handler, so tests can inspect a request whose answer is still held back. Dispose
 * signals the stop before closing the listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CardClient.Engine.Tests.Web;

/// <summary>A loopback HTTP server for one test: records what it receives and answers with the test's handler.</summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly CancellationTokenSource _stop = new();

    public TestHttpServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        (_listener, Port) = Listen();
        // Started last, because the loop uses the listener and its tasks use the handler.
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseAddress => $"http://127.0.0.1:{Port}/";
    /// <summary>
    /// Filled from request tasks while the test thread reads it, hence a concurrent queue.
    /// </summary>
    public ConcurrentQueue<Received> Requests { get; } = new();

    public sealed record Received(string Method, string RawUrl, IReadOnlyDictionary<string, string> Headers, string Body);

    // Tests run in parallel, so a probed free port can be taken before the listener binds it: try again.
    private static (HttpListener Listener, int Port) Listen()
    {
        // Failures at attempts 0 to 19 are retried with a new port; the 21st failure reaches the
        // caller.
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return (listener, port);
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                // Closing a listener that failed to start can throw as well, and that must not end
                // the retries.
                try
                {
                    listener.Close();
                }
                catch (HttpListenerException)
                {
                }
            }
        }
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port. The probe is closed before returning,
    /// so the port is not reserved and may be taken by others.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static async Task Answer(HttpListenerContext context, int status, string body, params (string Name, string Value)[] headers)
    {
        context.Response.StatusCode = status;
        foreach (var (name, value) in headers)
            context.Response.AddHeader(name, value);
        var bytes = Encoding.UTF8.GetBytes(body);
        // Counted in encoded bytes, not characters, and set before the first write because the
        // headers go out with it.
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                // Closing the listener makes the pending accept throw. Once the stop is signalled,
                // any exception here is the normal end of the loop.
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            // Not awaited, so a handler that blocks does not keep the next request from being
            // accepted.
            _ = Task.Run(async () =>
            {
                using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                var body = await reader.ReadToEndAsync();
                // Header names are matched without regard to case, so tests can look them up in
                // any spelling.
                var headers = context.Request.Headers.AllKeys.Where(k => k is not null)
                    .ToDictionary(k => k!, k => context.Request.Headers[k] ?? "", StringComparer.OrdinalIgnoreCase);
                Requests.Enqueue(new Received(context.Request.HttpMethod, context.Request.RawUrl ?? "", headers, body));
                try
                {
                    await _handler(context);
                }
                catch (Exception)
                {
                    // Drops the connection when a handler throws, so the client sees a failure
                    // instead of waiting for an answer.
                    context.Response.Abort();
                }
            });
        }
    }

    public void Dispose()
    {
        // Must come before the listener stops, since the loop checks this flag to tell a shutdown
        // from a real accept failure.
        _stop.Cancel();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (Exception e) when (e is ObjectDisposedException or HttpListenerException)
        {
            // The managed listener can trip over its own endpoint table while closing; the test is over.
        }
    }
}
