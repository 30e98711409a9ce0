using System.Numerics;

namespace CardClient.Engine.Input;

public enum Key
{
    None = 0,
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
}

/// <summary>The state of pointer and keys for the current frame, as the host polled it.</summary>
public interface IInputSource
{
    Vector2 PointerPosition { get; }
    bool PointerHeld { get; }
    bool PointerPressedThisFrame { get; }
    bool PointerReleasedThisFrame { get; }
    float ScrollDelta { get; }
    bool KeyHeld(Key key);
    bool KeyPressedThisFrame(Key key);

    /// <summary>Characters typed this frame.</summary>
    string TypedText { get; }

    /// <summary>Called by the host at the start of each frame.</summary>
    void BeginFrame();
}

/// <summary>Input that tests inject: pointer moves, presses, releases, keys and text, taking effect at the next frame.</summary>
public sealed class InjectedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly Queue<Action> _pending = new();
    private bool _pressedPointer;
    private bool _releasedPointer;
    private string _typed = string.Empty;
    private float _scroll;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame => _pressedPointer;
    public bool PointerReleasedThisFrame => _releasedPointer;
    public float ScrollDelta => _scroll;
    public string TypedText => _typed;
    public bool KeyHeld(Key key) => _held.Contains(key);
    public bool KeyPressedThisFrame(Key key) => _pressed.Contains(key);

    /// <summary>Each call below becomes one frame's input; queued calls apply one per frame in order.</summary>
    public void MovePointer(Vector2 position) => _pending.Enqueue(() => PointerPosition = position);

    public void PressPointer(Vector2 position) => _pending.Enqueue(() =>
    {
        PointerPosition = position;
        PointerHeld = true;
        _pressedPointer = true;
    });

    public void ReleasePointer(Vector2 position) => _pending.Enqueue(() =>
    {
        PointerPosition = position;
        PointerHeld = false;
        _releasedPointer = true;
    });

    public void PressKey(Key key) => _pending.Enqueue(() =>
    {
        _held.Add(key);
        _pressed.Add(key);
    });

    public void ReleaseKey(Key key) => _pending.Enqueue(() => _held.Remove(key));

    public void Type(string text) => _pending.Enqueue(() => _typed = text);

    public void Scroll(float delta) => _pending.Enqueue(() => _scroll = delta);

    public int PendingFrames => _pending.Count;

    public void BeginFrame()
    {
        _pressedPointer = false;
        _releasedPointer = false;
        _pressed.Clear();
        _typed = string.Empty;
        _scroll = 0f;
        if (_pending.Count > 0)
            _pending.Dequeue()();
    }
}
