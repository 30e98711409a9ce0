using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI;

namespace CardClient.Fx;

/// <summary>
/// The effects screen (<c>--screen fx-effects</c>): the effect templates of the "fx" bundle playing side by
/// side over a ground plane, each played again as it ends: a spark fountain, a lightning bolt, the arc mine,
/// a rocket barrage, a warhead salvo, a comet with its ribbon trail, a plume, the challenge beam and a
/// fly-away "25XP", each named by a label on the ground, with a caption over the scene.
/// </summary>
public static class FxEffectsScreen
{
    public static void Show(Scene scene)
    {
        var runtime = scene.World.Runtime;
        var bundle = SampleBundle.Open(runtime, FxSampleScreen.BundleName);
        if (bundle is null)
        {
            PlatformLog.Error($"The sample bundle '{FxSampleScreen.BundleName}' was not found beside the program.", "Fx");
            return;
        }
        var cameraNode = scene.CreateNode("EffectsCamera");
        cameraNode.Transform.LocalPosition = new Vector3(0f, 5.2f, -8.8f);
        cameraNode.Transform.LocalEulerAngles = new Vector3(26f, 0f, 0f);
        var camera = cameraNode.AddComponent<Camera>();
        camera.IsMainCamera = true;
        camera.FieldOfView = 52f;
        camera.BackgroundColor = new Color(0.05f, 0.06f, 0.1f);

        var ground = scene.CreateNode("Ground");
        ground.Transform.LocalPosition = new Vector3(0f, 0f, 0.8f);
        ground.Transform.LocalScale = new Vector3(1.2f, 1f, 0.7f);
        ground.AddComponent<MeshFilter>().Primitive = PrimitiveMesh.Plane;
        ground.AddComponent<MeshRenderer>().SharedMaterials.Add(bundle.LoadAsset("FxGround") as Material ?? BuiltInMaterials.Fallback);

        Name(scene, camera, "sparks", new Vector3(-4.2f, 0.2f, 1.1f));
        Name(scene, camera, "lightning", new Vector3(-2.1f, 0.2f, 0.6f));
        Name(scene, camera, "arc mine", new Vector3(0.9f, 0.2f, 1.9f));
        Name(scene, camera, "trail", new Vector3(2.6f, 0.2f, 3.6f));
        Name(scene, camera, "barrage", new Vector3(3.2f, 0.2f, -1.2f));
        Name(scene, camera, "salvo", new Vector3(0.6f, 0.2f, -2f));
        Name(scene, camera, "plume", new Vector3(4.6f, 0.2f, 1.6f));
        Name(scene, camera, "beam", new Vector3(-3.4f, 0.2f, -2.1f));

        var showcase = scene.CreateNode("Showcase").AddComponent<FxEffectsShowcase>();
        showcase.Play(bundle);
        Caption(scene);
    }

    private static void Name(Scene scene, Camera camera, string text, Vector3 at)
    {
        var node = scene.CreateNode("Label " + text);
        node.Transform.LocalPosition = at;
        node.Transform.LocalRotation = camera.Transform.LocalRotation;
        var label = node.AddComponent<Label3D>();
        label.Text = text;
        label.FontSize = 0.28f;
        label.Color = new Color(0.75f, 0.82f, 0.95f, 0.9f);
    }

    private static void Caption(Scene scene)
    {
        var canvasNode = scene.CreateNode("EffectsCanvas");
        canvasNode.AddComponent<RectTransform>();
        canvasNode.AddComponent<Canvas>();
        var captionNode = new Node("Caption");
        captionNode.SetParent(canvasNode);
        captionNode.AddComponent<RectTransform>().SetRectInParent(24f, 20f, 1200f, 40f);
        var caption = captionNode.AddComponent<Label>();
        caption.Text = "<b>Effects</b>  particles, lightning, arc mine, rocket barrage, warhead salvo, ribbon trail, plume, beam, fly-away text";
        caption.FontSize = 22f;
        caption.Color = new Color(0.85f, 0.9f, 1f);
    }
}
