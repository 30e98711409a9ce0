using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Shell;

namespace CardClient.Tests.Support;

/// <summary>Steps the asset manager after the net managers, as the shell's tick does.</summary>
public sealed class AssetStepper : Component
{
    protected override void Tick() => AssetManager.Instance.Update();
}

/// <summary>
/// Base of the asset pipeline's tests: the net test's local server (with its built content) and steppers,
/// kept across scene loads so that single scene loads do not take them away.
/// </summary>
public abstract class AssetTest : NetTest
{
    protected AssetTest()
    {
        Host.World.KeepAcrossLoads(Stepper.Node);
        var assets = new Node("assets", Host.World.ActiveScene);
        assets.AddComponent<AssetStepper>();
        Host.World.KeepAcrossLoads(assets);
    }

    protected static AssetManager Assets => AssetManager.Instance;

    /// <summary>The local server's content host and its fault switches.</summary>
    public CardClient.LocalServer.Content.ContentHost Content => Server.Content;

    /// <summary>Discovery against a root, stepped until it has called back; its result.</summary>
    protected bool Discover(string root)
    {
        bool? result = null;
        Assets.Init(root, ok => result = ok);
        RunUntil(() => result is not null, "the end of discovery");
        return result!.Value;
    }

    /// <summary>Loads an asset and steps until it arrives (null when it failed).</summary>
    protected Asset? Load(string name, int priority = 0)
    {
        var done = false;
        Asset? loaded = null;
        Assets.LoadAsset(name, priority, a =>
        {
            loaded = a;
            done = true;
        });
        RunUntil(() => done, "the asset " + name);
        return loaded;
    }

    /// <summary>Steps until the manager has nothing pending, then one frame more for the sweeps.</summary>
    protected void Settle()
    {
        RunUntil(() => !Assets.IsLoading, "the loads to finish");
        Host.Step();
    }

    /// <summary>The names of the loaded bundles, sorted.</summary>
    protected string[] LoadedBundles() =>
        Assets.BundleReferences.Values.Select(r => r.Manifest.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    protected int RefsOf(string bundle) =>
        Assets.BundleReferences.Values.FirstOrDefault(r => r.Manifest.Name == bundle)?.References ?? -1;
}
