using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;

namespace CardClient.Fx;

/// <summary>
/// Spawns <see cref="count"/> copies of <see cref="fx"/>, one every <see cref="interval"/> seconds, at random
/// points of the box around its node at height 0.25. What it spawns removes itself (its template carries
/// its own clean-up, such as <see cref="FXCleanUp"/>).
/// </summary>
public sealed class FXS_CommanderExplosion : Component
{
    public Template? fx;
    public int count;
    public float interval = 0.1f;
    public float maxX = 1f;
    public float minX = -1f;
    public float maxY = 1f;
    public float minY = -1f;

    [NotSerialized]
    public float lastSpawn;

    [NotSerialized]
    public float spawnCount;

    protected override void OnBegin()
    {
        lastSpawn = 0f;
        spawnCount = 0f;
    }

    protected override void Tick()
    {
        var world = World!;
        var now = world.Runtime.Clock.Time;
        if (now <= lastSpawn + interval || spawnCount >= count)
            return;
        spawnCount++;
        lastSpawn = now;
        if (fx is null)
            return;
        var random = world.Runtime.Random;
        var x = random.Range(minX, maxX);
        var z = random.Range(minY, maxY);
        var at = Transform.Position;
        var spawned = fx.Instantiate(world);
        spawned.Transform.Position = new Vector3(at.X + x, 0.25f, at.Z + z);
        spawned.Transform.Rotation = Quaternion.Identity;
    }
}
