/*
 * Renders the effects sample in a real window and checks that its lighting, transparency, masking
 * and label appear where the camera projects them. The sample is first started headless, where
 * chosen world points are turned into image pixels. After a reset it is started again in a window,
 * and the checks read the screenshot at those pixels. The points line up only while both runs have
 * the same size.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Hosting;
using CardClient.Engine.Rendering;
using CardClient.Shell;
using CardClient.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace CardClient.Tests.Window;

/// <summary>The effects sample drawn in a real window: each part shows where the camera puts it, blended and masked as meant.</summary>
public sealed class FxSampleScreenshotTests : ClientTest
{
    /// <summary>Image pixels (top left, y down) of world points of the sample, laid out headless at the window's size.</summary>
    private static Dictionary<string, Vector2> LayOut()
    {
        using var host = new HeadlessHost(inMemoryStore: true);
        ClientBoot.Start(host.Runtime, "fx-sample");
        host.RunFrames(2);
        var camera = CameraRegistry.Of(host.World).Main!;
        Vector2 At(Vector3 world)
        {
            // Screen points count y upwards and the image counts it downwards, so a point at
            // height 700 is read in row 20.
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, 720f - s.Y);
        }
        // Points are given in the part's own space, so moving or turning a part in the sample
        // carries its sampled pixel along.
        Vector3 Local(string path, Vector3 point) => host.World.FindByPath(path)!.Transform.TransformPoint(point);
        var model = host.World.FindByPath("Diorama/Model")!.Transform;
        return new Dictionary<string, Vector2>
        {
            ["box"] = At(Local("LitBox", new Vector3(0f, 0f, -0.5f))),
            ["card"] = At(Local("Card", new Vector3(-0.3f, 0.3f, 0f))),
            ["glass over card"] = At(Local("GlassPane", new Vector3(-0.35f, 0.1f, 0f))),
            ["glass alone"] = At(Local("GlassPane", new Vector3(0.4f, 0f, 0f))),
            ["window"] = At(Local("Diorama/Opening", Vector3.Zero)),
            ["rod beyond window"] = At(model.TransformPoint(new Vector3(0f, 0.85f, 0f))),
            ["label"] = At(Local("FlyAwayLabel", Vector3.Zero)),
        };
    }

    private static (int R, int G, int B) Pixel(Raylib_cs.Image image, Vector2 at)
    {
        var c = RL.GetImageColor(image, (int)at.X, (int)at.Y);
        return (c.R, c.G, c.B);
    }

    [SkippableFact]
    public void The_sample_shows_the_lit_box_the_card_behind_glass_the_masked_diorama_and_the_label()
    {
        Skip.If(!Screenshots.HasDisplay, "no display");
        var at = LayOut();
        // The headless client ran in this same process, so its state is reset before the windowed
        // client starts.
        RunReset.ResetForNewRun();

        Screenshots.Check("fx-sample", image =>
        {
            var box = Pixel(image, at["box"]);
            // Compares channels with each other instead of with exact colours, which leaves room
            // for the shading of the light.
            Assert.True(box.R > box.G + 40 && box.G > box.B, $"the box is orange ({box})");
            var card = Pixel(image, at["card"]);
            var glassOverCard = Pixel(image, at["glass over card"]);
            var glassAlone = Pixel(image, at["glass alone"]);
            Assert.True(glassAlone.B > glassAlone.R + 60, $"the pane is blue ({glassAlone})");
            // The pane is blue, so the card behind it is looked for in red and green: if the bare
            // pane's two add up to 100, the covered spot needs at least 141.
            Assert.True(glassOverCard.R + glassOverCard.G > glassAlone.R + glassAlone.G + 40,
                $"the card shows through the pane ({glassOverCard} against {glassAlone})");
            // The pane must also change the card's colour; otherwise it could be missing over the
            // card unnoticed.
            Assert.NotEqual(card, glassOverCard);
            var window = Pixel(image, at["window"]);
            Assert.True(window.G > window.R + 30 || window.B > window.R + 20, $"the diorama shows inside its window ({window})");
            var beyond = Pixel(image, at["rod beyond window"]);
            // Fails only when green leads both red and blue by more than 40, which would mean the
            // model is drawn outside its opening.
            Assert.False(beyond.G > beyond.R + 40 && beyond.G > beyond.B + 40, $"the model is cut off at the window ({beyond})");
            // Searches a 160 by 50 box centred on the label's point for nearly white pixels, whose
            // channels add up to more than 600 of 765.
            Assert.True(Screenshots.LightPixels(image, new Engine.Drawing.RectF(at["label"].X - 80f, at["label"].Y - 25f, 160f, 50f), 600) > 100,
                "the label is drawn");
        });
    }
}
