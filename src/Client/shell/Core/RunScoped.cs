namespace CardClient.Shell;

/// <summary>
/// A process-wide value of the client that every new run of the client (every test) starts afresh,
/// made again on first use after the reset.
/// </summary>
internal sealed class RunScoped<T>(Func<T> make)
{
    private T? _value;
    private bool _has;

    public T Value
    {
        get
        {
            if (!_has)
                Value = make();
            return _value!;
        }
        set
        {
            if (!_has)
                SingletonRegistry.Track(() =>
                {
                    _has = false;
                    _value = default;
                });
            _has = true;
            _value = value;
        }
    }
}
