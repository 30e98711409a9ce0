using CardClient.Engine;
using CardClient.Shell;

namespace CardClient.Debug;

// The menu's pages: making them, and going from one to another.
public sealed partial class DebugMenuManager
{
    /// <summary>
    /// A new hidden page with one full-width column, named <paramref name="pageName"/>; with
    /// <paramref name="addToTOC"/> a button on the contents page goes to it. None (logged) before the menu
    /// has a canvas.
    /// </summary>
    public DebugMenuPage? CreateNewPage(string pageName, bool addToTOC)
    {
        if (!parentCanvas.Alive())
        {
            GameDebug.Error("Can't create debug menu pages until a canvas is specified: {0}", pageName);
            return null;
        }
        if (PageBlueprint is null || Root?.PagesCollectionObj is not { } pagesParent)
        {
            GameDebug.Error("The debug menu has no page template or page parent: {0}", pageName);
            return null;
        }
        var node = World!.Instantiate(PageBlueprint.Root, pagesParent);
        if (node.GetComponent<DebugMenuPage>() is not { } page)
        {
            GameDebug.Error("The debug menu's page template has no page: {0}", pageName);
            World.Destroy(node);
            return null;
        }
        page.Owner = this;
        node.Name = pageName;
        page.DisplayName = pageName;
        node.SetActive(false);
        pages.Add(page);
        if (addToTOC && pageName != TABLE_OF_CONTENTS_PAGE_NAME && contentsPage is not null)
            contentsPage.AddButton(pageName, static target => Instance?.GoToPage(target as DebugMenuPage), page);
        return page;
    }

    /// <summary>Closes the current page and opens this one; nothing for a page of no list, or the current one.</summary>
    public void GoToPage(DebugMenuPage? page)
    {
        if (page is null)
            return;
        var current = CurrentPage;
        var index = pages.IndexOf(page);
        if (index < 0 || page == current)
            return;
        current?.Close();
        page.Open();
        currentPageIndex = index;
        Root?.ControlBar?.SetPageDisplayName(page.DisplayName);
    }

    /// <summary>The first page of that name; nothing when none has it.</summary>
    public void GoToPage(string pageName) => GoToPage(FindPageByName(pageName));

    public DebugMenuPage? FindPageByName(string pageName) => pages.Find(p => p.DisplayName == pageName);

    /// <summary>The next page, after the last the first.</summary>
    public void GoToNextPage()
    {
        if (pages.Count == 0)
            return;
        var next = currentPageIndex + 1;
        GoToPage(pages[next >= pages.Count ? 0 : next]);
    }

    /// <summary>The page before, before the first the last.</summary>
    public void GoToPrevPage()
    {
        if (pages.Count == 0)
            return;
        var previous = currentPageIndex - 1;
        GoToPage(pages[previous < 0 ? pages.Count - 1 : previous]);
    }

    public void GoToTOCPage() => GoToPage(contentsPage);
}
