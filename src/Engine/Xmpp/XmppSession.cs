using System.Threading.Channels;
using System.Xml.Linq;

namespace CardClient.Engine.Xmpp;

/// <summary>
/// A bound connection at work: one task reads and hands every element to the client, one task writes
/// what was queued, in order. Whichever ends first ends the session.
/// </summary>
internal sealed class XmppSession
{
    private readonly XmppConnection _connection;
    private readonly Channel<PendingWrite> _writes = Channel.CreateUnbounded<PendingWrite>(
        new UnboundedChannelOptions { SingleReader = true });
    private volatile bool _closing;

    public XmppSession(XmppConnection connection) => _connection = connection;

    /// <summary>Queues text to send; the task answers whether it was written to the socket.</summary>
    public Task<bool> Enqueue(string text)
    {
        var write = new PendingWrite(text);
        return _writes.Writer.TryWrite(write) ? write.Done.Task : Task.FromResult(false);
    }

    /// <summary>Queues the end of our stream after everything already queued; the server answers with its own end.</summary>
    public void BeginClose()
    {
        if (_closing)
            return;
        _ = Enqueue("</stream:stream>");
        _closing = true;
    }

    public async Task RunAsync(Action<XElement> onElement, CancellationToken stop)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(stop);
        var reader = ReadLoopAsync(onElement, cts.Token);
        var writer = WriteLoopAsync(cts.Token);
        var first = await Task.WhenAny(reader, writer).ConfigureAwait(false);
        cts.Cancel();
        _writes.Writer.TryComplete();
        await _connection.DisposeAsync().ConfigureAwait(false);
        try
        {
            await Task.WhenAll(reader, writer).ConfigureAwait(false);
        }
        catch
        {
            // The loop that ended first tells how the session ended; the other only stopped because of it.
        }
        finally
        {
            while (_writes.Reader.TryRead(out var left))
                left.Done.TrySetResult(false);
        }
        await first.ConfigureAwait(false);
    }

    private async Task ReadLoopAsync(Action<XElement> onElement, CancellationToken ct)
    {
        while (true)
        {
            XElement element;
            try
            {
                element = await _connection.ReadElementAsync(ct).ConfigureAwait(false);
            }
            catch (XmppSessionException e) when (_closing && e.Error.Kind == XmppErrorKind.StreamClosed)
            {
                return;
            }
            onElement(element);
        }
    }

    private async Task WriteLoopAsync(CancellationToken ct)
    {
        await foreach (var write in _writes.Reader.ReadAllAsync(ct).ConfigureAwait(false))
        {
            try
            {
                await _connection.WriteAsync(write.Text, ct).ConfigureAwait(false);
                write.Done.TrySetResult(true);
            }
            catch
            {
                write.Done.TrySetResult(false);
                throw;
            }
        }
    }

    private sealed class PendingWrite(string text)
    {
        public string Text { get; } = text;
        public TaskCompletionSource<bool> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
