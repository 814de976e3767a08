using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The level tutorial popups: loads the popups a level names from "07. Tutorials/", keeps them
/// hidden, shows one when its trigger fires (game time held) and pages through it; its close
/// button destroys it and lets game time run again.
/// </summary>
public partial class EmWindow_Tutorial : KWindow_base
{
    public const string Folder = "07. Tutorials/";

    public static EmWindow_Tutorial? Instance;

    public static readonly Color COLOR_ACTIVATE = new(1f, 1f, 1f, 1f);
    public static readonly Color COLOR_DEACTIVATE = new(0.627451f, 0.627451f, 0.627451f, 1f);

    public NSetting Setting = new();

    private readonly Dictionary<string, SceneObject> _currentPopup = new();
    // popups asked for while still loading: a pupil can reach a trigger on the level's first frames
    private readonly Dictionary<string, int> _loading = new();
    private string? _openWhenLoaded;
    private SceneObject? _contentRoot;
    private readonly List<SceneObject> _contentPages = new();
    private readonly List<SceneObject> _contentDots = new();
    private Button? _btnPrev;
    private Button? _btnNext;
    private Button? _btnClose;
    private int _pageIndex;
    private int _maxPage;

    public class NSetting
    {
    }

    public EmRoot? Root => EmRoot.Instance;
    public EmAvatar? MainAvatar => EmRoot.Instance?.MainAvatar;
    public EmAvatarPlayerController? MainAvatarController => EmRoot.Instance?.MainAvatarController;

    /// <summary>The loaded popups of the current level by name; read-only for tests and tools.</summary>
    public IReadOnlyDictionary<string, SceneObject> CurrentPopups => _currentPopup;

    /// <summary>True while a popup is still loading.</summary>
    public bool IsLoading => _loading.Count > 0;

    public int PageIndex => _pageIndex;
    public int MaxPage => _maxPage;

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    /// <summary>Loads "07. Tutorials/{popupName}" under this window and keeps it hidden until its trigger opens it.</summary>
    public async Task CreateTutorial(string popupName)
    {
        // checked before loading: a second copy would otherwise stand on screen, owned by nobody
        if (_currentPopup.ContainsKey(popupName))
            throw new InvalidOperationException($"[EmWindow_Tutorial] CreateTutorial: '{popupName}' is already loaded");
        var path = Folder + popupName;
        _loading[popupName] = _loading.GetValueOrDefault(popupName) + 1;
        SceneObject? popup;
        try
        {
            popup = await KAssetManager.InstantiateAsync(path, Vector3.Zero, Quaternion.Identity, Transform, false);
        }
        finally
        {
            if (--_loading[popupName] == 0) _loading.Remove(popupName);
        }
        if (popup is null)
        {
            if (_openWhenLoaded == popupName) _openWhenLoaded = null;
            throw new InvalidOperationException($"[EmWindow_Tutorial] CreateTutorial: no tutorial popup at '{path}'");
        }
        if (this.IsDestroyed || _currentPopup.ContainsKey(popupName))
        {
            // the window went away, or the same name finished loading first, while this load was pending
            Destroy(popup);
            throw new InvalidOperationException($"[EmWindow_Tutorial] CreateTutorial: '{popupName}' is already loaded");
        }
        _currentPopup.Add(popupName, popup);
        popup.Transform.LocalPosition = Vector3.Zero;
        popup.SetActive(false);
        if (_openWhenLoaded == popupName)
        {
            _openWhenLoaded = null;
            Open(popupName);
        }
    }

    /// <summary>Shows the popup of that name and holds game time; one still loading opens when loaded, a name never loaded shows nothing.</summary>
    public virtual void Open(string popupName)
    {
        if (!_currentPopup.TryGetValue(popupName, out var popup) || !popup.Exists())
        {
            if (_loading.ContainsKey(popupName))
            {
                _openWhenLoaded = popupName;
                return;
            }
            KLogger.WriteError("[EmWindow_Tutorial] Open: no tutorial popup named {0} is loaded", popupName);
            return;
        }
        SceneObject.SetActive(true);
        popup.SetActive(true);
        EmScene_MainGame.TimeScale = 0f;
        InitButtonEvents(popupName);
    }

    /// <summary>Hides and destroys a popup, forgets it and lets game time run; the game state is left as it is.</summary>
    public void ClosePopup(SceneObject popup)
    {
        if (popup.Exists()) popup.SetActive(false);
        Destroy(popup);
        string? key = null;
        foreach (var (name, p) in _currentPopup)
            if (ReferenceEquals(p, popup)) { key = name; break; }
        if (key is not null) _currentPopup.Remove(key);
        EmScene_MainGame.TimeScale = 1f;
    }

    /// <summary>Destroys every loaded popup (restart, leaving the main game).</summary>
    public void DeleteTutorial()
    {
        foreach (var popup in _currentPopup.Values)
            if (popup.Exists()) Destroy(popup);
        _currentPopup.Clear();
        _openWhenLoaded = null;
    }

    public void OnStartGameLevel()
    {
    }
}
