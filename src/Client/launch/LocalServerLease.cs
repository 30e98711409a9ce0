using CardClient.Engine.Logging;
using Newtonsoft.Json.Linq;

namespace CardClient.Launch;

/// <summary>
/// This client's lease on the local server: renewed every <see cref="RenewInterval"/> on the thread pool, so
/// the server knows it is still used. A renewal that gets no answer means the server has stopped: the lease
/// has it started again (<c>restart</c>, which answers once a server answers or the attempt failed) and
/// goes on renewing, whichever client's server won the port.
/// </summary>
public sealed class LocalServerLease : IDisposable
{
    public const string Path = "local/lease/";

    /// <summary>How often the lease is renewed; the server lets a lease go after a few missed renewals.</summary>
    public static readonly TimeSpan RenewInterval = TimeSpan.FromSeconds(2);

    /// <summary>How long one lease request may take; a server on this machine answers at once.</summary>
    public static readonly TimeSpan RequestBound = TimeSpan.FromSeconds(2);

    private readonly Uri _address;
    private readonly Func<CancellationToken, Task<bool>> _restart;
    private readonly TimeSpan _interval;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _quit = new();
    private readonly ManualResetEventSlim _ended = new(initialState: true);
    private Task? _loop;

    public LocalServerLease(Uri address, string holder, Func<CancellationToken, Task<bool>> restart, TimeSpan? interval = null)
    {
        _address = address;
        Holder = holder;
        _restart = restart;
        _interval = interval ?? RenewInterval;
        _http = new HttpClient { Timeout = RequestBound };
    }

    /// <summary>This client's name in the server's book of leases.</summary>
    public string Holder { get; }

    /// <summary>How many times the server was found stopped and started again.</summary>
    public int Restarts { get; private set; }

    private Uri LeaseAddress => new(_address, Path + Uri.EscapeDataString(Holder));

    /// <summary>A new holder name for this run.</summary>
    public static string NewHolder() => Guid.NewGuid().ToString("N");

    /// <summary>Starts renewing (once; the first renewal goes at once).</summary>
    public void Start()
    {
        if (_loop is not null)
            return;
        _ended.Reset();
        _loop = Task.Run(() => RenewAsync(_quit.Token));
    }

    /// <summary>Stops renewing and lets the lease go; answers the leases the server still holds for other
    /// clients, or none when it did not answer.</summary>
    public int? Release()
    {
        _quit.Cancel();
        // A renewal under way ends first, so it cannot take the lease again after it was let go.
        _ended.Wait(RequestBound);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Delete, LeaseAddress);
            using var answer = _http.Send(request);
            if (!answer.IsSuccessStatusCode)
                return null;
            using var reader = new StreamReader(answer.Content.ReadAsStream());
            return JObject.Parse(reader.ReadToEnd()).Value<int?>("holders");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or Newtonsoft.Json.JsonException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        _quit.Cancel();
        _ended.Wait(RequestBound);
        _http.Dispose();
        _quit.Dispose();
        _ended.Dispose();
    }

    private async Task RenewAsync(CancellationToken quit)
    {
        using var timer = new PeriodicTimer(_interval);
        var failedStarts = 0;
        var skip = 0;
        try
        {
            do
            {
                if (await AnswersAsync(quit).ConfigureAwait(false))
                {
                    failedStarts = 0;
                    continue;
                }
                // Starts that keep failing are tried less and less often: 1, 2, 4 ... at most 16 renewals apart.
                if (skip > 0)
                {
                    skip--;
                    continue;
                }
                PlatformLog.Warning($"The local server at {_address} stopped answering: starting it again", LocalServerProcess.LogCategory);
                Restarts++;
                if (await RestartAsync(quit).ConfigureAwait(false))
                {
                    failedStarts = 0;
                    PlatformLog.Info($"A local server answers at {_address} again", LocalServerProcess.LogCategory);
                }
                else
                {
                    skip = (1 << Math.Min(failedStarts, 4)) - 1;
                    failedStarts++;
                }
            }
            while (await timer.WaitForNextTickAsync(quit).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            _ended.Set();
        }
    }

    private async Task<bool> RestartAsync(CancellationToken quit)
    {
        try
        {
            return await _restart(quit).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            PlatformLog.Error($"The local server could not be started again: {e.Message}", LocalServerProcess.LogCategory);
            return false;
        }
    }

    /// <summary>One renewal: true when the server answered at all (an older server that knows no leases answers too).</summary>
    private async Task<bool> AnswersAsync(CancellationToken quit)
    {
        try
        {
            using var answer = await _http.PostAsync(LeaseAddress, null, quit).ConfigureAwait(false);
            return true;
        }
        catch (HttpRequestException)
        {
            return false;
        }
        catch (TaskCanceledException) when (!quit.IsCancellationRequested)
        {
            // The request's own time-out.
            return false;
        }
    }
}
