/*
 * Builds a debug page that shows the store server address and four store flags as text, with a
 * list of product ids below. BuildPage creates both widgets, keeps them in fields and fills them
 * through RefreshStatus, which also runs from the refresh button and whenever the page opens. The
 * purchase buttons share one handler that overwrites the same status text, so its message lasts
 * until the next refresh.
 */
using System.Text;
using CardClient.Net;

namespace CardClient.Debug;

/// <summary>
/// "Store": the store service's address, the store's state, the catalogue's product ids and test
/// purchases of the one chosen.
/// </summary>
public sealed class StoreDebugViewer : DebugViewer<StoreDebugViewer>
{
    public const string PAGE_NAME = "Store";
    public const string NoProducts = "<no products>";
    public const string NoStore = "There is no store manager: nothing can be bought.";

    /// <summary>
    /// Null until BuildPage has run; RefreshStatus and Purchase use null-conditional calls, so they
    /// change nothing before then.
    /// </summary>
    public DebugMenuTextField? _statusTextField;
    public DebugMenuSelectableList? _itemList;

    public override string PageName => PAGE_NAME;

    protected override void BuildPage(DebugMenuPage page)
    {
        page.AddButton("Force Refresh", RefreshStatus);
        page.AddButton("Purchase (SOFT $$$)", Purchase);
        page.AddButton("Purchase (HARD $$$)", Purchase);
        page.AddButton("Purchase (REAL $$$)", Purchase);
        page.AddNewColumn(0.5f);
        _statusTextField = page.AddTextField(0.25f, string.Empty);
        _itemList = page.AddSelectableList("PRODUCT IDS", new[] { "<none>" }, null, 0.33f);
        page.OnOpenAction = RefreshStatus;
        // Must follow both field assignments: run earlier, it would skip the null widgets
        // silently.
        RefreshStatus();
    }

    public void RefreshStatus()
    {
        _statusTextField?.SetText(StatusText(BaseAddresses.Rest(ServerInterface.STORE_SERVER_URI_KEY), available: false, purchasePending: false, purchaseServiceReady: false, purchasingAvailable: false));
        _itemList?.SetItemList(new[] { NoProducts });
    }

    private void Purchase() => _statusTextField?.SetText(NoStore);

    /// <summary>
    /// Depends only on its arguments; a null or empty address prints as "&lt;not set&gt;".
    /// </summary>
    public static string StatusText(string? storeAddress, bool available, bool purchasePending, bool purchaseServiceReady, bool purchasingAvailable)
    {
        // 500 is a starting capacity, not a limit.
        var text = new StringBuilder(500);
        text.Append("Store Server Address: ").Append(string.IsNullOrEmpty(storeAddress) ? "<not set>" : storeAddress).Append('\n');
        text.Append("StoreManager  IsAvailable: ").Append(DebugText.Bool(available)).Append("    Purchase Pending: ").Append(DebugText.Bool(purchasePending)).Append('\n');
        text.Append("In-app purchase service initialised: ").Append(DebugText.Bool(purchaseServiceReady)).Append('\n');
        text.Append("  Purchasing available: ").Append(DebugText.Bool(purchasingAvailable)).Append('\n');
        return text.ToString();
    }
}
