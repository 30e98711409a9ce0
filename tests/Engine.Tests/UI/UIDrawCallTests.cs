using CardClient.Engine.UI;

namespace CardClient.Engine.Tests.UI;

/// <summary>The 2D draw calls a window makes for a screen, as the headless renderer counts them.</summary>
public sealed class UIDrawCallTests : IDisposable
{
    private readonly UITestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private void DrawFrame()
    {
        _kit.Host.Draw = true;
        _kit.Host.Step();
    }

    // R a plain rectangle, T regular text, B bold text, S a sprite, h a sprite on a hidden node, d a disabled
    // sprite; drawn left to right. Rectangles and regular text share the font's texture.
    [Theory]
    [InlineData("RTR", 1)]
    [InlineData("TRTRT", 1)]
    [InlineData("RBR", 3)]
    [InlineData("BB", 1)]
    [InlineData("RSR", 3)]
    [InlineData("RTSTR", 3)]
    [InlineData("RhR", 1)]
    [InlineData("RdR", 1)]
    public void Rectangles_and_text_share_a_call_until_another_texture_comes_between(string screen, int calls)
    {
        var sprite = new Sprite(Texture.FromPixels(2, 2, new byte[16]));
        for (var i = 0; i < screen.Length; i++)
        {
            var node = _kit.Root.Child($"{screen[i]}{i}", i * 40f, 0f, 36f, 30f);
            switch (screen[i])
            {
                case 'R':
                    node.WithImage(Color.Black);
                    break;
                case 'T' or 'B':
                    var label = node.AddComponent<Label>();
                    label.Text = "7";
                    label.Bold = screen[i] == 'B';
                    break;
                default:
                    node.WithImage().Sprite = sprite;
                    if (screen[i] == 'h')
                        node.SetActive(false);
                    else if (screen[i] == 'd')
                        node.GetComponent<Image>()!.Enabled = false;
                    break;
            }
        }

        DrawFrame();

        Assert.Equal(calls, _kit.Host.Renderer.ScreenDrawCalls);
    }

    [Fact]
    public void A_mask_starts_a_call_of_its_own_and_so_does_what_follows_it()
    {
        _kit.Root.Child("Before", 0f, 0f, 50f, 50f).WithImage();
        var masked = _kit.Root.Child("Masked", 60f, 0f, 50f, 50f);
        masked.AddComponent<RectMask>();
        masked.Child("A", 0f, 0f, 20f, 20f).WithImage();
        masked.Child("B", 20f, 0f, 20f, 20f).WithImage();
        _kit.Root.Child("After", 120f, 0f, 50f, 50f).WithImage();

        DrawFrame();

        Assert.Equal(3, _kit.Host.Renderer.ScreenDrawCalls);
    }
}
