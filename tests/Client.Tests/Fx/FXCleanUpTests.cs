/*
 * Checks when FXCleanUp removes the node it sits on: as soon as no particle system on that node or
 * below it has live particles. The tests build a tree, hand it to Place, which adds the component
 * and puts the tree in the scene, and then step the engine at 0.125 s per frame.
 */
using CardClient.Engine;
using CardClient.Engine.Particles;
using CardClient.Fx;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx;

public sealed class FXCleanUpTests : ClientTest
{
    public FXCleanUpTests()
    {
        Host.FrameTime = 0.125f;
    }

    private Node Place(Node root)
    {
        // The component goes on before the node enters the scene, so its first frame is the node's
        // first frame.
        root.AddComponent<FXCleanUp>();
        Host.World.ActiveScene.AddRoot(root);
        return root;
    }

    [Fact]
    public void The_node_goes_once_the_particles_on_it_and_below_it_have_died()
    {
        var root = new Node("Burst");
        var child = new Node("Sparks");
        child.SetParent(root);
        var system = child.AddComponent<ParticleSystem>();
        system.Looping = false;
        system.Duration = 0.25f;
        system.RateOverTime = 0f;
        system.StartLifetime = ParticleRange.Constant(0.5f);
        system.Bursts.Add(new ParticleBurst(0f, 6));
        Place(root);

        // RunUntil must meet its condition within 20 frames; the child that owns the particles has
        // to go with the root.
        Assert.True(Host.RunUntil(() => !root.Alive(), maxFrames: 20));
        Assert.False(child.Alive());
        // The burst's particles lived 0.5 s: four frames, then the step that finds none alive.
        Assert.Equal(6, Host.Clock.FrameCount);
    }

    [Fact]
    public void A_node_without_particle_systems_goes_in_its_first_frame()
    {
        var root = Place(new Node("Nothing"));

        Host.Step();

        Assert.False(root.Alive());
    }

    [Fact]
    public void A_looping_system_keeps_the_node_and_a_hidden_one_that_was_played_is_counted_too()
    {
        var looping = new Node("Looping");
        looping.AddComponent<ParticleSystem>().Looping = true;
        Place(looping);

        var root = new Node("WithHidden");
        var hidden = new Node("Hidden");
        hidden.SetParent(root);
        var system = hidden.AddComponent<ParticleSystem>();
        // The system does not start by itself; its only particles are the two emitted by hand
        // after the node is placed.
        system.PlayOnAwake = false;
        system.StartLifetime = ParticleRange.Constant(0.5f);
        hidden.SetActive(false);
        Place(root);
        system.Emit(2);

        Host.RunFrames(3);
        Assert.True(looping.Alive());
        Assert.True(root.Alive());

        // Hidden, its particles do not age, so the node stays until it is shown and they die.
        hidden.SetActive(true);
        // Once shown, the particles live 0.5 s, or four frames, which fits within the ten allowed.
        // The looping node has to outlast this too.
        Assert.True(Host.RunUntil(() => !root.Alive(), maxFrames: 10));
        Assert.True(looping.Alive());
    }
}
