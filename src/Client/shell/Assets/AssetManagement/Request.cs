using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.Bundles;

namespace CardClient.Shell.AssetManagement;

/// <summary>
/// Base of the pending loads: priority, flags, a clock (real time of the engine's clock), progress with
/// its callback, and a warning every 0.5 s while a started load takes longer than a second.
/// </summary>
public abstract class Request : Referenced
{
    public const float LOAD_TIME_LOG_LIMIT = 1.0f;

    private double _startTime = -1;
    private double _stopTime = -1;
    private float _warningTime;
    private float _progress;

    public AssetManager.ProgressUpdateDelegate? OnProgress;

    /// <summary>The engine's load this request waits on (assets and scenes).</summary>
    protected AsyncOperation? operation;

    public int Priority { get; protected set; }
    public bool IsNew { get; private set; } = true;
    public bool IsActive { get; private set; }
    public bool IsDone { get; private set; }
    public bool HasFailed { get; private set; }
    public bool IsWaitingForDependencies { get; protected set; }
    public bool IsComplete => IsDone || HasFailed;

    /// <summary>Seconds since the start (until the end once it is done).</summary>
    public float Elapsed => _startTime < 0 ? 0f : (float)((_stopTime >= 0 ? _stopTime : Now) - _startTime);

    public float progress
    {
        get => _progress;
        protected set
        {
            if (value == _progress)
                return;
            _progress = value;
            Callbacks.Invoke(OnProgress, p => p(ProgressName, value));
        }
    }

    /// <summary>The name progress reports carry.</summary>
    protected virtual string? ProgressName => Name;

    private static double Now => EngineRuntime.Current.Clock.RealtimeSinceStartup;

    public virtual void Start()
    {
        _startTime = Now;
        _stopTime = -1;
        IsActive = true;
    }

    public virtual void Cancel()
    {
        _startTime = -1;
        _stopTime = -1;
    }

    public void Done(bool success)
    {
        IsDone = success;
        HasFailed = !success;
        if (_startTime >= 0 && _stopTime < 0)
            _stopTime = Now;
    }

    public void Completed() => Done(true);

    public virtual void Update()
    {
        IsNew = false;
        if (operation is not null)
        {
            if (operation.IsDone && !IsComplete)
                Done(true);
            progress = operation.Progress;
        }
        if (!IsActive || IsComplete)
            return;
        if (Elapsed > LOAD_TIME_LOG_LIMIT && _warningTime <= 0f)
        {
            GameDebug.Warning(LogGroup.AssetManager, "Loading {0} - Elapsed: {1}s", this, Elapsed.ToString("0.00", CultureInfo.InvariantCulture));
            _warningTime = 0.5f;
        }
        _warningTime -= EngineRuntime.Current.Clock.DeltaTime;
    }

    /// <summary>Calls the completion callbacks with the outcome.</summary>
    public abstract void CallBack();

    public override string ToString()
    {
        var state = !IsActive ? "(Waiting)" : HasFailed ? "(Failed)" : ((int)(progress * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        return $"{state} {base.ToString()}";
    }
}
