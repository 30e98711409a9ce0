/*
 * Drives the components that animation clips call by name (particle bursts, node toggles,
 * controller triggers, effect instancing, self-removal) and the state swapper, checking what they
 * do to nodes and emitters. Nodes come from Place, clips and controllers from the shared test
 * assets, and time moves only when a test steps the host. Some tests let a playing clip raise the
 * events, while others call the handler directly with a hand-made AnimationEvent. Most also pass a
 * path or index that matches nothing, which has to leave the rest untouched.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Content;
using CardClient.Fx;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx;

public sealed class AnimationEventComponentTests : ClientTest
{
    private readonly FxTestAssets _assets = new();

    /// <summary>
    /// A quarter of a second is exact in binary, so frame counts turn into times without rounding:
    /// four frames are exactly 1 s. The life-span checks below count on this to tell one frame from
    /// the next.
    /// </summary>
    public AnimationEventComponentTests() => Host.FrameTime = 0.25f;

    /// <summary>
    /// Without a parent the node becomes a root of the active scene; with one it is made outside
    /// any scene and enters through SetParent. Arguments are evaluated first, so in Place("Sparks",
    /// Place("Body", root)) the inner node exists before its child.
    /// </summary>
    private Node Place(string name, Node? parent = null)
    {
        var node = parent is null ? new Node(name, Host.World.ActiveScene) : new Node(name);
        node.SetParent(parent);
        return node;
    }

    [Fact]
    public void Particle_events_from_a_clip_reach_the_particle_system_named_by_their_text()
    {
        var root = Place("effect");
        var sparks = Place("Sparks", Place("Body", root)).AddComponent<FakeEmitter>();
        root.AddComponent<ParticleEvent>();
        // The text is a path relative to the node that holds ParticleEvent, so the root's own name
        // is not part of it. The third event names a node that does not exist and must neither
        // throw nor add a burst.
        _assets.Play(root, """
            { "length": 1, "events": [
              { "time": 0.25, "function": "ParticleBurstEmit", "text": "Body/Sparks", "int": 30 },
              { "time": 0.5, "function": "ParticleSetEmissionRate", "text": "Body/Sparks", "float": 12.5 },
              { "time": 0.5, "function": "ParticleBurstEmit", "text": "Body/Nothing", "int": 5 } ] }
            """);
        // Two frames of 0.25 s bring the clip to 0.5 s, just enough for the events at 0.25 and at
        // 0.5 to fire.
        Host.RunFrames(2);
        Assert.Equal(new[] { 30 }, sparks.Bursts);
        Assert.Equal(12.5f, sparks.EmissionRate);
    }

    [Fact]
    public void Toggling_a_path_twice_restores_it_and_a_missing_path_changes_nothing()
    {
        var root = Place("root");
        var lamp = Place("Lamp", Place("Arm", root));
        var events = root.AddComponent<ObjectEvent>();
        events.ToggleObject("Arm/Lamp");
        Assert.False(lamp.ActiveSelf);
        events.ToggleObject("Arm/Lamp");
        Assert.True(lamp.ActiveSelf);
        events.ToggleObject("Arm/Nope");
        // An empty path must not be taken for the root itself, which the next assertion would show
        // as an inactive root.
        events.ToggleObject("");
        Assert.True(root.ActiveSelf);
        events.DeactivateSelfObj();
        Assert.False(root.ActiveSelf);
    }

    [Fact]
    public void Burst_emitters_are_picked_by_index_and_a_number_is_cut_to_whole_particles()
    {
        var a = Place("a");
        var b = Place("b");
        var emitter = Place("fx").AddComponent<FXS_BurstEmitParticle>();
        emitter.ParticleSystems = new[] { a, b };
        var fake = b.AddComponent<FakeEmitter>();
        // The int parameter picks the entry and the float gives the count: index 1 is b, and 2.9
        // is cut to 2, not rounded to 3. The next call uses index 2, one past the end of the two
        // entries, so its 5 particles must not appear.
        emitter.burst(new AnimationEvent(0, "burst", floatParameter: 2.9f, intParameter: 1));
        emitter.burst(new AnimationEvent(0, "burst", floatParameter: 5f, intParameter: 2));
        emitter.SetRate(new AnimationEvent(0, "SetRate", floatParameter: 4f, intParameter: 1));
        // Index 0 switches node a off. The call after it passes -1, which matches no entry, so a
        // must still be inactive at the end.
        emitter.DisableParticles(new AnimationEvent(0, "DisableParticles", intParameter: 0));
        emitter.EnableParticles(new AnimationEvent(0, "EnableParticles", intParameter: -1));
        Assert.Equal(new[] { 2 }, fake.Bursts);
        Assert.Equal(4f, fake.EmissionRate);
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void Advance_and_reset_fire_their_triggers_on_the_controller_at_the_index()
    {
        _assets.Clip("Stage", """{ "length": 1 }""");
        var controller = _assets.Controller("Stages", """
            { "parameters": [ { "name": "nextClip", "type": "Trigger" }, { "name": "reset", "type": "Trigger" } ],
              "layers": [ { "states": [
                { "name": "One", "clip": "Stage", "transitions": [ { "to": "Two", "conditions": [ { "parameter": "nextClip" } ] } ] },
                { "name": "Two", "clip": "Stage", "transitions": [ { "to": "One", "conditions": [ { "parameter": "reset" } ] } ] } ] } ] }
            """);
        var staged = Place("staged");
        var animator = staged.AddComponent<AnimController>();
        animator.Controller = controller;
        var advance = Place("driver").AddComponent<FXS_AdvanceClip>();
        advance.objects = new[] { staged };
        // The controller needs a frame to enter its first state, One, before a trigger is set;
        // each later step lets it take the transition that the trigger opened.
        Host.Step();
        advance.AdvanceToNextClip(0);
        // Only index 0 exists, so this call must pass without an exception and without a second
        // advance.
        advance.AdvanceToNextClip(3);
        Host.Step();
        Assert.Equal("Two", animator.GetCurrentStateInfo(0).Name);
        advance.Reset(0);
        Host.Step();
        Assert.Equal("One", animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void An_instanced_effect_stands_unparented_and_unturned_and_goes_after_its_seconds_whatever_becomes_of_the_placer()
    {
        // The template carries its own turn of 90 degrees and the holder is turned by 1 radian, so
        // the identity rotation asserted below shows that neither reaches the instance.
        var template = _assets.Add<Template>("Puff.template", """{ "name": "Puff", "rotation": [0, 90, 0] }""");
        var holder = Place("holder");
        holder.Transform.Position = new Vector3(3, 1, 2);
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var spot = Place("spot");
        spot.Transform.Position = new Vector3(-5, 0, 0);
        var placer = holder.AddComponent<FXS_InstanceEffect>();
        placer.fx = new[] { template };
        placer.transforms = new[] { spot };
        placer.Instance(new AnimationEvent(0, "Instance", floatParameter: 2f));
        placer.InstanceAtTransform(new AnimationEvent(0, "InstanceAtTransform", floatParameter: 2f));
        // Index 4 is outside the one-entry fx array, so only the two calls before it may leave a
        // clone.
        placer.Instance(new AnimationEvent(0, "Instance", intParameter: 4, floatParameter: 2f));
        // The list is taken while the clones are still roots, so their Alive state can be asked
        // after they have left the scene.
        var puffs = Host.World.ActiveScene.Roots.Where(r => r.Name == "Puff(Clone)").ToList();
        Assert.Equal(2, puffs.Count);
        Assert.Equal(new Vector3(3, 1, 2), puffs[0].Transform.Position);
        Assert.Equal(Quaternion.Identity, puffs[0].Transform.Rotation);
        Assert.Equal(new Vector3(-5, 0, 0), puffs[1].Transform.Position);
        // The placer goes first, so the countdown cannot depend on it. The clones last 2 s, which
        // is eight frames of 0.25 s: after seven (1.75 s) they stand, and the eighth removes them.
        Host.World.Destroy(holder);
        Host.RunFrames(7);
        Assert.All(puffs, p => Assert.True(p.Alive()));
        Host.Step();
        Assert.All(puffs, p => Assert.False(p.Alive()));
    }

    [Fact]
    public void Self_destruction_by_event_and_by_life_span()
    {
        var destructor = Place("destructor").AddComponent<FXS_SelfDistruct>();
        // The node is gone as soon as the call returns; no frame runs before the check.
        destructor.SelfDistruct();
        Assert.False(destructor.Node.Alive());

        var mortal = Place("mortal");
        mortal.AddComponent<FXS_Euthanize>().lifeSpan = 1f;
        Host.Step(); // the first frame notes the time
        // Four frames after the noted time the age is exactly 1 s and the node still lives, so the
        // span has to be exceeded, not just reached. The fifth frame (1.25 s) ends it.
        Host.RunFrames(4);
        Assert.True(mortal.Alive());
        Host.Step();
        Assert.False(mortal.Alive());
    }

    /// <summary>
    /// The roots start as shown, hidden, shown, so a refused state is recognised by that same
    /// pattern coming back. The value 3 is one past the last index and -1 lies before the first.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, true, false }, false)]
    [InlineData(-1, new[] { true, false, true }, true)]
    [InlineData(3, new[] { true, false, true }, true)]
    public void A_state_swapper_shows_only_the_chosen_root_and_refuses_others(int state, bool[] shown, bool warned)
    {
        var roots = new[] { Place("r0"), Place("r1"), Place("r2") };
        roots[1].SetActive(false);
        var swapper = Place("swapper").AddComponent<StateSwapper>();
        swapper.StateRoots = roots;
        swapper.SetState(state);
        Assert.Equal(shown, roots.Select(r => r.ActiveSelf).ToArray());
        Assert.Equal(warned, Logs.Has(LogLevel.Warning, "Trying to set an invalid state"));
    }
}
