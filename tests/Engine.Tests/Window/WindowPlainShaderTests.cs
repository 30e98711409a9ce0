/*
 * Draws one scene twice, each time in a window of its own, and compares the two screenshots pixel
 * by pixel. The runs differ only in whether the materials get a texture: without one they keep the
 * default, with one they get a white pixel made here. Draw builds the scene, saves the last frame
 * and returns it as an image, which the test must unload. A check on how much was drawn keeps two
 * empty pictures from passing as equal.
 */
using System.Numerics;
using CardClient.Engine.Hosting;
using CardClient.Engine.Rendering;
using CardClient.Engine.Tests.Rendering;
using CardClient.Tests.Window;
using RL = Raylib_cs.Raylib;

namespace CardClient.Engine.Tests.Window;

/// <summary>The built-in shaders' untextured programs against the full ones, in a real window; skipped where there is no display.</summary>
[Collection(PlatformLogCollection.Name)]
public sealed class WindowPlainShaderTests
{
    [SkippableFact]
    public void Untextured_built_in_materials_draw_the_same_pixels_as_with_a_white_texture_of_their_own()
    {
        using var folder = WindowFolder.ForTest("window-plain");
        // Opened before either window, so the check at the end covers shader messages from both
        // runs.
        using var log = new LogCapture();
        // The white default texture takes the short programs; a white texture of the scene's own is just
        // a texture, so the same scene drawn with it takes the full ones.
        var plain = Draw(folder.Path, "plain", texture: null);
        var full = Draw(folder.Path, "full", Texture.FromPixels(1, 1, new byte[] { 255, 255, 255, 255 }, "OwnWhite"));
        try
        {
            var (drawn, worst) = (0, 0);
            for (var y = 0; y < plain.Height; y++)
            {
                for (var x = 0; x < plain.Width; x++)
                {
                    var a = RL.GetImageColor(plain, x, y);
                    var b = RL.GetImageColor(full, x, y);
                    // Keeps the largest difference in any one channel, not a sum: (10, 20, 30)
                    // against (11, 18, 30) gives 2, which is over the limit of 1.
                    worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
                    // The camera clears to black, so a pixel with any colour in it was drawn by
                    // one of the pieces.
                    if (a.R + a.G + a.B > 0)
                        drawn++;
                }
            }
            // At 320 by 180 this asks for more than 14400 coloured pixels.
            Assert.True(drawn > plain.Width * plain.Height / 4, $"the scene covers the picture ({drawn} pixels drawn)");
            Assert.True(worst <= 1, $"a pixel differs by {worst} of 255");
        }
        finally
        {
            RL.UnloadImage(plain);
            RL.UnloadImage(full);
        }
        Assert.Equal(0, log.Count("did not compile"));
    }

    private static Raylib_cs.Image Draw(string dir, string name, Texture? texture)
    {
        var shot = Path.Combine(dir, name + ".png");
        // The block closes this window before the picture is read and before the next call opens
        // another.
        using (var host = new WindowHost(name, 320, 180, dir, 1))
        {
            var scene = host.Runtime.World.ActiveScene;
            var camera = scene.CreateNode("Camera");
            camera.Transform.LocalPosition = new Vector3(0f, 1.5f, -6f);
            camera.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0.25f, 0f);
            camera.AddComponent<Camera>().BackgroundColor = new Color(0f, 0f, 0f);
            // Flat faces (box, plane), curved ones (cylinder, cone), the unlit kinds, one over another.
            var pieces = new (PrimitiveMesh Mesh, Shader Shader, Vector3 At, Color Color)[]
            {
                (PrimitiveMesh.Plane, BuiltInShaders.Lit, new Vector3(0f, -1f, 2f), new Color(0.3f, 0.35f, 0.4f)),
                (PrimitiveMesh.Box, BuiltInShaders.Lit, new Vector3(-2.2f, 0f, 0f), new Color(0.9f, 0.4f, 0.2f)),
                (PrimitiveMesh.Cylinder, BuiltInShaders.Lit, new Vector3(0f, 0f, 0f), new Color(0.2f, 0.7f, 0.9f)),
                (PrimitiveMesh.Cone, BuiltInShaders.Lit, new Vector3(2.2f, 0f, 0f), new Color(0.8f, 0.8f, 0.3f)),
                (PrimitiveMesh.Quad, BuiltInShaders.Unlit, new Vector3(-1.2f, 1.4f, -0.5f), new Color(0.1f, 0.9f, 0.3f)),
                (PrimitiveMesh.Quad, BuiltInShaders.UnlitTransparent, new Vector3(-0.8f, 1.2f, -1f), new Color(1f, 1f, 1f, 0.5f)),
                (PrimitiveMesh.Quad, BuiltInShaders.UnlitAdditive, new Vector3(1.2f, 1.2f, -1f), new Color(0.3f, 0.1f, 0.6f)),
            };
            foreach (var (mesh, shader, at, color) in pieces)
            {
                var node = scene.CreateNode($"{mesh} {shader.Name}");
                node.Transform.LocalPosition = at;
                node.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.3f, 0f);
                // The plane stays level as the ground; the turn above would tilt it like the other
                // pieces.
                if (mesh == PrimitiveMesh.Plane)
                    node.Transform.LocalRotation = Quaternion.Identity;
                node.AddComponent<MeshFilter>().Primitive = mesh;
                var material = new Material(shader);
                material.SetColor("_Color", color);
                // With null the property is never set, which is what selects the default texture
                // and so the short programs.
                if (texture is not null)
                    material.SetTexture("_MainTex", texture);
                node.AddComponent<MeshRenderer>().SharedMaterials.Add(material);
            }
            // The screenshot frame equals the frame count, so the last frame drawn is the one
            // saved.
            host.Run(maxFrames: 3, screenshotPath: shot, screenshotFrame: 3);
        }
        return RL.LoadImage(shot);
    }
}
