/*
 * Draws small images from JSON descriptions and compares them as rows of letters, so that a
 * failure shows the picture. Draw collects the reported faults beside the image, and Rows turns
 * each pixel into a letter through At.
 */
using CardClient.Engine;
using CardClient.Engine.Content;
using Newtonsoft.Json.Linq;

namespace CardClient.Engine.Tests.Content;

public sealed class ImageDescriptionTests
{
    private static (DrawnImage? Image, List<string> Faults) Draw(string json)
    {
        var faults = new List<string>();
        return (ImageDescription.Draw(JObject.Parse(json), (_, message) => faults.Add(message)), faults);
    }

    /// <summary>
    /// Pixels are stored row by row. The arms run in order, so transparency is tested only after
    /// the opaque colours, and P catches the blend of half blue over white: alpha 128/255 leaves
    /// red near 0.498 and blue at 1.
    /// </summary>
    private static char At(DrawnImage image, int x, int y) => image.Pixels[y * image.Width + x] switch
    {
        { R: 1f, G: 1f, B: 1f } => 'W',
        { R: 1f, G: 0f, B: 0f } => 'R',
        { R: 0f, G: 0f, B: 1f } => 'B',
        { A: 0f } => '.',
        var c => c.R > 0.4f && c.B > 0.4f ? 'P' : '?',
    };

    private static string[] Rows(DrawnImage image) =>
        Enumerable.Range(0, image.Height).Select(y => new string(Enumerable.Range(0, image.Width).Select(x => At(image, x, y)).ToArray())).ToArray();

    [Fact]
    public void Shapes_are_drawn_in_order_over_the_rectangles_ellipses_fill_their_box_and_polygons_their_inside()
    {
        var (image, faults) = Draw("""
            { "width": 6, "height": 6, "color": "#00000000",
              "rects": [ { "x": 0, "y": 0, "width": 6, "height": 1, "color": "#FFFFFFFF" } ],
              "shapes": [
                { "kind": "ellipse", "x": 1, "y": 1, "width": 4, "height": 4, "color": "#FF0000FF" },
                { "kind": "polygon", "points": [[0, 6], [6, 6], [6, 4]], "color": "#0000FFFF" },
                { "kind": "rect", "x": 0, "y": 0, "width": 2, "height": 1, "color": "#0000FF80" } ] }
            """);

        Assert.Empty(faults);
        // The rows agree with testing pixel centres. The ellipse has centre (3, 3) and radius 2,
        // so (1.5, 1.5) lies outside and (2.5, 1.5) inside; a centre exactly on the polygon's
        // edge, such as (4.5, 4.5), counts as inside.
        Assert.Equal(new[]
        {
            "PPWWWW",
            "..RR..",
            ".RRRR.",
            ".RRRR.",
            "..RRBB",
            ".BBBBB",
        }, Rows(image!));
    }

    [Theory]
    [InlineData("""{ "width": 2, "height": 2, "shapes": [ { "kind": "star" } ] }""", "\"kind\" is \"rect\", \"ellipse\" or \"polygon\"")]
    [InlineData("""{ "width": 2, "height": 2, "shapes": [ { "kind": "polygon", "points": [[0, 0], [1, 1]] } ] }""", "\"points\" is a list of at least three [x, y] pairs")]
    [InlineData("""{ "width": 2, "height": 2, "shapes": [ { "kind": "ellipse", "x": 0.5 } ] }""", "\"x\" is a whole number")]
    [InlineData("""{ "width": 5000, "height": 2 }""", "\"width\" is a number from 1 to 4096")]
    public void A_faulty_description_draws_nothing_and_says_why(string json, string fault)
    {
        var (image, faults) = Draw(json);

        Assert.Null(image);
        // Matches a whole message, not a part of one; further faults are allowed.
        Assert.Contains(fault, faults);
    }
}
