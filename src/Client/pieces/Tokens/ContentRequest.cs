using CardClient.Shell;

namespace CardClient.Pieces;

/// <summary>
/// One asset asked for by name through the client's content (<see cref="UIServices.Content"/>), and what
/// is owed back for it: while the answer is pending, a release withdraws the request, so that a late
/// answer never reaches an owner that has moved on to another card; once an asset has arrived, a release
/// gives its reference back; an answer of nothing holds nothing. A new load releases the previous one.
/// </summary>
internal sealed class ContentRequest
{
    private enum State
    {
        None,
        Pending,
        Held,
        Answered,
    }

    private readonly Action<object?> _answer;
    private readonly Action<object?> _arrived;
    private State _state;

    /// <param name="arrived">Called with the answer (the asset, or null when there is none).</param>
    public ContentRequest(Action<object?> arrived)
    {
        _arrived = arrived;
        _answer = OnAnswer;
    }

    /// <summary>The name asked for last; none before the first load and after a release.</summary>
    public string? Name { get; private set; }

    public bool IsPending => _state == State.Pending;

    public void Load(string name)
    {
        Release();
        Name = name;
        _state = State.Pending;
        UIServices.Content.LoadAsset(name, _answer);
    }

    public void Release()
    {
        if (Name is { } name && _state is State.Pending or State.Held)
            UIServices.Content.UnloadAsset(name, _answer);
        _state = State.None;
        Name = null;
    }

    private void OnAnswer(object? asset)
    {
        if (_state != State.Pending)
            return;
        _state = asset is null ? State.Answered : State.Held;
        _arrived(asset);
    }
}
