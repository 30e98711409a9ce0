using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;

namespace CardClient.Fx;

/// <summary>
/// Faces the commander tile across the board (the player's when this node stands at z below 0, else the
/// opponent's) and strikes it: a <see cref="hitFx"/> every <see cref="spacing"/> seconds near the tile, each
/// gone 3 s later. Without the tile it does nothing.
/// </summary>
public sealed class FXS_AimAtOpponentCommander : Component
{
    public const string PlayerTile = "PlayerCommanderTile(Clone)";
    public const string OpponentTile = "OpponentCommanderTile(Clone)";
    public const float HitLifetime = 3f;

    public Template? hitFx;
    public float spacing = 0.2f;

    [NotSerialized]
    public float nextSpawnTime;

    [NotSerialized]
    public Node? commander;

    protected override void OnBegin()
    {
        var world = World!;
        nextSpawnTime = world.Runtime.Clock.Time + spacing;
        commander = world.Find(Transform.Position.Z < 0f ? PlayerTile : OpponentTile);
        if (!commander.Alive())
            return;
        var flat = commander.Transform.Position - Transform.Position;
        flat.Y = 0f;
        FxRotations.SetForward(Transform, flat);
    }

    protected override void Tick()
    {
        if (!commander.Alive())
            return;
        var world = World!;
        var now = world.Runtime.Clock.Time;
        if (now <= nextSpawnTime)
            return;
        nextSpawnTime = now + spacing;
        if (hitFx is null)
            return;
        var random = world.Runtime.Random;
        var x = random.Range(-1f, 1f);
        var z = random.Range(-1f, 1f);
        var hit = hitFx.Instantiate(world);
        hit.Transform.Position = commander.Transform.Position + new Vector3(x, 0.25f, z);
        hit.Transform.Rotation = Quaternion.Identity;
        world.Destroy(hit, HitLifetime);
    }
}
