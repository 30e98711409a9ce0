using System.Globalization;
using CardClient.Engine.UI;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Debug;

/// <summary>
/// A log page of the menu: new lines wait until the page is open or 50 are waiting, the text keeps its
/// last 15000 characters, "Email Log" hands it to the device's mail program through a "mailto:" address
/// and three quick taps clear it. The address typed is kept in the key-value store under the viewer's key.
/// </summary>
public abstract class DebugLogViewer<T> : SingletonComponent<T> where T : DebugLogViewer<T>
{
    public const int MAX_VIEWABLE_CHARACTERS = 15000;
    public const int MAX_MESSAGES_BEFORE_FORCED_PROCESSING = 50;
    public const int MIN_MESSAGE_LEVEL = 3;
    public const string AddressPlaceholder = "Enter email address...";
    public const double ClearTapGapSeconds = 0.5;

    private readonly List<string> _pendingLogMessages = new(MAX_MESSAGES_BEFORE_FORCED_PROCESSING);
    private readonly TapSeries _clearTaps = new(3, ClearTapGapSeconds);
    private DebugMenuTextField? _logTextField;
    private ScrollRect? _textScrollRect;
    private bool _hasStartedUp;
    private bool _isPageOpen;
    private string _emailAddr = string.Empty;

    /// <summary>The page's name.</summary>
    public abstract string LogPageName { get; }

    /// <summary>The key-value store's key of the export address.</summary>
    public abstract string SavedEmailAddressKey { get; }

    /// <summary>The mail's subject before the date.</summary>
    protected abstract string SubjectFormat { get; }

    /// <summary>An address emptied is stored empty too (else only a typed address is stored).</summary>
    protected abstract bool StoresEmptyAddress { get; }

    public DebugMenuPage? Page { get; private set; }

    public DebugMenuInputField? AddressField { get; private set; }

    public string Text => _logTextField?.Text ?? string.Empty;

    public IReadOnlyList<string> PendingLines => _pendingLogMessages;

    public string EmailAddress => _emailAddr;

    public bool IsPageOpen => _isPageOpen;

    protected override void OnCreate()
    {
        base.OnCreate();
        BeforePage();
        if (DebugMenuManager.Instance is not { } menu)
        {
            World!.Destroy(this);
            return;
        }
        Page = menu.CreateNewPage(LogPageName, addToTOC: true);
        if (Page is { } page)
        {
            _logTextField = page.AddTextField(0.7f, string.Empty);
            _textScrollRect = _logTextField?.ScrollArea;
            var store = World!.Runtime.Store;
            if (store.HasKey(SavedEmailAddressKey))
                _emailAddr = store.GetString(SavedEmailAddressKey);
            AddressField = page.AddInputField(AddressPlaceholder, OnAddressChanged);
            if (_emailAddr.Length > 0)
                AddressField?.SetText(_emailAddr);
            page.AddButton("Email Log", EmailLog);
            page.AddButton("Clear Log (3x)", OnClearTap);
            page.OnOpenAction = OnPageOpen;
            page.OnCloseAction = () => _isPageOpen = false;
        }
        _hasStartedUp = true;
        ProcessNewMessagesIfRequired();
    }

    /// <summary>What the viewer does before its page is built (the console viewer starts listening).</summary>
    protected virtual void BeforePage()
    {
    }

    /// <summary>A new line, followed by a flush.</summary>
    protected void AddLine(string line)
    {
        _pendingLogMessages.Add(line);
        ProcessNewMessagesIfRequired();
    }

    private void OnPageOpen()
    {
        _isPageOpen = true;
        ProcessNewMessagesIfRequired();
        if (_textScrollRect is { } scroll)
        {
            scroll.StopMovement();
            scroll.NormalizedPosition = System.Numerics.Vector2.Zero;
        }
    }

    /// <summary>Writes the pending lines into the text while the page is open or once 50 are waiting.</summary>
    public void ProcessNewMessagesIfRequired()
    {
        if (!_hasStartedUp || (!_isPageOpen && _pendingLogMessages.Count < MAX_MESSAGES_BEFORE_FORCED_PROCESSING))
            return;
        try
        {
            _logTextField?.SetText(LogText.Append(Text, _pendingLogMessages, MAX_VIEWABLE_CHARACTERS));
        }
        catch (Exception)
        {
            // A failed flush loses its lines but keeps the text shown.
        }
        _pendingLogMessages.Clear();
    }

    public void OnAddressChanged(string address)
    {
        _emailAddr = address ?? string.Empty;
        if (_emailAddr.Length > 0 || StoresEmptyAddress)
            World!.Runtime.Store.SetString(SavedEmailAddressKey, _emailAddr);
    }

    /// <summary>Opens the "mailto:" address of the log with the device; nothing without an address.</summary>
    public void EmailLog()
    {
        if (_emailAddr.Length == 0)
            return;
        var subject = string.Format(CultureInfo.InvariantCulture, SubjectFormat, RulesContext.Clock.UtcNow.ToLocalTime().ToString(CultureInfo.CurrentCulture));
        World!.Runtime.Device.OpenUrl(LogMail.Address(_emailAddr, subject, Text));
    }

    /// <summary>The third tap within 0.5 s of the one before clears the text; pending lines stay.</summary>
    public void OnClearTap()
    {
        if (_clearTaps.Tap(World!.Runtime.Clock.RealtimeSinceStartup))
            _logTextField?.SetText(string.Empty);
    }
}
