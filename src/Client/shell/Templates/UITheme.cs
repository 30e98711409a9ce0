/*
 * Keeps the colours, sizes, sprites and canvas sort orders in one place, so templates that read
 * them stay consistent. Colours and numbers are fixed values, while the two sprites come from
 * run-scoped holders given a factory each. Changing a value here alters each template that uses
 * it.
 */
using CardClient.Engine;
using CardClient.Engine.UI;

namespace CardClient.Shell;

/// <summary>The shell's look: colours, text sizes and the shared rounded sprites of its code-built templates.</summary>
public static class UITheme
{
    private static readonly RunScoped<Sprite> Panel = new(() => ProceduralSprites.RoundedRectangle(18));
    private static readonly RunScoped<Sprite> Control = new(() => ProceduralSprites.RoundedRectangle(12));

    /// <summary>
    /// Reads the holder on each access instead of keeping the sprite in a static field, which could
    /// outlast the run it was made for.
    /// </summary>
    public static Sprite PanelSprite => Panel.Value;
    public static Sprite ButtonSprite => Control.Value;

    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);
    public static readonly Color Window = new(0.12f, 0.15f, 0.21f);
    public static readonly Color WindowEdge = new(0.3f, 0.37f, 0.48f);
    public static readonly Color Accent = new(0.95f, 0.74f, 0.3f);
    public static readonly Color Title = new(0.97f, 0.88f, 0.62f);
    public static readonly Color Body = new(0.86f, 0.89f, 0.94f);
    public static readonly Color ButtonFace = new(0.18f, 0.46f, 0.62f);
    public static readonly Color ButtonText = Color.White;
    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.1f, 0.88f);

    public const float TitleSize = 34f;
    public const float BodySize = 24f;
    public const float ButtonTextSize = 24f;

    /// <summary>Canvas sort orders: screens below, the loading screen over them, popups over everything.</summary>
    public const int ScreenSortOrder = 0;
    /// <summary>
    /// Lies above screens at 0 and below the loading screen at 50, so loading covers the start-up
    /// view.
    /// </summary>
    public const int StartupSortOrder = 10;
    public const int LoadingSortOrder = 50;
    public const int PopupSortOrder = 100;
}
