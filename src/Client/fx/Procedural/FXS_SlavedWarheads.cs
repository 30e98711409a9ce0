using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// A cluster of warheads flying into its parent: a rocket at each spawn point with a ribbon trail behind it,
/// the cluster moving from the parent's position + <see cref="StartPos"/> to the parent over
/// <see cref="travelTime"/> seconds while it spins about its heading. On arrival the rockets go and
/// <see cref="endEffect"/> appears at every spawn point. The trails are nodes of their own and age out after
/// their spawn points stop (or are destroyed with the effect).
/// </summary>
public sealed class FXS_SlavedWarheads : Component
{
    public const float TrailStartWidth = 0.1f;
    public const float TrailEndWidth = 1f;
    public const float TrailSpacing = 0.5f;
    public const float TrailDuration = 3f;

    public Vector3 StartPos;
    public float travelTime = 1f;
    public float rotationSpeed = 30f;
    public Node[] RocketSpawnPoints = Array.Empty<Node>();
    public Template? rocketGeo;
    public Material? trailMaterial;
    public float textureTiling = 1f;
    public Template? endEffect;

    private float StartTime;
    private Vector3 facing;
    private readonly List<Node> geos = new();
    private readonly List<FXS_GenericTrail> trails = new();
    private bool running = true;

    public IReadOnlyList<Node> Rockets => geos;

    public IReadOnlyList<FXS_GenericTrail> Trails => trails;

    public bool IsRunning => running;

    protected override void OnBegin()
    {
        var world = World!;
        StartTime = world.Runtime.Clock.Time;
        facing = -StartPos;
        FxRotations.SetUp(Transform, facing);
        foreach (var spawn in RocketSpawnPoints)
        {
            if (!spawn.Alive())
                continue;
            if (rocketGeo is not null)
            {
                var rocket = rocketGeo.Instantiate(world, spawn);
                rocket.Transform.Position = spawn.Transform.Position;
                rocket.Transform.Rotation = spawn.Transform.Rotation;
                geos.Add(rocket);
            }
            var trailNode = new Node("WarheadTrail");
            (Node.Scene ?? world.ActiveScene).AddRoot(trailNode);
            var trail = trailNode.AddComponent<FXS_GenericTrail>();
            trail.Init(TrailStartWidth, TrailEndWidth, TrailSpacing, TrailDuration, spawn.Transform, trailMaterial, textureTiling,
                world.Runtime.Random.Range(0f, 1f));
            trails.Add(trail);
        }
    }

    protected override void Tick()
    {
        if (!running)
            return;
        var world = World!;
        var u = (world.Runtime.Clock.Time - StartTime) / travelTime;
        var parent = Node.Parent?.Transform.Position ?? Vector3.Zero;
        if (u < 1f)
        {
            Transform.Position = Vector3.Lerp(parent + StartPos, parent, EngineMath.Clamp01(u));
            if (facing.LengthSquared() > 1e-12f)
            {
                var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(facing), rotationSpeed * world.Runtime.Clock.DeltaTime * EngineMath.Deg2Rad);
                Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
            }
            return;
        }
        foreach (var rocket in geos)
            world.Destroy(rocket);
        geos.Clear();
        if (endEffect is not null)
        {
            foreach (var spawn in RocketSpawnPoints)
            {
                if (!spawn.Alive())
                    continue;
                var effect = endEffect.Instantiate(world);
                effect.Transform.Position = spawn.Transform.Position;
            }
        }
        running = false;
    }
}
