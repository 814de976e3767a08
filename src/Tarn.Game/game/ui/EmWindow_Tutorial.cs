using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The level's paged tutorial popups: loaded hidden from "07. Tutorials/" when a level opens,
/// shown (holding game time) when the player walks into a trigger of the same name.
/// </summary>
public class EmWindow_Tutorial : KWindow_base
{
    public const string TutorialPath = "07. Tutorials/";

    public static EmWindow_Tutorial? Instance;

    public NSetting Setting = new();

    private readonly Dictionary<string, SceneObject> _currentPopup = new();
    private readonly EmPagedPopup _pages = new();

    public class NSetting
    {
    }

    public IReadOnlyDictionary<string, SceneObject> CurrentPopups => _currentPopup;

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    public async Task CreateTutorial(string popupName)
    {
        var popup = await KAssetManager.InstantiateAsync(TutorialPath + popupName, Vector3.Zero, Quaternion.Identity, Transform, false)
            ?? throw new InvalidOperationException($"There is no tutorial popup '{TutorialPath + popupName}'.");
        _currentPopup.Add(popupName, popup);
        if (popup.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = Vector2.Zero;
        else popup.Transform.LocalPosition = Vector3.Zero;
        popup.SetActive(false);
    }

    public void Open(string popupName)
    {
        SceneObject.SetActive(true);
        if (!_currentPopup.TryGetValue(popupName, out var popup)) return;
        popup.SetActive(true);
        EmScene_MainGame.TimeScale = 0f;
        InitButtonEvents(popupName);
    }

    public void InitButtonEvents(string popupName)
    {
        var popup = _currentPopup[popupName];
        _pages.Init(popup);
        var close = popup.Transform.Find("Header/ButtonClose")?.SceneObject.GetComponent<Button>();
        if (close is null) return;
        close.OnClick.RemoveAllListeners();
        close.OnClick.AddListener(() => ClosePopup(popup));
    }

    public void ChangePage(int pageIndex) => _pages.ChangePage(pageIndex);

    public void OnClickPrevButton() => _pages.Prev();

    public void OnClickNextButton() => _pages.Next();

    public void ClosePopup(SceneObject popup)
    {
        if (popup.Exists()) popup.SetActive(false);
        Destroy(popup);
        foreach (var (name, p) in _currentPopup)
            if (p == popup)
            {
                _currentPopup.Remove(name);
                break;
            }
        EmScene_MainGame.TimeScale = 1f;
    }

    public void DeleteTutorial()
    {
        foreach (var popup in _currentPopup.Values) Destroy(popup);
        _currentPopup.Clear();
    }

    public void OnStartGameLevel()
    {
    }
}
