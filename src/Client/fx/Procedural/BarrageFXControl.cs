/*
 * Launches a salvo of rocket trails on a timer, then lets a further wait pass before reporting
 * itself complete. OnBegin reads the corner nodes once and opens the launching phase; after that
 * Tick launches at most one trail a frame, handing each its own random start and end through
 * FXObjectTrail.Init. The single timer, elapsedTime, serves both phases: first the gap since the
 * last launch, then the time since launching ended.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;

namespace CardClient.Fx;

/// <summary>
/// A salvo: <see cref="RocketCount"/> rocket trails launched one <see cref="Interval"/> apart from a launch
/// box to an impact box (each box given by two corner nodes), complete <see cref="Duration"/> seconds after
/// the salvo is over.
/// </summary>
public sealed class BarrageFXControl : FXControl
{
    public Template? TrailBlueprint;
    public Node? SpawnRelativeMin;
    public Node? SpawnRelativeMax;
    public Node? TargetRelativeMin;
    public Node? TargetRelativeMax;
    public float Interval = 0.25f;
    public int RocketCount = 8;
    public float YTrailOffset = 0.2f;
    public float Duration = 2.1f;

    private Vector3 spawnMin;
    private Vector3 spawnMax;
    private Vector3 targetMin;
    private Vector3 targetMax;
    private float elapsedTime;
    private int numRockets;
    private bool launching;

    public int Launched => numRockets;

    public bool IsLaunching => launching;

    public override bool IsComplete => !launching && elapsedTime > Duration;

    protected override void OnBegin()
    {
        targetMin = Corner(TargetRelativeMin);
        targetMax = Corner(TargetRelativeMax);
        spawnMin = Corner(SpawnRelativeMin);
        spawnMax = Corner(SpawnRelativeMax);
        launching = true;
    }

    /// <summary>
    /// A corner node that is missing or gone falls back to this node's own position.
    /// </summary>
    private Vector3 Corner(Node? corner) => corner.Alive() ? corner.Transform.Position : Transform.Position;

    protected override void Tick()
    {
        var world = World!;
        elapsedTime += world.Runtime.Clock.DeltaTime;
        if (!launching)
            return;
        // Tested before the interval, so launching ends on the frame after the last rocket, and
        // the timer restarts there to measure Duration.
        if (numRockets == RocketCount)
        {
            launching = false;
            elapsedTime = 0f;
            return;
        }
        if (elapsedTime <= Interval)
            return;
        // Any excess over Interval is dropped, so a slow frame delays later rockets instead of
        // launching several at once.
        elapsedTime = 0f;
        numRockets++;
        if (TrailBlueprint is null)
            return;
        var random = world.Runtime.Random;
        // Starts vary in x and y on the min corner's z plane; impacts vary in x and z at the min
        // corner's height.
        var sx = random.Range(spawnMin.X, spawnMax.X);
        var sy = random.Range(spawnMin.Y, spawnMax.Y);
        var tx = random.Range(targetMin.X, targetMax.X);
        var tz = random.Range(targetMin.Z, targetMax.Z);
        var trail = TrailBlueprint.Instantiate(world, Node).GetComponent<FXObjectTrail>();
        trail?.Init(new Vector3(sx, sy, spawnMin.Z), new Vector3(tx, targetMin.Y, tz), YTrailOffset);
    }
}
