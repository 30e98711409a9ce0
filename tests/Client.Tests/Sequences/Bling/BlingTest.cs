using System.Numerics;
using CardClient.Engine;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Fx.Audio;
using CardClient.Tests.Support;

namespace CardClient.Tests.Sequences.Bling;

/// <summary>
/// Base of the bling tests: bling assets and effect templates written to a resource folder of the test's
/// own and read as the start-up reads them, frames of 1/8 s (so every time the tests name is exact), the
/// shell's order of steps for the bus, the timers, the effects and the bling player, and a journal of what
/// the bling reports, timed from the test's start.
/// </summary>
public abstract class BlingTest : AudioTest
{
    protected const float Frame = 0.125f;

    private readonly BlingFolder _folder = new();
    private readonly List<string> _events = new();
    private readonly float _start;

    protected BlingTest()
    {
        Host.FrameTime = Frame;
        new Node("shell", Host.World.ActiveScene).AddComponent<BlingStepper>();
        Host.Step();
        _start = Host.Clock.Time;
        // The bus delivers a record in its next drain, one frame after the entry posted it.
        EventManager.Instance.AddListener(BaseEvent.Type.BlingEvent, e =>
        {
            if (e is BlingEventEvent posted)
                _events.Add($"{posted.Name}@{Now - Frame:0.###}:{posted.Target?.Name ?? "-"}");
        });
    }

    protected static BlingManager Player => BlingManager.Instance;

    /// <summary>Seconds since the test began.</summary>
    protected float Now => Host.Clock.Time - _start;

    /// <summary>What the bling did, in order: "start 1@0", "end 1@2", "Hit@0.5:target" (a board event, with its target).</summary>
    protected List<string> Journal { get; } = new();

    /// <summary>The board events posted by entries, as in <see cref="Journal"/>.</summary>
    protected IReadOnlyList<string> Posted => _events;

    protected Scene Scene => Host.World.ActiveScene;

    /// <summary>Writes bling assets (name, JSON) into "BlingData" and has the player read the folder.</summary>
    protected void Load(params (string Name, string Json)[] assets) => _folder.Load(assets);

    protected void Template(string name, string json) => _folder.Template(name, json);

    protected void ParticleTemplate(string name, float seconds, bool looping = false) => _folder.ParticleTemplate(name, seconds, looping);

    protected OnStartAndEnd Callbacks() => new(this);

    protected Node Place(string name, Vector3 position, Node? parent = null)
    {
        var node = new Node(name);
        node.Transform.LocalPosition = position;
        if (parent is null)
            Scene.AddRoot(node);
        else
            node.SetParent(parent);
        return node;
    }

    /// <summary>Steps until the condition holds, failing after <paramref name="seconds"/>.</summary>
    protected void RunUntil(Func<bool> condition, float seconds = 10f) =>
        Assert.True(Host.RunUntil(condition, (int)(seconds / Frame) + 1), "the condition did not come within " + seconds + " s");

    protected void RunFor(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Frame));

    /// <summary>The effect objects running in the effects manager, by node name.</summary>
    protected IEnumerable<FXInstance> Effects => FXManager.Instance.Effects;

    public override void Dispose()
    {
        base.Dispose();
        _folder.Dispose();
    }

    /// <summary>Start and end callbacks that write to the journal with the time.</summary>
    protected sealed class OnStartAndEnd(BlingTest test)
    {
        public BlingManager.OnBlingStartDelegate Start => (id, _, _) => test.Journal.Add($"start {id}@{test.Now:0.###}");

        public BlingManager.OnBlingEndDelegate End => (id, _, _) => test.Journal.Add($"end {id}@{test.Now:0.###}");
    }
}

/// <summary>A resource folder of bling assets and the effect templates they name.</summary>
public sealed class BlingFolder : IDisposable
{
    private readonly TempResources _resources = new();

    /// <summary>Writes bling assets (name, JSON) into "BlingData" and has the player read the folder.</summary>
    public void Load(params (string Name, string Json)[] assets)
    {
        foreach (var (name, json) in assets)
            _resources.Write($"BlingData/{name}.json", json);
        BlingManager.Instance.Load(_resources.Folder);
    }

    /// <summary>Writes an effect template that bling entries name as "BlingFX/{name}".</summary>
    public void Template(string name, string json) => _resources.Write($"BlingFX/{name}.template", json);

    /// <summary>A template whose particles live <paramref name="seconds"/> (one burst), or loop.</summary>
    public void ParticleTemplate(string name, float seconds, bool looping = false) => Template(name, $$"""
        {
          "name": "{{name}}",
          "components": [
            { "type": "CardClient.Engine.Particles.ParticleSystem", "fields": {
              "Duration": 0.1, "Looping": {{(looping ? "true" : "false")}}, "RateOverTime": {{(looping ? 10 : 0)}},
              "StartLifetime": { "Min": {{seconds}}, "Max": {{seconds}} }, "Bursts": [ { "Time": 0, "Count": 2 } ] } }
          ]
        }
        """);

    public void Dispose() => _resources.Dispose();
}

/// <summary>The shell's steps the bling needs, in the shell's order.</summary>
public sealed class BlingStepper : Component
{
    protected override void Tick()
    {
        CameraManager.Instance.Update(World!);
        EventManager.Instance.Update();
        TimerManager.Instance.Update();
        FXManager.Instance.Update();
        BlingManager.Instance.Update();
    }
}
