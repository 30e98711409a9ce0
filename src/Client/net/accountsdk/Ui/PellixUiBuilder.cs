/*
 * Builds the detached node trees that PellixTemplates loads by name and PellixUi instantiates: one
 * for the window and one for each screen. Each public method adds the screen component to the
 * root, then creates the controls and stores them in its fields; click listeners are added later,
 * in the component's OnCreate. The private helpers fix the shared look and placement. Rows are
 * placed by their centre, measured down from the top of the parent, while the main button hangs
 * from the bottom edge.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;

namespace CardClient.Net.AccountSdk;

/// <summary>
/// Builds the login window and its screens in the shell's look: a dimmed screen, a centred window with
/// back and close buttons on either side of the title, the screen's area below, and the loading overlay
/// over that area (leaving back and close usable).
/// </summary>
public static class PellixUiBuilder
{
    /// <summary>
    /// Ten below the popups, so a popup can still come up over the login window.
    /// </summary>
    public const int SortOrder = UITheme.PopupSortOrder - 10;
    public static readonly Vector2 WindowSize = new(600f, 420f);
    public static readonly Vector2 MainButtonSize = new(260f, 60f);
    public static readonly Vector2 FieldSize = new(480f, 56f);

    /// <summary>
    /// Distance from the panel's top to the screen area. The accent bar, centred at 80 and 3 high,
    /// ends at 81.5 and so stays clear of it.
    /// </summary>
    private const float ContentTop = 104f;
    private static readonly Color Field = new(0.07f, 0.09f, 0.13f);
    private static readonly Color Hint = new(0.5f, 0.55f, 0.62f);
    private static readonly Color Error = new(1f, 0.5f, 0.45f);
    private static readonly Color Quiet = new(0.22f, 0.27f, 0.36f);

    public static Node BuildWindow()
    {
        var root = UIBuilder.Canvas(PellixTemplates.WindowName, SortOrder);
        var ui = root.AddComponent<PellixUi>();
        UIBuilder.Make("Backdrop", root).Stretch().Image(UITheme.Dim);

        // Eight larger than the window and moved down by 6, so it shows 4 at either side and 10
        // below, and is hidden at the top.
        UIBuilder.Make("Shadow", root).At(new Vector2(0.5f, 0.5f), WindowSize + new Vector2(8f, 8f), new Vector2(0f, 6f))
            .Image(UITheme.Shadow, UITheme.PanelSprite, raycastTarget: false);
        var frame = UIBuilder.Make("Window", root).At(new Vector2(0.5f, 0.5f), WindowSize);
        frame.Image(UITheme.WindowEdge, UITheme.PanelSprite);
        // The inset of 2 leaves the frame's edge colour visible as a thin border and makes the
        // panel 596 by 416.
        var panel = UIBuilder.Make("Panel", frame).Stretch(2f, 2f, 2f, 2f);
        panel.Image(UITheme.Window, UITheme.PanelSprite);

        var title = UIBuilder.Make("Title", panel).At(new Vector2(0.5f, 0f), new Vector2(300f, 48f), new Vector2(0f, 46f));
        ui.titleText = title.Label(string.Empty, UITheme.TitleSize, UITheme.Title, TextAnchor.MiddleCenter, bold: true);
        ui.titleText.WordWrap = false;
        UIBuilder.Make("Accent", panel).At(new Vector2(0.5f, 0f), new Vector2(96f, 3f), new Vector2(0f, 80f))
            .Image(UITheme.Accent, raycastTarget: false);

        // Each header button is 112 wide with its centre 76 in from its side, so the left one
        // spans 20 to 132. The title, 300 wide in the middle of 596, starts at 148, which leaves a
        // gap of 16.
        ui.backButton = HeaderButton("BackButton", panel, "Back", new Vector2(0f, 0f), new Vector2(76f, 46f));
        ui.closeButton = HeaderButton("CloseButton", panel, "Close", new Vector2(1f, 0f), new Vector2(-76f, 46f));

        // The screen area comes to 516 by 284 (596 less 80, and 416 less 104 and 28); every
        // screen's rows must fit in that.
        ui.content = UIBuilder.Make("Content", panel).Stretch(40f, ContentTop, 40f, 28f);

        // Starts at 96, above the content's 104 but below the header buttons, which end at 68.
        // That is why back and close can still be clicked during a request.
        var overlay = UIBuilder.Make("LoadingOverlay", panel).Stretch(2f, ContentTop - 8f, 2f, 2f);
        overlay.Image(new Color(UITheme.Window.R, UITheme.Window.G, UITheme.Window.B, 0.94f), UITheme.PanelSprite);
        var spinner = UIBuilder.Make("Throbber", overlay).At(new Vector2(0.5f, 0.5f), new Vector2(36f, 36f), new Vector2(0f, -26f));
        spinner.Image(UITheme.Accent, UITheme.ButtonSprite, raycastTarget: false);
        spinner.AddComponent<PellixThrobber>();
        UIBuilder.Make("Text", overlay).At(new Vector2(0.5f, 0.5f), new Vector2(400f, 40f), new Vector2(0f, 32f))
            .Label("Please wait…", UITheme.BodySize, UITheme.Body, TextAnchor.MiddleCenter);
        // Inactive in the template, so a new window opens without it; PellixUi.ShowLoading
        // switches it, and IsLoading reads the same flag.
        overlay.SetActive(false);
        ui.loadingOverlay = overlay;
        return root;
    }

    /// <summary>
    /// The rows span 2 to 58 (prompt), 72 to 128 (field) and 138 to 178 (error), and the button
    /// takes 224 to 284. The space between is what a new row could use.
    /// </summary>
    public static Node BuildLoginScreen()
    {
        var root = Screen(PellixTemplates.LoginScreenName);
        var screen = root.AddComponent<PellixLoginScreen>();
        Text("Prompt", root, "Enter your e-mail address to log in or to sign up.", 30f);
        screen.emailInput = Input("EmailInput", root, "E-mail address", 100f, InputContentType.Standard);
        screen.errorText = ErrorLabel(root, 158f);
        screen.continueButton = MainButton("ContinueButton", root, "Continue");
        return root;
    }

    /// <summary>
    /// The rows sit closer than on the e-mail screen to make room for the link, which spans 160 to
    /// 200 and ends 24 above the main button.
    /// </summary>
    public static Node BuildLoginPasswordScreen()
    {
        var root = Screen(PellixTemplates.LoginPasswordScreenName);
        var screen = root.AddComponent<PellixLoginPasswordScreen>();
        screen.emailText = EmailLabel(root);
        screen.passwordInput = Input("PasswordInput", root, "Password", 84f, InputContentType.Password);
        screen.errorText = ErrorLabel(root, 136f);
        screen.forgotPasswordButton = LinkButton("ForgotPasswordButton", root, "Forgot your password?", 180f);
        screen.loginButton = MainButton("LoginButton", root, "Log in");
        return root;
    }

    public static Node BuildSignupScreen()
    {
        var root = Screen(PellixTemplates.SignupScreenName);
        var screen = root.AddComponent<PellixSignupScreen>();
        screen.emailText = EmailLabel(root);
        Text("Prompt", root, "Choose a password for your new account.", 64f);
        screen.passwordInput = Input("PasswordInput", root, "Password", 118f, InputContentType.Password);
        screen.errorText = ErrorLabel(root, 172f);
        screen.signupButton = MainButton("SignupButton", root, "Sign up");
        return root;
    }

    public static Node BuildResetPasswordScreen()
    {
        var root = Screen(PellixTemplates.ResetPasswordScreenName);
        var screen = root.AddComponent<PellixResetPasswordScreen>();
        Text("Prompt", root, "We will send a link to reset your password to this address.", 30f);
        screen.emailInput = Input("EmailInput", root, "E-mail address", 100f, InputContentType.Standard);
        screen.errorText = ErrorLabel(root, 158f);
        screen.resetButton = MainButton("ResetButton", root, "Reset password");
        return root;
    }

    public static Node BuildResetPasswordSuccessScreen()
    {
        var root = Screen(PellixTemplates.ResetPasswordSuccessScreenName);
        var screen = root.AddComponent<PellixResetPasswordSuccessScreen>();
        // The success screen replaces "{0}" with the address, so the marker must stay in this
        // text. The extra height gives the wrapped sentence several lines.
        screen.text = Text("Text", root, "A link to reset your password was sent to {0}. Follow it, then log in with your new password.", 80f, height: 120f);
        screen.backButton = MainButton("BackButton", root, "Back to log in");
        return root;
    }

    /// <summary>
    /// Made without a parent, as a template root; stretching lets the instance fill the window's
    /// content node.
    /// </summary>
    private static Node Screen(string name) => UIBuilder.Make(name).Stretch();

    private static Label Text(string name, Node parent, string text, float centreY, float height = 56f)
    {
        var label = UIBuilder.Make(name, parent).At(new Vector2(0.5f, 0f), new Vector2(FieldSize.X, height), new Vector2(0f, centreY))
            .Label(text, UITheme.BodySize, UITheme.Body, TextAnchor.MiddleCenter);
        return label;
    }

    private static Label EmailLabel(Node parent)
    {
        var label = UIBuilder.Make("EmailText", parent).At(new Vector2(0.5f, 0f), new Vector2(FieldSize.X, 40f), new Vector2(0f, 24f))
            .Label(string.Empty, UITheme.BodySize, UITheme.Title, TextAnchor.MiddleCenter, bold: true);
        label.WordWrap = false;
        // The address is player input, so markup in it is shown as plain characters.
        label.RichText = false;
        return label;
    }

    // The service's texts are shown as they came, never read as markup.
    private static Label ErrorLabel(Node parent, float centreY)
    {
        var node = UIBuilder.Make("ErrorText", parent).At(new Vector2(0.5f, 0f), new Vector2(FieldSize.X, 40f), new Vector2(0f, centreY));
        var label = node.Label(string.Empty, 20f, Error, TextAnchor.MiddleCenter);
        label.RichText = false;
        // Starts inactive, so a fresh screen shows no error row.
        node.SetActive(false);
        return label;
    }

    private static InputField Input(string name, Node parent, string placeholder, float centreY, InputContentType kind)
    {
        var node = UIBuilder.Make(name, parent).At(new Vector2(0.5f, 0f), FieldSize, new Vector2(0f, centreY));
        var face = node.Image(Field, UITheme.ButtonSprite);
        var field = node.AddComponent<InputField>();
        field.TargetGraphic = face;
        field.ContentType = kind;
        // Applies to passwords as well as addresses, since both kinds of field are made here.
        field.CharacterLimit = 254;
        field.TextComponent = UIBuilder.Make("Text", node).Stretch(18f, 0f, 18f, 0f)
            .Label(string.Empty, UITheme.BodySize, Color.White, TextAnchor.MiddleLeft);
        field.TextComponent.WordWrap = false;
        // Uses the same insets as the typed text, so the hint stands exactly where the input will
        // appear.
        field.Placeholder = UIBuilder.Make("Placeholder", node).Stretch(18f, 0f, 18f, 0f)
            .Label(placeholder, UITheme.BodySize, Hint, TextAnchor.MiddleLeft);
        return field;
    }

    private static Button MainButton(string name, Node parent, string text)
    {
        var button = UIBuilder.Button(name, parent, MainButtonSize, text);
        var rt = button.Node.GetComponent<RectTransform>()!;
        // Replaces the placement from UIBuilder.Button with the bottom middle of the screen. The
        // offset of minus half the height, -30, puts the button's lower edge on the area's bottom
        // edge, so it keeps its place on every screen, whatever rows stand above.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0f, -MainButtonSize.Y / 2f);
        return button;
    }

    private static Button LinkButton(string name, Node parent, string text, float centreY)
    {
        var node = UIBuilder.Make(name, parent).At(new Vector2(0.5f, 0f), new Vector2(300f, 40f), new Vector2(0f, centreY));
        // Fully transparent, but it gives the button a surface to hit, so the whole 300 by 40
        // strip reacts and not just the letters.
        var hit = node.Image(new Color(0f, 0f, 0f, 0f));
        var button = node.AddComponent<Button>();
        button.TargetGraphic = hit;
        UIBuilder.Make("Text", node).Stretch().Label(text, 22f, UITheme.Accent, TextAnchor.MiddleCenter);
        return button;
    }

    private static Button HeaderButton(string name, Node panel, string text, Vector2 anchor, Vector2 centre)
    {
        var button = UIBuilder.Button(name, panel, new Vector2(112f, 44f), text);
        // The anchor picks the panel's left or right top corner; a positive X moves in from the
        // left, a negative one from the right.
        button.Node.At(anchor, new Vector2(112f, 44f), new Vector2(centre.X, centre.Y));
        button.Node.GetComponent<Image>()!.Color = Quiet;
        // Relies on UIBuilder.Button naming its caption node "Text"; under another name this would
        // fail with a null reference while the window is built.
        button.Node.FindChild("Text")!.GetComponent<Label>()!.FontSize = 20f;
        return button;
    }
}
