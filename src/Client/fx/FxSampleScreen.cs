/*
 * Builds a fixed demonstration scene from one asset bundle and two textures painted in code. Show
 * opens the bundle first and leaves the scene untouched when it is absent; otherwise it adds the
 * camera, meshes, diorama, targeting line, label and caption in one pass. Mesh makes the objects
 * that stand directly in the scene, while Part makes the children of the diorama's root. CardFace
 * and Chevrons return textures that Show gives to one renderer each through a property block, so
 * the bundle's materials keep their own. No state is held here once Show returns.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Bundles;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI;

namespace CardClient.Fx;

/// <summary>
/// The effects sample (<c>--screen fx-sample</c>): a camera over a lit box, a textured card with a
/// transparent pane in front of it, the targeting line with its arrow head arching to a point on the ground
/// over a scrolling additive strip, a diorama window that shows its model only through its opening, a
/// floating label, and a screen caption drawn over the scene. Its shaders, materials and line come from the
/// "fx" bundle.
/// </summary>
public static class FxSampleScreen
{
    /// <summary>
    /// FxEffectsScreen opens its bundle by this name too, so a change here moves both screens.
    /// </summary>
    public const string BundleName = "fx";

    public static void Show(Scene scene)
    {
        var runtime = scene.World.Runtime;
        var bundle = SampleBundle.Open(runtime, BundleName);
        if (bundle is null)
        {
            PlatformLog.Error($"The sample bundle '{BundleName}' was not found beside the program.", "Fx");
            return;
        }
        // A missing asset, or one that is not a material, becomes the fallback material, so the
        // rest of the scene is still built.
        Material Mat(string name) => bundle.LoadAsset(name) as Material ?? BuiltInMaterials.Fallback;

        var camera = scene.CreateNode("SampleCamera");
        camera.Transform.LocalPosition = new Vector3(0f, 3.2f, -6.5f);
        camera.Transform.LocalEulerAngles = new Vector3(22f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.IsMainCamera = true;
        cam.FieldOfView = 50f;
        cam.BackgroundColor = new Color(0.07f, 0.09f, 0.14f);

        var ground = Mesh(scene, "Ground", PrimitiveMesh.Plane, Mat("FxGround"), new Vector3(0f, 0f, 1f));
        ground.Transform.LocalScale = new Vector3(0.9f, 1f, 0.6f);

        var box = Mesh(scene, "LitBox", PrimitiveMesh.Box, Mat("FxLitBox"), new Vector3(-1.9f, 0.6f, 0.3f));
        box.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        box.Transform.LocalEulerAngles = new Vector3(0f, 35f, 0f);

        var card = Mesh(scene, "Card", PrimitiveMesh.Quad, Mat("FxCard"), new Vector3(1.3f, 1.1f, 0.8f));
        card.Transform.LocalScale = new Vector3(1.5f, 2f, 1f);
        card.Transform.LocalEulerAngles = new Vector3(10f, -12f, 0f);
        // A property block gives the texture to this renderer alone; setting it on the material
        // would change whatever else uses FxCard.
        var face = new MaterialPropertyBlock();
        face.SetTexture("_MainTex", CardFace());
        card.GetComponent<MeshRenderer>()!.SetPropertyBlock(face);

        // Nearer the camera than the card (z 0.1 against 0.8) and turned by the same angles, so it
        // hangs parallel in front of it and overlaps part of it.
        var pane = Mesh(scene, "GlassPane", PrimitiveMesh.Quad, Mat("FxGlass"), new Vector3(2.1f, 1.2f, 0.1f));
        pane.Transform.LocalScale = new Vector3(1.4f, 1.1f, 1f);
        pane.Transform.LocalEulerAngles = new Vector3(10f, -12f, 0f);

        // An additive strip of chevrons on the ground under the line, scrolling towards its end.
        var glow = Mesh(scene, "PathGlow", PrimitiveMesh.Quad, Mat("ScrollingGlow"), new Vector3(-0.75f, 0.02f, -0.45f));
        // Fitted by hand to the line's ends below, (-1.9, 0.3) and (0.4, -1.2) in x and z: the
        // middle is (-0.75, -0.45), the length is the root of 2.3² + 1.5², about 2.75, and the
        // heading is about 123 degrees. The 90 degree tilt lays the quad flat, and its height of
        // 0.02 keeps it clear of the ground plane. Move either end and all these values must
        // follow.
        glow.Transform.LocalScale = new Vector3(0.4f, 2.75f, 1f);
        glow.Transform.LocalEulerAngles = new Vector3(90f, 123f, 0f);
        var chevrons = new MaterialPropertyBlock();
        chevrons.SetTexture("_MainTex", Chevrons());
        glow.GetComponent<MeshRenderer>()!.SetPropertyBlock(chevrons);
        var scroll = glow.AddComponent<TextureScroll>();
        scroll.textureName = "MainTex";
        scroll.scrollRate = new Vector2(0f, -0.8f);

        Diorama(scene, Mat("PortraitWindow"), Mat("PortraitModel"));

        // Without the template only the line is left out; nothing is logged and the scene goes on.
        if (bundle.LoadAsset("TargetLine") is Template lineTemplate)
        {
            var line = lineTemplate.Instantiate(scene.World, scene: scene);
            var curve = line.GetComponent<BezierCurve>()!;
            line.Transform.Position = new Vector3(-1.9f, 1.3f, 0.3f);
            curve.SetEndMesh(line.FindChild("ArrowHead"));
            curve.SetEndPoint(new Vector3(0.4f, 0.05f, -1.2f));
        }

        var label = scene.CreateNode("FlyAwayLabel");
        label.Transform.LocalPosition = new Vector3(-1.9f, 2.15f, 0.3f);
        // Takes the camera's rotation once, so the text faces the view as set above and does not
        // follow a camera that turns later.
        label.Transform.LocalRotation = camera.Transform.LocalRotation;
        var text = label.AddComponent<Label3D>();
        text.Text = "<color=#7CFF9A>+3</color> XP";
        text.FontSize = 0.42f;
        text.Bold = true;

        Caption(scene);
    }

    /// <summary>
    /// Returns the node so that the caller can scale and turn it; only the position is set here.
    /// </summary>
    private static Node Mesh(Scene scene, string name, PrimitiveMesh primitive, Material material, Vector3 position)
    {
        var node = scene.CreateNode(name);
        node.Transform.LocalPosition = position;
        node.AddComponent<MeshFilter>().Primitive = primitive;
        node.AddComponent<MeshRenderer>().SharedMaterials.Add(material);
        return node;
    }

    /// <summary>
    /// A window frame whose opening marks the stencil: the model and the backdrop behind it are drawn only
    /// through the opening, though the model is taller than the window.
    /// </summary>
    private static void Diorama(Scene scene, Material window, Material model)
    {
        var root = scene.CreateNode("Diorama");
        root.Transform.LocalPosition = new Vector3(-0.2f, 0.85f, 2.4f);
        // The opening is a unit square about the root, reaching 0.5 each way; the frame bars below
        // are measured from that.
        Part(root, "Opening", PrimitiveMesh.Quad, window, Vector3.Zero, Vector3.One);
        var frame = new Material(BuiltInShaders.Lit, "DioramaFrame") { Color = new Color(0.55f, 0.45f, 0.3f) };
        // Each bar is 0.12 thick and centred at 0.56, so it spans 0.5 to 0.62 and meets the
        // opening's edge. The top and bottom are 1.24 long (twice 0.62) to cover the corners, and
        // the sides, 1 high, fit between them.
        Part(root, "FrameTop", PrimitiveMesh.Box, frame, new Vector3(0f, 0.56f, 0f), new Vector3(1.24f, 0.12f, 0.12f));
        Part(root, "FrameBottom", PrimitiveMesh.Box, frame, new Vector3(0f, -0.56f, 0f), new Vector3(1.24f, 0.12f, 0.12f));
        Part(root, "FrameLeft", PrimitiveMesh.Box, frame, new Vector3(-0.56f, 0f, 0f), new Vector3(0.12f, 1f, 0.12f));
        Part(root, "FrameRight", PrimitiveMesh.Box, frame, new Vector3(0.56f, 0f, 0f), new Vector3(0.12f, 1f, 0.12f));
        // Copied from the model's material, so that it is held to the opening in the same way;
        // only the name and colour differ. At three times the opening's width it still fills the
        // view when seen at a slant.
        var backdrop = new Material(model) { Name = "DioramaBackdrop", Color = new Color(0.16f, 0.2f, 0.32f) };
        Part(root, "Backdrop", PrimitiveMesh.Quad, backdrop, new Vector3(0f, 0f, 1.5f), new Vector3(3f, 3f, 1f));
        var figure = Part(root, "Model", PrimitiveMesh.Cylinder, model, new Vector3(0.1f, -0.1f, 0.7f), new Vector3(0.45f, 1.4f, 0.45f));
        figure.Transform.LocalEulerAngles = new Vector3(0f, 30f, 18f);
    }

    /// <summary>
    /// The parent is set before the position and scale, so both are relative to it and the whole
    /// diorama moves with its root.
    /// </summary>
    private static Node Part(Node parent, string name, PrimitiveMesh primitive, Material material, Vector3 position, Vector3 scale)
    {
        var node = new Node(name);
        node.SetParent(parent);
        node.Transform.LocalPosition = position;
        node.Transform.LocalScale = scale;
        node.AddComponent<MeshFilter>().Primitive = primitive;
        node.AddComponent<MeshRenderer>().SharedMaterials.Add(material);
        return node;
    }

    /// <summary>A card face made in code: a frame, a picture area and a name bar.</summary>
    private static Texture CardFace()
    {
        const int w = 96, h = 128;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // A 5 pixel border: columns 0 to 4 and 91 to 95, rows 0 to 4 and 123 to 127. The
                // bar and picture areas start 10 columns in and share no rows, so no pixel falls
                // in two areas; what is left over gets the pale card colour.
                var frame = x < 5 || y < 5 || x >= w - 5 || y >= h - 5;
                var bar = y >= 86 && y < 102 && x >= 10 && x < w - 10;
                var picture = y >= 12 && y < 80 && x >= 10 && x < w - 10;
                // Squares of 12 pixels: at (12, 12) the sum is 1 + 1, even, so the lighter blue;
                // at (24, 12) it is 2 + 1, odd, so the darker.
                var check = ((x / 12) + (y / 12)) % 2 == 0;
                (byte r, byte g, byte b) = frame ? ((byte)214, (byte)172, (byte)60)
                    : bar ? ((byte)40, (byte)46, (byte)64)
                    : picture ? (check ? ((byte)90, (byte)150, (byte)220) : ((byte)60, (byte)110, (byte)190))
                    : ((byte)232, (byte)226, (byte)210);
                // Four bytes a pixel, row after row: x 2, y 1 starts at byte (96 + 2) * 4 = 392.
                var i = (y * w + x) * 4;
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = 255;
            }
        }
        return Texture.FromPixels(w, h, pixels, "SampleCardFace");
    }

    /// <summary>One chevron across, repeating up the texture and fading towards its sides.</summary>
    private static Texture Chevrons()
    {
        const int size = 32;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Half a pixel is added to sample at pixel centres, which makes the left and right
                // halves exact mirrors.
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                // The shift grows from nearly 0 in the middle to nearly 0.4 at the sides, which
                // bends a flat stripe into a chevron. At v 0.2 the middle gives 0.2, bright, and
                // the side about 0.59, dim. The remainder wraps the pattern, so it joins up where
                // the texture repeats.
                var band = (v + MathF.Abs(u - 0.5f) * 0.8f) % 1f;
                var side = 1f - MathF.Pow(MathF.Abs(u * 2f - 1f), 2f);
                // Both factors stay between 0 and 1, so the product fits a byte. The dim part
                // still reaches 38 in the middle, as 255 * 0.15 is 38.25 and the cast cuts the
                // fraction.
                var value = (byte)(255f * side * (band < 0.4f ? 1f : 0.15f));
                var i = (y * size + x) * 4;
                pixels[i] = value;
                pixels[i + 1] = value;
                pixels[i + 2] = value;
                pixels[i + 3] = 255;
            }
        }
        return Texture.FromPixels(size, size, pixels, "SampleChevrons");
    }

    private static void Caption(Scene scene)
    {
        var canvasNode = scene.CreateNode("SampleCanvas");
        canvasNode.AddComponent<RectTransform>();
        canvasNode.AddComponent<Canvas>();
        var captionNode = new Node("Caption");
        // The caption joins the canvas before its rectangle is set, because that rectangle is
        // given within the parent.
        captionNode.SetParent(canvasNode);
        captionNode.AddComponent<RectTransform>().SetRectInParent(24f, 20f, 1100f, 40f);
        var caption = captionNode.AddComponent<Label>();
        caption.Text = "<b>Effects sample</b>  lit box, textured card behind glass, targeting line, additive strip, diorama";
        caption.FontSize = 22f;
        caption.Color = new Color(0.85f, 0.9f, 1f);
    }
}
