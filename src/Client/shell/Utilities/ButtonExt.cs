using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

public static class ButtonExt
{
    /// <summary>Sets the colour of the image on the button's own node; nothing without a button or an image.</summary>
    public static void ColorizeBackground(this Button? button, Color color)
    {
        if (!button.Alive() || button.GetComponent<Image>() is not { } image)
            return;
        image.Color = color;
    }
}
