using CardClient.Engine;

namespace CardClient.Shell;

public sealed partial class GenericPopupWindow
{
    /// <summary>
    /// One popup request: title, body, up to three button labels with their actions, an action run when
    /// the popup is shown, and a template of its own (none: the standard window). Every request takes the
    /// next handle of the run, starting at 1; handles are never reused and -1 is never one.
    /// </summary>
    public sealed class PopupContext
    {
        private static readonly RunScoped<int> handleIdCounter = new(() => 0);
        private readonly int _handleId;

        public string TitleText = string.Empty;
        public string BodyText = string.Empty;
        public Action<Node>? PopupShownAction;
        public Node? PopupBlueprint;
        public readonly string?[] ButtonText = new string?[MAX_BUTTONS];
        public readonly Action?[] ButtonPressedActions = new Action?[MAX_BUTTONS];

        public PopupContext(string title, string body, Action<Node>? onShownAction, string? button0text, Action? button0action,
            Node? popupBlueprint = null, string? button1text = null, Action? button1action = null, string? button2text = null,
            Action? button2action = null)
        {
            _handleId = ++handleIdCounter.Value;
            TitleText = title;
            BodyText = body;
            PopupShownAction = onShownAction;
            PopupBlueprint = popupBlueprint;
            ButtonText[0] = button0text;
            ButtonText[1] = button1text;
            ButtonText[2] = button2text;
            ButtonPressedActions[0] = button0action;
            ButtonPressedActions[1] = button1action;
            ButtonPressedActions[2] = button2action;
        }

        /// <summary>A request that carries only a template (a dialog).</summary>
        public PopupContext(Node customBlueprint)
        {
            _handleId = ++handleIdCounter.Value;
            PopupBlueprint = customBlueprint;
        }

        public int HandleId => _handleId;
    }
}
