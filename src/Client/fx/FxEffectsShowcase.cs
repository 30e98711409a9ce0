/*
 * Keeps a set of effects from one bundle running on a scene. Play stores the bundle that
 * TemplateNamed reads, sets out the standing pieces and the nodes other effects attach to, then
 * starts each looping effect once. A looping method hands OnDone to FXManager and files itself in
 * replays under the id it got back, so that OnDone can look up the id and run the same method
 * again. Tick steps FXManager each time this component ticks.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;

namespace CardClient.Fx;

/// <summary>
/// Plays the effects of the effects screen over and over through <see cref="FXManager"/>: each one is placed
/// as the game places it (at a point, on an object, or travelling), and played again when its completion
/// callback comes. It steps the manager itself, as the screen runs without the shell.
/// </summary>
public sealed class FxEffectsShowcase : Component
{
    public const string Tag = "fx-effects";

    /// <summary>
    /// Keyed by the id FXManager gave out; an entry stays only until its effect is done.
    /// </summary>
    private readonly Dictionary<uint, Action> replays = new();
    private AssetBundle? bundle;
    private Node? pylon;
    private Node? salvoTarget;

    /// <summary>Starts the loop with the templates of <paramref name="effects"/>.</summary>
    public void Play(AssetBundle effects)
    {
        bundle = effects;
        Place("FX_Sparks", new Vector3(-4.2f, 0f, 1.6f));
        Instantiate("VFX_ArcMineTarget", new Vector3(1.6f, 0.25f, 2.8f));
        Instantiate("ChallengeTarget", new Vector3(-2.2f, 0.6f, -1.6f));
        Instantiate("FX_ChallengeBeam", new Vector3(-4.6f, 0.6f, -1.2f));
        // Both nodes must exist before Bolt and Salvo run below, since they are passed to AddFX as
        // the objects to play on.
        pylon = Scene.CreateNode("BoltPylon");
        pylon.Transform.LocalPosition = new Vector3(-2.5f, 1.9f, -0.4f);
        salvoTarget = Scene.CreateNode("SalvoTarget");
        salvoTarget.Transform.LocalPosition = new Vector3(0.6f, 0f, -1.2f);
        Comet();
        Bolt();
        ArcMine();
        Barrage();
        Salvo();
        Plume();
        FlyAway();
    }

    private Scene Scene => Node.Scene ?? World!.ActiveScene;

    private Template? TemplateNamed(string name)
    {
        if (bundle?.LoadAsset(name) is Template template)
            return template;
        PlatformLog.Error($"The effects screen found no template {name}.", "Fx");
        return null;
    }

    private Node? Instantiate(string name, Vector3 at)
    {
        if (TemplateNamed(name) is not { } template)
            return null;
        var node = template.Instantiate(World!, scene: Scene);
        node.Transform.Position = at;
        return node;
    }

    /// <summary>
    /// Passes no completion callback, so an effect placed this way is not started again from here.
    /// </summary>
    private void Place(string name, Vector3 at) => FXManager.Instance.AddFX(TemplateNamed(name), at, Tag, null);

    /// <summary>
    /// An id of 0 is not filed, so that effect drops out of the loop. Filing happens after AddFX
    /// has returned, so a completion is matched only if it comes later than that.
    /// </summary>
    private void Again(uint id, Action replay)
    {
        if (id != 0)
            replays[id] = replay;
    }

    private void OnDone(uint id)
    {
        // The entry goes before the replay runs, because the replay files a new one, possibly
        // under the same id. An unknown id does nothing.
        if (replays.Remove(id, out var replay))
            replay();
    }

    private void Bolt()
    {
        var id = FXManager.Instance.AddFX(TemplateNamed("FX_Lightning"), 1.55f, pylon, Tag, OnDone);
        // The end point can be set only once AddFX has made the instance, so it is looked up by id
        // on each round.
        if (FXManager.Instance.FindFX(id)?.FX.GetComponentInChildren<FXS_Lightning>() is { } bolt)
            bolt.endPoint = new Vector3(-1.9f, 0.05f, 2.4f);
        Again(id, Bolt);
    }

    /// <summary>The arc mine's first round is cut short, so that its bolts and the single bolt take turns.</summary>
    private void ArcMine() => ArcMine(0.8f);

    /// <summary>
    /// Later rounds last 1.55 like the bolt's. If rounds end on their lifespan, this one ends at
    /// 0.8, 2.35 and 3.9, the bolt at 1.55, 3.1 and 4.65.
    /// </summary>
    private void ArcMine(float lifespan) =>
        Again(FXManager.Instance.AddFX(TemplateNamed("FX_ArcMine"), lifespan, new Vector3(0.2f, 0.3f, 2.2f), Tag, OnDone), () => ArcMine(1.55f));

    private void Barrage() => Again(FXManager.Instance.AddFX(TemplateNamed("FX_Barrage"), new Vector3(3.2f, 0f, 0f), Tag, OnDone), Barrage);

    private void Salvo() => Again(FXManager.Instance.AddFX(TemplateNamed("FX_WarheadSalvo"), 2.2f, salvoTarget, Tag, OnDone), Salvo);

    private void Plume() => Again(FXManager.Instance.AddFX(TemplateNamed("FX_Plume"), new Vector3(4.6f, 1.1f, 2.6f), Tag, OnDone), Plume);

    private void FlyAway()
    {
        if (bundle?.LoadAsset("FxEaseInOut") is not Engine.Animation.CurveAsset rise)
        {
            PlatformLog.Error("The effects screen found no curve FxEaseInOut.", "Fx");
            return;
        }
        // Built by hand, as the number, path and rotation have to be set before the manager takes
        // it over.
        var fx = FXInstance.Create(TemplateNamed("FX_FlyAwayText"), Tag, World);
        if (fx is null)
            return;
        fx.SetConfig(new BlingConfig { ["number"] = 25, ["type"] = FlyAwayFXControl.TYPE_XP });
        var from = new Vector3(-0.9f, 1.2f, -1.4f);
        // Rises 1.4 units, from height 1.2 to 2.6, eased by the bundle's curve.
        fx.SetTargetPositions(from, from + new Vector3(0f, 1.4f, 0f), rise.Curve);
        fx.SetRotation(Camera?.Transform.Rotation ?? Quaternion.Identity);
        Again(FXManager.Instance.AddFX(fx, OnDone), FlyAway);
    }

    private Engine.Rendering.Camera? Camera => Engine.Rendering.Camera.MainOf(World!);

    /// <summary>A small comet circling a post, its ribbon trail and sparks behind it.</summary>
    private void Comet()
    {
        var post = Scene.CreateNode("CometPost");
        post.Transform.LocalPosition = new Vector3(2.2f, 1.6f, 3.2f);
        var spin = post.AddComponent<TimedRotation>();
        // One lap takes 360 / 140, about 2.6 seconds.
        spin.rotationInDegreesPerSecond = 140f;
        var comet = new Node("Comet");
        comet.SetParent(post);
        comet.Transform.LocalPosition = new Vector3(1.1f, 0f, 0f);
        var trailNode = Scene.CreateNode("CometTrail");
        var trail = trailNode.AddComponent<FXS_GenericTrail>();
        trail.Init(0.05f, 0.3f, 0.08f, 0.8f, comet.Transform, bundle?.LoadAsset("FxWarheadTrail") as Engine.Rendering.Material, 1f, 0f);
        if (Instantiate("FX_BoltImpact", Vector3.Zero) is { } sparks)
        {
            // Parented first, so that the zero position below means the comet's own centre.
            sparks.SetParent(comet);
            sparks.Transform.LocalPosition = Vector3.Zero;
        }
    }

    protected override void Tick() => FXManager.Instance.Update();
}
