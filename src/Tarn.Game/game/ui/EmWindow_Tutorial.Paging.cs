/*
 * Pages through one tutorial popup: it looks up the popup's parts by child path, shows one page at
 * a time and tints the buttons and dots to match. Open calls InitButtonEvents after activating the
 * popup, which refills the shared page fields. From then on clicks move _pageIndex and ChangePage
 * redraws. Those fields describe only the popup initialised last.
 */
using Tarn.Engine.UI;

namespace Tarn;

public partial class EmWindow_Tutorial
{
    /// <summary>Page 0 of the popup, its page buttons wired once each, and its close button.</summary>
    public void InitButtonEvents(string popupName)
    {
        // Throws when the name is not loaded; Open checks that first.
        var popup = _currentPopup[popupName];
        var t = popup.Transform;
        _pageIndex = 0;
        _contentRoot = t.Find("Contents")?.SceneObject;
        _maxPage = _contentRoot?.Transform.ChildCount ?? 0;

        _btnPrev = t.Find("Pagination/ButtonPrev")?.SceneObject.GetComponent<Button>();
        _btnNext = t.Find("Pagination/ButtonNext")?.SceneObject.GetComponent<Button>();
        SetColor(_btnPrev, COLOR_DEACTIVATE);
        // Needed when there are no pages: ChangePage(0) then returns before it tints anything.
        SetColor(_btnNext, _maxPage < 2 ? COLOR_DEACTIVATE : COLOR_ACTIVATE);

        _contentPages.Clear();
        _contentDots.Clear();
        var navigator = t.Find("Navigator");
        for (int i = 0; i < _maxPage; i++)
        {
            _contentPages.Add(_contentRoot!.Transform.GetChild(i).SceneObject);
            // Dots pair with pages by index; pages beyond the navigator's children get no dot.
            if (navigator is not null && i < navigator.ChildCount) _contentDots.Add(navigator.GetChild(i).SceneObject);
        }

        // Must follow the loop, because it walks the lists filled there.
        ChangePage(0);

        // listeners replaced, not added: a popup opened again must still move one page per click
        if (_btnPrev is not null)
        {
            _btnPrev.OnClick.RemoveAllListeners();
            _btnPrev.OnClick.AddListener(OnClickPrevButton);
        }
        if (_btnNext is not null)
        {
            _btnNext.OnClick.RemoveAllListeners();
            _btnNext.OnClick.AddListener(OnClickNextButton);
        }
        _btnClose = t.Find("Header/ButtonClose")?.SceneObject.GetComponent<Button>();
        if (_btnClose is not null)
        {
            _btnClose.OnClick.RemoveAllListeners();
            _btnClose.OnClick.AddListener(() => ClosePopup(popup));
        }
    }

    /// <summary>
    /// Draws the page without storing the index; the click handlers set _pageIndex first. With 3
    /// pages, index 2 greys next and index 0 greys previous.
    /// </summary>
    public void ChangePage(int pageIndex)
    {
        if (pageIndex < 0 || pageIndex >= _maxPage)
        {
            KLogger.Write("[EmWindwo_Tutorial] ChangePage: Out of IndexRange");
            return;
        }
        SetColor(_btnPrev, pageIndex <= 0 ? COLOR_DEACTIVATE : COLOR_ACTIVATE);
        SetColor(_btnNext, pageIndex < _maxPage - 1 ? COLOR_ACTIVATE : COLOR_DEACTIVATE);
        for (int i = 0; i < _contentPages.Count; i++)
        {
            _contentPages[i].SetActive(i == pageIndex);
            if (i < _contentDots.Count && _contentDots[i].GetComponent<Image>() is { } dot)
                dot.Color = i == pageIndex ? COLOR_ACTIVATE : COLOR_DEACTIVATE;
        }
    }

    public void OnClickPrevButton()
    {
        if (_pageIndex > 0) ChangePage(--_pageIndex);
    }

    public void OnClickNextButton()
    {
        if (_pageIndex < _maxPage - 1) ChangePage(++_pageIndex);
    }

    /// <summary>
    /// Only tints the image; a grey button still receives clicks, so the handlers check the range
    /// themselves.
    /// </summary>
    private static void SetColor(Button? button, Color color)
    {
        if (button is not null && button.GetComponent<Image>() is { } image) image.Color = color;
    }
}
