using System.Globalization;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Shell;

namespace CardClient.Sequences;

// Every step that waits on something outside the sequence (a clip's end, a cinematic, an asset, a camera
// clip, a bling) waits under a bound. When the bound runs out the sequence logs what never came and goes
// on as if it had, so a missing clip event, trigger or asset cannot hold the board.
public abstract partial class Sequence
{
    /// <summary>Seconds a sequence waits for one awaited step before it goes on without it.</summary>
    public const float WAIT_LIMIT = 4f;

    private readonly WaitBound awaited = new();

    /// <summary>What the sequence waits for now; none when it waits for nothing from outside.</summary>
    public string? Awaiting => awaited.Awaiting;

    /// <summary>Starts (or restarts) the bound on the step the sequence now waits for.</summary>
    protected void Await(string what, float seconds = WAIT_LIMIT) => awaited.Start(what, seconds);

    /// <summary>The awaited step came.</summary>
    protected void EndAwait() => awaited.End();

    /// <summary>The awaited step never came within its bound; the default gives the sequence up as complete.</summary>
    protected virtual void OnAwaitExpired(string what) => IsComplete = true;

    /// <summary>For a parent that plays the sequence itself: gives it up as complete (its end still cleans it up).</summary>
    internal void ForceComplete() => IsComplete = true;

    /// <summary>Counts the bound down with the frame time; called by <see cref="Update"/>.</summary>
    private void StepAwait()
    {
        if (IsComplete || awaited.Awaiting is not { } what || !awaited.RunsOut(DeltaTime))
            return;
        GameDebug.Warning(LogGroup.Sequence, "Sequence {0} waited {1}s for {2}: going on without it",
            this, awaited.Limit.ToString("0.##", CultureInfo.InvariantCulture), what);
        OnAwaitExpired(what);
    }

    /// <summary>
    /// A cinematic's template as the asset pipeline hands it over: the template itself, or its inert root
    /// node (the pipeline's form for a template); anything else is none.
    /// </summary>
    protected static Template? AsBlueprint(object? asset) => asset switch
    {
        Template template => template,
        Node { Scene: null } root => new Template(root.Name, root),
        _ => null,
    };
}
