/*
 * Checks how FXManager registers, moves, ends and removes effects. A test creates an FXInstance,
 * or lets an AddFX overload create one from a template, then advances time through Frame, which
 * steps the engine and after it the manager. OnDone collects the ids of completed effects in
 * _completed, and FramesUntilDone watches that list. An effect ends on the first step that begins
 * with its lifetime already past the limit, so the expected frame counts are one higher than a
 * plain division suggests.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Particles;
using CardClient.Fx;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx;

public sealed class FXManagerTests : ClientTest
{
    private readonly List<uint> _completed = new();

    public FXManagerTests()
    {
        Host.FrameTime = 0.125f;
    }

    /// <summary>
    /// Looks the instance up on each use instead of storing it. Effect ids are expected to start
    /// from 1, so the tests depend on a manager that has not counted earlier effects.
    /// </summary>
    private static FXManager Manager => FXManager.Instance;

    private void OnDone(uint id) => _completed.Add(id);

    /// <summary>One engine frame, then the manager's step (the shell's slot for it is not there yet).</summary>
    private void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            // The engine goes first, so particles and destroyed nodes are up to date when the
            // manager decides which effects have ended.
            Host.Step();
            Manager.Update();
        }
    }

    /// <summary>
    /// Returns how many frames passed from this call until the effect completed, or -1 if it did
    /// not within max. It only works for effects registered with a callback that fills _completed,
    /// such as OnDone.
    /// </summary>
    private int FramesUntilDone(uint id, int max = 200)
    {
        for (var i = 1; i <= max; i++)
        {
            Frame();
            if (_completed.Contains(id))
                return i;
        }
        return -1;
    }

    [Fact]
    public void A_life_span_ends_the_effect_on_the_first_step_past_it_with_one_callback_while_the_node_still_exists()
    {
        var fx = FXInstance.Create(EffectTemplates.Empty(), "t")!;
        fx.SetLifespan(2f);
        var node = fx.FX;
        var seenInCallback = new List<(FXInstance? Found, bool NodeAlive)>();
        var id = Manager.AddFX(fx, done =>
        {
            // Records what a callback can see: the effect has already left the manager, so FindFX
            // gives null, but its node is not destroyed until the callback has returned.
            seenInCallback.Add((Manager.FindFX(done), node.Alive()));
            _completed.Add(done);
        });

        var steps = 0;
        while (_completed.Count == 0 && steps < 20)
        {
            Manager.Update(0.5f);
            steps++;
        }
        // Two more steps after the end show that the callback does not come a second time.
        Manager.Update(0.5f);
        Manager.Update(0.5f);

        // Steps of 0.5 s begin at 0, 0.5, 1, 1.5, 2 and 2.5. Only the sixth begins past the span
        // of 2; exactly 2 is not enough.
        Assert.Equal(6, steps);
        Assert.Equal(new[] { id }, _completed);
        Assert.Equal(new[] { ((FXInstance?)null, true) }, seenInCallback);
        Assert.False(node.Alive());
        Assert.Empty(Manager.Effects);
    }

    [Fact]
    public void An_effect_played_in_place_is_shown_restarted_and_only_hidden_when_it_ends()
    {
        var node = EffectTemplates.Particles(looping: false, lifetime: 0.25f).Instantiate(Host.World);
        var system = node.GetComponent<ParticleSystem>()!;
        // Lets the burst play out: six frames are 0.75 s, longer than its particles' 0.25 s. The
        // node is then hidden, so Play has to both show it and restart it.
        Frame(6);
        Assert.False(system.IsAlive);
        node.SetActive(false);

        var fx = FXInstance.Play(node, "tile")!;
        Assert.True(node.ActiveSelf);
        Assert.True(system.IsAlive);
        var id = Manager.AddFX(fx, OnDone);

        Assert.True(FramesUntilDone(id) > 0);
        // The node was handed in and not created by the manager, so ending the effect hides it and
        // leaves it usable for another play.
        Assert.True(node.Alive());
        Assert.False(node.ActiveSelf);
        Assert.Null(FXInstance.Play(null, "tile"));
    }

    /// <summary>
    /// The first string is both the label and the key that the test's switch matches, so a renamed
    /// case must be renamed there too or it falls through to the last arm. A looping system keeps a
    /// life span from ending the effect, while complete controls end it despite the loop. With
    /// unfinished controls the effect counts as one that will complete, although it does not do so
    /// here.
    /// </summary>
    public static TheoryData<string, bool, bool> ExpiryCases => new()
    {
        // case, expires within a few seconds, WillComplete
        { "controls all complete, a looping system and a life span", true, true },
        { "a looping system and a life span", false, false },
        { "a curve ending at 1.5 s and a life span of 5 s", true, true },
        { "particles that stop", true, true },
        { "nothing that can end it", false, false },
        { "controls not complete", false, true },
    };

    [Theory]
    [MemberData(nameof(ExpiryCases))]
    public void Expiry_follows_controls_then_particles_then_the_curve_then_the_life_span(string name, bool expires, bool willComplete)
    {
        var fx = name switch
        {
            "controls all complete, a looping system and a life span" => Controlled(done: true, lifespan: 0.25f),
            "a looping system and a life span" => Lifespan(FXInstance.Create(EffectTemplates.Particles(looping: true), null)!, 1f),
            "a curve ending at 1.5 s and a life span of 5 s" => Curved(5f),
            "particles that stop" => FXInstance.Create(EffectTemplates.Particles(looping: false), null)!,
            "nothing that can end it" => FXInstance.Create(EffectTemplates.Empty(), null)!,
            _ => Controlled(done: false, lifespan: 0.25f),
        };
        var id = Manager.AddFX(fx, OnDone);
        Assert.Equal(willComplete, Manager.WillComplete(id));

        // Sixty frames are 7.5 s, longer than any curve or life span used here, so reaching the
        // limit means the effect does not end.
        var frames = FramesUntilDone(id, max: 60);

        Assert.Equal(expires, frames > 0);
        if (expires)
            Assert.Equal(new[] { id }, _completed);
        // The life span of 5 s would end the effect only around frame 42, so this count proves
        // that the curve decides.
        if (name.StartsWith("a curve", StringComparison.Ordinal))
            Assert.Equal(14, frames); // the first step that starts past 1.5 s: lifetime 1.625 > 1.5
    }

    private static FXInstance Lifespan(FXInstance fx, float seconds)
    {
        fx.SetLifespan(seconds);
        return fx;
    }

    private static FXInstance Controlled(bool done, float lifespan)
    {
        var fx = Lifespan(FXInstance.Create(EffectTemplates.WithControl(looping: true), null)!, lifespan);
        ((SetControl)fx.Controls[0]).Done = done;
        return fx;
    }

    private static FXInstance Curved(float lifespan)
    {
        var fx = Lifespan(FXInstance.Create(EffectTemplates.Empty(), null)!, lifespan);
        fx.SetTargetPositions(Vector3.Zero, Vector3.UnitX, EffectTemplates.Ease(1.5f));
        return fx;
    }

    [Fact]
    public void Effects_ending_together_call_back_in_registration_order_after_both_have_left_the_list()
    {
        // The first callback captures this variable, not its value, so by the time it runs it sees
        // the id assigned below.
        uint second = 0;
        var seen = new List<string>();
        var first = Manager.AddFX(Lifespan(FXInstance.Create(EffectTemplates.Empty(), null)!, 0.2f), id =>
        {
            seen.Add($"first, second found: {Manager.FindFX(second) is not null}");
        });
        second = Manager.AddFX(Lifespan(FXInstance.Create(EffectTemplates.Empty(), null)!, 0.2f), _ => seen.Add("second"));

        // With a span of 0.2 s both effects end on the third step, which begins at 0.25 s. Both
        // leave the list before either callback runs, so the first callback can no longer find the
        // second effect.
        Frame(3);

        Assert.True(second > first);
        Assert.Equal(new[] { "first, second found: False", "second" }, seen);
    }

    [Fact]
    public void Removing_destroys_without_a_callback_and_removing_by_tag_takes_exactly_that_tag()
    {
        var a = FXInstance.Create(EffectTemplates.Empty(), "a")!;
        var b = FXInstance.Create(EffectTemplates.Empty(), "b")!;
        var none = FXInstance.Create(EffectTemplates.Empty(), null)!;
        var a2 = FXInstance.Create(EffectTemplates.Empty(), "a")!;
        foreach (var fx in new[] { a, b, none, a2 })
            Manager.AddFX(Lifespan(fx, 0.2f), OnDone);

        Manager.RemoveAllFX("a");
        Assert.Equal(new[] { b, none }, Manager.Effects);
        Assert.False(a.FX.Alive());
        Assert.False(a2.FX.Alive());

        Manager.RemoveFX(b.Id);
        // Id 0 and an unknown id are ignored without an error and leave the list as it was.
        Manager.RemoveFX(0);
        Manager.RemoveFX(9999);
        Assert.Equal(new[] { none }, Manager.Effects);
        Assert.False(b.FX.Alive());

        // A null tag takes the effect registered without one. The four frames after it run past
        // the 0.2 s span, so a removed effect that was still being timed would show up in
        // _completed.
        Manager.RemoveAllFX(null);
        Frame(4);
        Assert.Empty(Manager.Effects);
        Assert.Empty(_completed);
    }

    [Fact]
    public void Ids_count_from_one_over_every_effect_created_and_registering_nothing_gives_zero()
    {
        var first = FXInstance.Create(EffectTemplates.Empty(), null)!;
        // Created but not registered, this effect still uses up id 2, so the next one gets 3.
        FXInstance.Create(EffectTemplates.Empty(), null);
        var third = FXInstance.Create(EffectTemplates.Empty(), null)!;

        Assert.Equal(1u, first.Id);
        Assert.Equal(3u, Manager.AddFX(third, null));
        Assert.Equal(0u, Manager.AddFX(null, OnDone));
        Assert.False(Manager.WillComplete(0));
        Assert.True(Manager.IsFXInstance(3, third.FX));
        Assert.False(Manager.IsFXInstance(3, first.FX));
        // The first effect does have id 1, but it was never registered, so the manager does not
        // recognise it.
        Assert.False(Manager.IsFXInstance(1, first.FX));
    }

    [Fact]
    public void An_effect_on_a_parent_keeps_its_template_placement_as_an_offset_in_the_parents_frame()
    {
        var parent = Host.World.ActiveScene.CreateNode("Parent");
        parent.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        // The quarter turn about Z carries the template's offset (0, 1, 0) to (-1, 0, 0), so the
        // effect starts at (5 - 1, 0, 0) = (4, 0, 0), before any step.
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        var id = Manager.AddFX(EffectTemplates.Empty(at: new Vector3(0f, 1f, 0f)), 10f, parent, "follow", OnDone);
        var node = Manager.FindFX(id)!.FX;
        AssertNear(new Vector3(4f, 0f, 0f), node.Transform.Position);

        parent.Transform.LocalPosition = new Vector3(5f, 2f, 3f);
        Frame();
        AssertNear(new Vector3(4f, 2f, 3f), node.Transform.Position);
        // Compares the rotations by what they do to the X axis, since a quaternion and its
        // negative describe the same turn.
        AssertNear(Vector3.Transform(Vector3.UnitX, parent.Transform.Rotation), Vector3.Transform(Vector3.UnitX, node.Transform.Rotation));
    }

    [Fact]
    public void An_effect_between_two_objects_travels_along_its_curve_and_ends_with_it()
    {
        var start = Host.World.ActiveScene.CreateNode("Start");
        var end = Host.World.ActiveScene.CreateNode("End");
        end.Transform.LocalPosition = new Vector3(8f, 0f, 4f);

        var id = Manager.AddFX(EffectTemplates.Empty(), start, end, EffectTemplates.Ease(1f), "travel", OnDone);
        var node = Manager.FindFX(id)!.FX;
        // Four frames are 0.5 s, half of the 1 s curve, so the effect is halfway between the two
        // objects.
        Frame(4);
        AssertNear(new Vector3(4f, 0f, 2f), node.Transform.Position);

        // Moving the end object in flight must move the destination: positions are read again
        // during the travel, not fixed at the start.
        end.Transform.LocalPosition = new Vector3(8f, 4f, 4f);
        Frame(4);
        AssertNear(new Vector3(8f, 4f, 4f), node.Transform.Position);

        Frame(3);
        Assert.Equal(new[] { id }, _completed);
        Assert.False(node.Alive());
    }

    [Fact]
    public void An_effect_between_two_points_moves_by_its_curve()
    {
        var id = Manager.AddFX(EffectTemplates.Empty(), 5f, new Vector3(0f, 0f, 0f), new Vector3(0f, 10f, 0f), EffectTemplates.Ease(2f), null, OnDone);
        var node = Manager.FindFX(id)!.FX;

        Frame(4);
        // 0.5 s of a 2 s curve gives 0.25, and 0.25 × 10 = 2.5. The effect ends on step 18, the
        // first to begin past 2 s (17 × 0.125 = 2.125), well before its 5 s duration.
        AssertNear(new Vector3(0f, 2.5f, 0f), node.Transform.Position);
        Assert.Equal(18, 4 + FramesUntilDone(id));
    }

    [Theory]
    [InlineData("parent")]
    [InlineData("start")]
    [InlineData("end")]
    [InlineData("effect node")]
    public void An_effect_whose_node_or_object_is_destroyed_ends_on_the_next_step_with_one_callback(string destroyed)
    {
        var a = Host.World.ActiveScene.CreateNode("A");
        var b = Host.World.ActiveScene.CreateNode("B");
        // Looping particles and, in the other cases, a 100 s curve keep the effect from ending by
        // itself, which WillComplete confirms. Only the destruction can cause the callback.
        var looping = EffectTemplates.Particles(looping: true);
        var id = destroyed == "parent"
            ? Manager.AddFX(looping, a, "follow", OnDone)
            : Manager.AddFX(looping, a, b, EffectTemplates.Ease(100f), "travel", OnDone);
        var node = Manager.FindFX(id)!.FX;
        Assert.False(Manager.WillComplete(id));
        Frame(3);
        Assert.Empty(_completed);

        // Both "parent" and "start" fall to the last arm, because node a plays either role
        // depending on how the effect was registered.
        Host.World.Destroy(destroyed switch { "end" => b, "effect node" => node, _ => a });
        Frame(3);

        Assert.Equal(new[] { id }, _completed);
        Assert.False(node.Alive());
        Assert.Empty(Manager.Effects);
    }

    [Fact]
    public void Refusals_give_zero_and_leave_no_node_behind()
    {
        var template = EffectTemplates.Empty("FX_Refused");
        var a = Host.World.ActiveScene.CreateNode("A");
        Node? gone = Host.World.ActiveScene.CreateNode("Gone");
        // The reference stays non-null after this, so the manager has to recognise a destroyed
        // node as well as a null one.
        Host.World.Destroy(gone);

        // The refusals cover a destroyed, null or missing target, a zero or negative duration, a
        // missing curve and a missing template.
        Assert.Equal(0u, Manager.AddFX(template, 1f, gone, "t", OnDone));
        Assert.Equal(0u, Manager.AddFX(template, null, "t", OnDone));
        Assert.Equal(0u, Manager.AddFX(template, 1f, a, null, EffectTemplates.Ease(1f), "t", OnDone));
        Assert.Equal(0u, Manager.AddFX(template, 0f, a, "t", OnDone));
        Assert.Equal(0u, Manager.AddFX(template, -1f, Vector3.Zero, "t", OnDone));
        Assert.Equal(0u, Manager.AddFX(template, 1f, Vector3.Zero, Vector3.One, null, "t", OnDone));
        Assert.Equal(0u, Manager.AddFX(template, a, a, null, "t", OnDone));
        Assert.Equal(0u, Manager.AddFX(template, Vector3.Zero, Vector3.One, null, "t", OnDone));
        Assert.Equal(0u, Manager.AddFX(null, Vector3.Zero, "t", OnDone));

        // Instances carry the template's name with (Clone) added. Searching inactive nodes too
        // shows that a refused call leaves not even a hidden copy.
        Assert.Null(Host.World.Find("FX_Refused(Clone)", includeInactive: true));
        Assert.True(Logs.Has(LogLevel.Error, "Invalid Target (Gone (destroyed)) for FX FX_Refused, t"));
        Assert.True(Logs.Has(LogLevel.Error, "Invalid Start (A) or End () for FX FX_Refused, t"));
        Assert.True(Logs.Has(LogLevel.Error, "The FX template is missing"));
        Assert.Empty(Manager.Effects);
    }

    [Fact]
    public void Turning_an_effect_turns_its_node_and_the_start_rotation_of_its_particles_by_the_yaw()
    {
        var fx = FXInstance.Create(EffectTemplates.Particles(looping: true), null)!;
        var system = fx.ParticleSystems[0];

        // A half turn about Y is a yaw of π. It has to be added to both ends of the particles'
        // start rotation range, besides turning the node so that +Z points to -Z.
        fx.SetRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));

        Assert.Equal(MathF.PI, system.StartRotation.Min, 4);
        Assert.Equal(MathF.PI, system.StartRotation.Max, 4);
        AssertNear(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, fx.FX.Transform.Rotation));
    }

    [Fact]
    public void Settings_reach_every_control_and_a_callback_may_register_another_effect()
    {
        var fx = FXInstance.Create(EffectTemplates.WithControl(looping: false), null)!;
        var config = new BlingConfig { ["number"] = 3 };
        fx.SetConfig(config);
        Assert.Same(config, ((SetControl)fx.Controls[0]).Config);

        uint chained = 0;
        // The callback registers a new effect while the manager is still handling the end of this
        // one, so the list must tolerate being added to at that point.
        Manager.AddFX(Lifespan(FXInstance.Create(EffectTemplates.Empty(), null)!, 0.1f), _ =>
            chained = Manager.AddFX(EffectTemplates.Empty(), 0.1f, Vector3.Zero, "chained", OnDone));
        Frame(2);
        Assert.NotEqual(0u, chained);
        // The outer effect has its own callback, so nothing is recorded yet. The chained one, with
        // a span of 0.1 s, needs two steps of its own: the first begins at 0, the second at 0.125.
        Assert.Empty(_completed);
        Frame(2);
        Assert.Equal(new[] { chained }, _completed);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_callbacks_still_run()
    {
        // Both effects end in the same step and this one was registered first, so its exception
        // comes before the second callback has run.
        Manager.AddFX(Lifespan(FXInstance.Create(EffectTemplates.Empty(), null)!, 0.1f), _ => throw new InvalidOperationException("boom"));
        var second = Manager.AddFX(Lifespan(FXInstance.Create(EffectTemplates.Empty(), null)!, 0.1f), OnDone);

        Frame(2);

        Assert.Equal(new[] { second }, _completed);
        Assert.True(Logs.Has(LogLevel.Error, "completion callback failed"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Allows a small distance because positions pass through rotations and summed frame times,
        // which do not give exact values.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");
    }
}
