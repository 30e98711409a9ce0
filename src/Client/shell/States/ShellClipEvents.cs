using CardClient.Engine;

namespace CardClient.Shell;

/// <summary>
/// The animation clips' marked points as the shell's views hear them: the board-event bus, which lives
/// above the shell, forwards its animation events here (the program wires it at start-up).
/// </summary>
public static class ShellClipEvents
{
    public const string ClipComplete = "ClipComplete";

    private static readonly RunScoped<SafeEvent<Node?, string>> clipEvent = new(() => new());

    /// <summary>The node that raised the event, and the event's name.</summary>
    public static SafeEvent<Node?, string> OnClipEvent => clipEvent.Value;

    public static void Raise(Node? target, string eventName) => OnClipEvent.Fire(target, eventName);
}
