/*
 * Lets the player search guilds by name and page through the answers. Opening the dialog, the
 * search button, the end of typing and the page buttons all lead to RequestPage, which starts the
 * Search routine; that fills the rows through ShowPage when the request succeeds. The request
 * object and its two flags are static and outlast a dialog, while the rows and the routine belong
 * to one instance. A null running field means no request is in flight, and RequestPage and
 * CancelSearch go by it.
 */
using System.Collections;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Shell;
using static CardClient.Social.SocialDialog;

namespace CardClient.Social;

/// <summary>
/// The guild search, 50 guilds a page. The search lives on between openings: a dialog opened after a
/// search that answered shows its page at once, with its text, and asks for its first page again.
/// </summary>
public sealed class FindGuildDialog : PopupDialogUI
{
    public const string AssetName = "FindGuildDialog";

    private static readonly RunScoped<FindGuildRequestOp?> search = new(() => null);
    private static readonly RunScoped<bool> searchPending = new(() => false);
    private static readonly RunScoped<bool> searchSucceeded = new(() => false);

    public FindGuildProfileRow? RowTemplate;
    public Node? RowsParent;
    public ScrollRect? Scroller;
    public InputField? SearchInput;
    public Button? SearchButton;
    public Button? PreviousButton;
    public Button? NextButton;
    public Button? CreateButton;
    public Button? CloseButton;
    public Node? WaitingIndicator;

    private readonly List<FindGuildProfileRow> rows = new();
    private Routine? running;

    /// <summary>The search of the dialogs, kept between openings; none before the first.</summary>
    public static FindGuildRequestOp? CurrentSearch => search.Value;

    public static bool IsSearchPending => searchPending.Value;

    /// <summary>The rows made so far, shown or not.</summary>
    public IReadOnlyList<FindGuildProfileRow> Rows => rows;

    public static void LoadBlueprint() => LoadBlueprint(typeof(FindGuildDialog), AssetName);

    public static void Open() => OpenDialog(typeof(FindGuildDialog));

    protected override void OnCreate()
    {
        RowTemplate?.Node.SetActive(false);
        SearchButton?.OnClick.AddListener(RequestGuilds);
        SearchInput?.OnEndEdit.AddListener(_ => RequestGuilds());
        PreviousButton?.OnClick.AddListener(PreviousPage);
        NextButton?.OnClick.AddListener(NextPage);
        CreateButton?.OnClick.AddListener(CreateGuild);
        CloseButton?.OnClick.AddListener(() =>
        {
            SocialSounds.Play(SocialSounds.Back);
            Close();
        });
    }

    protected override void OnActivate()
    {
        Show(WaitingIndicator, false);
        if (searchSucceeded.Value && search.Value is { } last)
        {
            // The old page must be shown before RequestPage, which clears the response. It may be
            // a later page, and stays visible until the first page arrives.
            ShowPage(last.GetResponse());
            SearchInput?.SetTextWithoutNotify(last.NameFilter);
            last.PageNumber = 0;
            RequestPage();
        }
        else
        {
            RequestGuilds();
        }
        Scroller?.ScrollToTop();
    }

    protected override void OnDeactivate() => CancelSearch();

    protected override void OnRemove()
    {
        CancelSearch();
        base.OnRemove();
    }

    /// <summary>A new search for the typed text, from its first page.</summary>
    public void RequestGuilds()
    {
        // Cancelling has to come first: with a request in flight it also sets search to null,
        // which would drop the new operation if done afterwards.
        CancelSearch();
        search.Value = new FindGuildRequestOp { PageNumber = 0, NameFilter = SearchInput?.Text ?? string.Empty };
        RequestPage();
    }

    public void PreviousPage()
    {
        // Does nothing before the first search or on page 0, so the page number never goes
        // negative here.
        if (search.Value is not { PageNumber: > 0 } op)
            return;
        op.PageNumber--;
        RequestPage();
    }

    public void NextPage()
    {
        // No upper limit is checked here; ShowPage disables the button once a page reports itself
        // as the last.
        if (search.Value is not { } op)
            return;
        op.PageNumber++;
        RequestPage();
    }

    public void CreateGuild()
    {
        SocialSounds.Play(SocialSounds.Press);
        Close();
        GuildProfileCreateUI.Open();
    }

    private void RequestPage()
    {
        if (search.Value is not { } op)
            return;
        // Pages of one search share a single operation object, so a request still in flight is
        // stopped and cancelled before the response is cleared and the object is sent again.
        if (running is not null)
        {
            StopRoutine(running);
            op.CancelRequest();
        }
        op.ClearResponse();
        Show(WaitingIndicator, true);
        running = StartRoutine(Search(op));
    }

    private IEnumerator Search(FindGuildRequestOp op)
    {
        searchPending.Value = true;
        searchSucceeded.Value = false;
        var run = new OperationRun(op);
        yield return run.Run();
        searchPending.Value = false;
        searchSucceeded.Value = run.Succeeded;
        // A failure hides the rows but keeps the operation, so the page buttons can still send it
        // again; the next opening starts a new search because searchSucceeded is false.
        if (run.Succeeded)
        {
            ShowPage(op.GetResponse());
        }
        else
        {
            GameDebug.Warning("Guild Search Failure. {0}", run.ResponseText);
            foreach (var row in rows)
                row.Node.SetActive(false);
        }
        Scroller?.ScrollToTop();
        running = null;
        Show(WaitingIndicator, false);
    }

    /// <summary>One page: its guilds as rows, and previous and next as far as the page says there are more.</summary>
    public void ShowPage(FindGuildRequestOp.Response page)
    {
        if (PreviousButton is not null)
            PreviousButton.Interactable = !page.first;
        if (NextButton is not null)
            NextButton.Interactable = !page.last;
        // Missing content counts as an empty page, which hides all rows.
        var guilds = page.content ?? new List<GuildProfile>();
        for (var i = 0; i < guilds.Count; i++)
        {
            if (RowAt(i) is not { } row)
                break;
            row.Node.SetActive(true);
            row.SetGuildInfo(i, guilds[i]);
        }
        // Rows are reused between pages, so those beyond a shorter page are hidden: after 50
        // guilds, a page of 12 hides rows 12 to 49.
        for (var i = guilds.Count; i < rows.Count; i++)
            rows[i].Node.SetActive(false);
    }

    /// <summary>
    /// Creates rows up to the index on demand; null without a template or parent, which ends the
    /// filling in ShowPage.
    /// </summary>
    private FindGuildProfileRow? RowAt(int index)
    {
        while (rows.Count <= index)
        {
            if (RowTemplate is null || RowsParent is null)
                return null;
            rows.Add(World!.Instantiate(RowTemplate.Node, RowsParent).GetComponent<FindGuildProfileRow>()!);
        }
        return rows[index];
    }

    /// <summary>
    /// Only a search in flight is discarded. A finished one has already set running to null, so it
    /// returns early and the operation stays for the next opening.
    /// </summary>
    private void CancelSearch()
    {
        if (running is null)
            return;
        StopRoutine(running);
        running = null;
        searchPending.Value = false;
        search.Value?.CancelRequest();
        search.Value = null;
        Show(WaitingIndicator, false);
    }
}
