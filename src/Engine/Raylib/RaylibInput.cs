/*
 * Pointer and key queries go straight to raylib when called, while typed text is a snapshot.
 * BeginFrame takes that snapshot by emptying raylib's character queue, so it must run before
 * TypedText is read in a frame. Running it again before new characters arrive leaves TypedText
 * empty.
 */
using System.Numerics;
using System.Text;
using CardClient.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CardClient.Engine.Raylib;

/// <summary>Pointer (mouse) and keyboard of the open window.</summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// A key without an entry here reads as neither held nor pressed, since both lookups then
    /// return false.
    /// </summary>
    private static readonly Dictionary<Key, KeyboardKey> Keys = new()
    {
        [Key.Escape] = KeyboardKey.Escape,
        [Key.Enter] = KeyboardKey.Enter,
        [Key.Backspace] = KeyboardKey.Backspace,
        [Key.Delete] = KeyboardKey.Delete,
        [Key.Tab] = KeyboardKey.Tab,
        [Key.Space] = KeyboardKey.Space,
        [Key.Left] = KeyboardKey.Left,
        [Key.Right] = KeyboardKey.Right,
        [Key.Up] = KeyboardKey.Up,
        [Key.Down] = KeyboardKey.Down,
        [Key.Home] = KeyboardKey.Home,
        [Key.End] = KeyboardKey.End,
        [Key.F1] = KeyboardKey.F1,
        [Key.F2] = KeyboardKey.F2,
        [Key.F3] = KeyboardKey.F3,
        [Key.F4] = KeyboardKey.F4,
        [Key.F5] = KeyboardKey.F5,
        [Key.F6] = KeyboardKey.F6,
        [Key.F7] = KeyboardKey.F7,
        [Key.F8] = KeyboardKey.F8,
        [Key.F9] = KeyboardKey.F9,
        [Key.F10] = KeyboardKey.F10,
        [Key.F11] = KeyboardKey.F11,
        [Key.F12] = KeyboardKey.F12,
    };

    private string _typed = string.Empty;

    public Vector2 PointerPosition => RL.GetMousePosition();
    public bool PointerHeld => RL.IsMouseButtonDown(MouseButton.Left);
    public bool PointerPressedThisFrame => RL.IsMouseButtonPressed(MouseButton.Left);
    public bool PointerReleasedThisFrame => RL.IsMouseButtonReleased(MouseButton.Left);
    public float ScrollDelta => RL.GetMouseWheelMove();
    public string TypedText => _typed;
    public bool KeyHeld(Key key) => Keys.TryGetValue(key, out var k) && RL.IsKeyDown(k);
    public bool KeyPressedThisFrame(Key key) => Keys.TryGetValue(key, out var k) && RL.IsKeyPressed(k);

    public void BeginFrame()
    {
        var sb = new StringBuilder();
        // Each call takes one code point off the queue and gives 0 once it is empty, which ends
        // the loop. A code point above U+FFFF becomes two chars: 0x1F600 adds 2 to the text's
        // length.
        for (var c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
            sb.Append(char.ConvertFromUtf32(c));
        _typed = sb.ToString();
    }
}
