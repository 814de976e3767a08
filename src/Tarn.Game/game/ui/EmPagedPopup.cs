/*
 * Drives a popup whose pages are children of one object, showing a single page and colouring its
 * dot and the two arrow buttons to match. Init must run first: it looks up the parts, fills the
 * page and dot lists and binds the buttons. A click then goes through Prev or Next, which move
 * PageIndex and hand it to ChangePage to draw.
 */
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The paging of a popup laid out as "Contents" (a page per child), "Navigator" (a dot per page)
/// and "Pagination/ButtonPrev", "Pagination/ButtonNext": one page shown, the ends greyed.
/// </summary>
public sealed class EmPagedPopup
{
    private readonly List<SceneObject> _contentPages = new();
    private readonly List<SceneObject> _contentDots = new();
    private Button? _btnPrev;
    private Button? _btnNext;

    public int PageIndex { get; private set; }
    public int MaxPage { get; private set; }

    /// <summary>
    /// Needs the named children and a Button on both arrows. Calling it again rebuilds the lists
    /// and returns to the first page.
    /// </summary>
    public void Init(SceneObject popup)
    {
        var root = popup.Transform;
        PageIndex = 0;
        var content = root.Find("Contents")!;
        MaxPage = content.ChildCount;
        _btnPrev = root.Find("Pagination/ButtonPrev")!.SceneObject.GetComponent<Button>()!;
        Paint(_btnPrev, EmWindow_MainGame.COLOR_DEACTIVATE);
        _btnNext = root.Find("Pagination/ButtonNext")!.SceneObject.GetComponent<Button>()!;
        Paint(_btnNext, MaxPage < 2 ? EmWindow_MainGame.COLOR_DEACTIVATE : EmWindow_MainGame.COLOR_ACTIVATE);
        _contentPages.Clear();
        _contentDots.Clear();
        var navigator = root.Find("Navigator")!;
        for (int i = 0; i < MaxPage; i++)
        {
            // Page and dot are paired by index, so Navigator needs at least as many children as
            // Contents, in the same order.
            _contentPages.Add(content.GetChild(i).SceneObject);
            _contentDots.Add(navigator.GetChild(i).SceneObject);
        }
        ChangePage(0);
        // replaced, not added: a popup opens many times and each click must page once
        _btnPrev.OnClick.RemoveAllListeners();
        _btnPrev.OnClick.AddListener(Prev);
        _btnNext.OnClick.RemoveAllListeners();
        _btnNext.OnClick.AddListener(Next);
    }

    /// <summary>
    /// Only draws: PageIndex stays as it is, and Prev and Next set it before calling. An index
    /// outside 0 to MaxPage - 1 is logged and leaves the display unchanged.
    /// </summary>
    public void ChangePage(int pageIndex)
    {
        if (pageIndex < 0 || pageIndex >= MaxPage)
        {
            KLogger.Write("[EmWindwo_Tutorial] ChangePage: Out of IndexRange");
            return;
        }
        Paint(_btnPrev, pageIndex <= 0 ? EmWindow_MainGame.COLOR_DEACTIVATE : EmWindow_MainGame.COLOR_ACTIVATE);
        Paint(_btnNext, pageIndex < MaxPage - 1 ? EmWindow_MainGame.COLOR_ACTIVATE : EmWindow_MainGame.COLOR_DEACTIVATE);
        for (int i = 0; i < _contentPages.Count; i++)
        {
            _contentPages[i].SetActive(i == pageIndex);
            if (_contentDots[i].GetComponent<Image>() is { } dot)
                dot.Color = i == pageIndex ? EmWindow_MainGame.COLOR_ACTIVATE : EmWindow_MainGame.COLOR_DEACTIVATE;
        }
    }

    public void Prev()
    {
        if (PageIndex <= 0) return;
        PageIndex--;
        ChangePage(PageIndex);
    }

    public void Next()
    {
        // A greyed arrow is only recoloured and still takes clicks, so the ends are guarded here.
        // With 3 pages, a click at index 2 does nothing.
        if (PageIndex >= MaxPage - 1) return;
        PageIndex++;
        ChangePage(PageIndex);
    }

    private static void Paint(Button? button, Color color)
    {
        if (button.Exists() && button.GetComponent<Image>() is { } image) image.Color = color;
    }
}
