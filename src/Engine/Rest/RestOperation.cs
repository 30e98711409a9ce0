using System.Collections;
using CardClient.Engine.Logging;
using CardClient.Engine.Web;

namespace CardClient.Engine.Rest;

/// <summary>Called with the operation and its answer, on the main thread.</summary>
public delegate void RestCallback(RestOperation operation, RestResponse response);

/// <summary>
/// Base of the REST operations: a record whose class attributes give the verb, the address template, the
/// base-address key, the time-out and the media types, and whose field attributes say which fields travel
/// as headers, URI segments, query values and body, and which receives the answer's body.
/// <para>
/// <see cref="Send"/> makes the request from the fields as they stand and sends it over the engine's web
/// request; a routine of the runtime polls it once per frame. When it ends, the response field is filled,
/// <see cref="OnRequestComplete"/> runs, then the success callback (status 200-299) or the failure
/// callback (any other status, a time-out, a transport error, a request that could not be made), then the
/// completion callback: each once, on the main thread, never before the frame after the send.
/// </para>
/// </summary>
public abstract class RestOperation
{
    private EngineWebRequest? _request;
    private Routine? _routine;

    /// <summary>Sent and not yet answered (nor cancelled).</summary>
    public bool IsPending { get; private set; }

    /// <summary>The answer of the last send; none before it arrives.</summary>
    public RestResponse? Response { get; private set; }

    /// <summary>The HTTP status of the last answer; 0 while none has arrived.</summary>
    public long StatusCode => Response?.StatusCode ?? 0;

    /// <summary>
    /// Reads <paramref name="operationType"/>'s attributes now (from any thread), so that its first send
    /// does not spend the frame on reflection.
    /// </summary>
    public static void PrepareShape(Type operationType)
    {
        if (!typeof(RestOperation).IsAssignableFrom(operationType) || operationType.IsAbstract)
            throw new ArgumentException($"{operationType.Name} is not an operation that can be sent.", nameof(operationType));
        RestOperationShape.Of(operationType);
    }

    /// <summary>
    /// Sends the operation. Base addresses come from <paramref name="runtime"/>'s table (the current
    /// runtime when none is given). Sending an operation that is still pending is refused and logged.
    /// </summary>
    public void Send(RestCallback? success, RestCallback? failure, RestCallback? complete, EngineRuntime? runtime = null)
    {
        if (IsPending)
        {
            PlatformLog.Error($"{GetType().Name} is sent already and has not been answered.", "Rest");
            return;
        }
        runtime ??= EngineRuntime.Current;
        IsPending = true;
        Response = null;
        string? refused = null;
        try
        {
            _request = RestRequestBuilder.Build(this, RestOperationShape.Of(GetType()), runtime.RestAddresses, out refused);
        }
        catch (Exception e)
        {
            refused = $"{GetType().Name}: the request could not be made: {e.Message}";
        }
        if (_request is null)
            PlatformLog.Error(refused ?? "The request could not be made.", "Rest");
        else
            _request.Send(runtime);
        _routine = runtime.Routines.Start(Await(_request, refused, success, failure, complete));
    }

    /// <summary>Abandons a pending operation: nothing more is read and no callback is called.</summary>
    public void CancelRequest()
    {
        if (!IsPending)
            return;
        IsPending = false;
        _routine?.Stop();
        _routine = null;
        _request?.Dispose();
        _request = null;
    }

    /// <summary>Runs when the answer is in, before the callbacks; operations override it to read the body.</summary>
    protected virtual void OnRequestComplete(RestResponse response)
    {
    }

    private IEnumerator Await(EngineWebRequest? request, string? refused, RestCallback? success, RestCallback? failure, RestCallback? complete)
    {
        // Even a request that could not be made answers on a later frame, as every other does.
        yield return null;
        while (request is { IsDone: false })
            yield return null;

        var response = request is null ? RestResponse.Failed(refused ?? "The request could not be made.") : Read(request);
        request?.Dispose();
        _request = null;
        _routine = null;
        IsPending = false;
        Response = response;

        var shape = RestOperationShape.Of(GetType());
        if (shape.ResponseBody is { } field && request is not null)
            field.SetValue(this, response.Text);
        Call("OnRequestComplete", () => OnRequestComplete(response));
        if (response.IsSuccess)
            Call("success", () => success?.Invoke(this, response));
        else
            Call("failure", () => failure?.Invoke(this, response));
        Call("completion", () => complete?.Invoke(this, response));
    }

    private static RestResponse Read(EngineWebRequest request)
    {
        var data = request.Data;
        var text = request.ResponseCode == 0 ? null : request.Text;
        return new RestResponse(request.ResponseCode, request.ResponseHeaders, data, text, request.Error);
    }

    private void Call(string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            PlatformLog.Error($"{GetType().Name}: the {step} step failed: {e}", "Rest");
        }
    }
}
