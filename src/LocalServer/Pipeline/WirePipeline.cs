using System.Text;
using CardClient.LocalServer.Journal;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;

namespace CardClient.LocalServer.Pipeline;

/// <summary>
/// What runs before every route: the journal entry (when the journal is on), then the route's scripted
/// fault; a form over the server's limits answered 413 with the reason; and the world's scope of the
/// request, whose one transaction holds everything the route wrote and commits before the answer
/// starts, so a request that was answered is kept and one that was not leaves nothing behind.
/// </summary>
internal static class WirePipeline
{
    public static void Use(IApplicationBuilder app, LocalGameServer server)
    {
        app.Use(async (context, next) =>
        {
            if (server.Options.Journal)
                server.Journal.Add(await RecordAsync(context, server.Options.JournalBodyChars));

            var path = context.Request.Path.Value ?? "/";
            if (server.Faults.Take(context.Request.Method, path) is { } taken)
            {
                using var cancel = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, server.Stopping);
                try
                {
                    if (taken.Fault.Delay > TimeSpan.Zero)
                        await Task.Delay(taken.Fault.Delay, cancel.Token);
                    if (taken.Fault.Hold)
                        await server.Faults.HoldAsync(taken.Route, cancel.Token);
                }
                catch (OperationCanceledException)
                {
                    context.Abort();
                    return;
                }
                if (taken.Fault.Drop)
                {
                    context.Abort();
                    return;
                }
                if (taken.Fault.Status is not null || taken.Fault.Body is not null)
                {
                    context.Response.StatusCode = taken.Fault.Status ?? StatusCodes.Status200OK;
                    if (taken.Fault.Body is { } body)
                    {
                        context.Response.ContentType = "text/plain; charset=utf-8";
                        await context.Response.WriteAsync(body);
                    }
                    server.Report(context);
                    return;
                }
            }
            using (var scope = server.World.BeginScope())
            using (scope.Enter())
            {
                context.Response.OnStarting(() =>
                {
                    CommitOrRefuse(scope, context, server);
                    return Task.CompletedTask;
                });
                try
                {
                    await next(context);
                    if (!context.Response.HasStarted)
                        CommitOrRefuse(scope, context, server);
                }
                catch (InvalidDataException e) when (context.Request.HasFormContentType && !context.Response.HasStarted)
                {
                    // The form reader's refusal of a value, a key or a count past its limits; nothing it wrote is kept.
                    scope.Dispose();
                    context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                    context.Response.ContentType = "text/plain; charset=utf-8";
                    await context.Response.WriteAsync("The form is over the server's limits: " + e.Message);
                }
            }
            server.Report(context);
        });
    }

    // A request whose changes could not be kept is not answered as done.
    private static void CommitOrRefuse(World.WorldScope scope, HttpContext context, LocalGameServer server)
    {
        try
        {
            scope.Commit();
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            server.Say("The world could not keep a request's changes: " + e.Message);
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
        }
    }

    private static async Task<JournalEntry> RecordAsync(HttpContext context, int bodyChars)
    {
        var request = context.Request;
        request.EnableBuffering();
        var (body, cut) = await ReadStartAsync(request.Body, bodyChars, context.RequestAborted);
        request.Body.Position = 0;

        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget;
        if (string.IsNullOrEmpty(target))
            target = request.Path.ToUriComponent() + request.QueryString.ToUriComponent();
        var q = target.IndexOf('?');
        var path = q < 0 ? target : target[..q];
        var query = q < 0 ? "" : target[q..];

        var headers = request.Headers.SelectMany(h => h.Value.Select(v => new KeyValuePair<string, string>(h.Key, v ?? ""))).ToArray();
        return new JournalEntry(request.Method, path, query, headers, body, ParamOf(query, cut ? "" : body, request.HasFormContentType), cut);
    }

    /// <summary>At most <paramref name="chars"/> characters of the body, and whether there was more.</summary>
    private static async Task<(string Text, bool Cut)> ReadStartAsync(Stream body, int chars, CancellationToken cancel)
    {
        using var reader = new StreamReader(body, Encoding.UTF8, detectEncodingFromByteOrderMarks: false, leaveOpen: true);
        var text = new StringBuilder();
        var buffer = new char[4096];
        while (text.Length <= chars)
        {
            var n = await reader.ReadAsync(buffer.AsMemory(0, Math.Min(buffer.Length, chars + 1 - text.Length)), cancel);
            if (n == 0)
                return (text.ToString(), false);
            text.Append(buffer, 0, n);
        }
        return (text.ToString(0, chars), true);
    }

    private static string? ParamOf(string query, string body, bool isForm)
    {
        if (QueryHelpers.ParseQuery(query).TryGetValue("param", out var fromQuery))
            return fromQuery.ToString();
        if (isForm && QueryHelpers.ParseQuery(body).TryGetValue("param", out var fromForm))
            return fromForm.ToString();
        return null;
    }
}
