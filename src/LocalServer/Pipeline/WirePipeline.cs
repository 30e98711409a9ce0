using System.Text;
using CardClient.LocalServer.Journal;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;

namespace CardClient.LocalServer.Pipeline;

/// <summary>What runs before every route: the journal entry, then the route's scripted fault.</summary>
internal static class WirePipeline
{
    public static void Use(IApplicationBuilder app, LocalGameServer server)
    {
        app.Use(async (context, next) =>
        {
            server.Journal.Add(await RecordAsync(context));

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
            await next(context);
            server.Report(context);
        });
    }

    private static async Task<JournalEntry> RecordAsync(HttpContext context)
    {
        var request = context.Request;
        request.EnableBuffering();
        string body;
        using (var reader = new StreamReader(request.Body, Encoding.UTF8, detectEncodingFromByteOrderMarks: false, leaveOpen: true))
            body = await reader.ReadToEndAsync(context.RequestAborted);
        request.Body.Position = 0;

        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget;
        if (string.IsNullOrEmpty(target))
            target = request.Path.ToUriComponent() + request.QueryString.ToUriComponent();
        var q = target.IndexOf('?');
        var path = q < 0 ? target : target[..q];
        var query = q < 0 ? "" : target[q..];

        var headers = request.Headers.SelectMany(h => h.Value.Select(v => new KeyValuePair<string, string>(h.Key, v ?? ""))).ToArray();
        return new JournalEntry(request.Method, path, query, headers, body, ParamOf(query, body, request.HasFormContentType));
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
