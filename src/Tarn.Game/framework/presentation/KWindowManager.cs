using System.Reflection;
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// Owns the window canvases and the windows it has loaded: finds a window by its class, loads
/// it from the template named after the class, opens it in front of the others, closes or
/// destroys it, shows message boxes and runs a full-screen fade around a callback.
/// </summary>
public partial class KWindowManager : KSingleton<KWindowManager>
{
    /// <summary>Sort order of the windows' own canvas: above the scenes' UI and the game's fade.</summary>
    public const int BaseSortOrder = 100;
    public const int PostSortOrder = 200;

    /// <summary>
    /// Plays a button sound by name ("Sfx_Button_Touch"); the sound manager connects it, so the
    /// windows do not depend on it being there.
    /// </summary>
    public static Action<string>? PlayButtonSound;

    [Serialized] private Image? _fade_image;
    public Canvas? BaseCanvas;
    public Canvas? PostCanvas;

    private List<KWindow_base> _windows = new();
    private KWindow_MessageBox? _messageBox;

    public Image? FadeImage
    {
        get => _fade_image;
        set => _fade_image = value;
    }

    /// <summary>The loaded windows, in load order.</summary>
    public IReadOnlyList<KWindow_base> Windows => _windows;

    public KWindow_MessageBox? MessageBox => _messageBox;

    protected override void OnCreate()
    {
        BaseCanvas ??= GetComponent<Canvas>();
        // made on first use, the manager has no template: it brings its own canvases and fade
        if (BaseCanvas is null) BuildOwnCanvases();
    }

    public virtual void MoveToCanvas(RectTransform rectTM, int canvasType)
    {
        var target = canvasType == 1 ? PostCanvas : BaseCanvas;
        if (target is null) return;
        rectTM.Transform.SetParent(target.Transform, true);
    }

    public T? FindWindow<T>() where T : KWindow_base
    {
        foreach (var w in _windows)
            if (w is T t && t.Exists()) return t;
        return null;
    }

    /// <summary>Looks once per frame; never completes while no <typeparamref name="T"/> is loaded.</summary>
    public async Task<T> FindWindowAsync<T>() where T : KWindow_base
    {
        while (true)
        {
            var w = FindWindow<T>();
            if (w is not null) return w;
            await NextFrame();
        }
    }

    public bool IsOpend<T>() where T : KWindow_base => FindWindow<T>() is { } w && w.SceneObject.ActiveSelf;

    public virtual async Task<T?> LoadWindowAsync<T>() where T : KWindow_base
    {
        string path = GuiFolderOf(typeof(T)) + typeof(T).Name;
        var window = await KAssetManager.InstantiateAsync<T>(path, Vector3.Zero, Quaternion.Identity, null, caching: true);
        if (window is null) return null;
        _windows.Add(window);
        return window;
    }

    public async Task<T?> OpenWindowAsync<T>(float x, float y, bool fullscreen = false) where T : KWindow_base
    {
        var window = FindWindow<T>() ?? await LoadWindowAsync<T>();
        if (window is null)
        {
            KLogger.WriteError("[Error]Cant Found Window-" + typeof(T).Name);
            return null;
        }
        window.SceneObject.SetActive(true);
        if (BaseCanvas is not null) window.Transform.SetParent(BaseCanvas.Transform, true);
        var rt = window.SceneObject.GetOrAddRectTransform();
        if (fullscreen)
        {
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
        }
        else rt.AnchoredPosition = new Vector2(x, y);
        window.Transform.LocalScale = Vector3.One;
        window.Transform.SetAsLastSibling();
        return window;
    }

    public Task<T?> OpenWindowAsync<T>(bool fullscreen = true) where T : KWindow_base => OpenWindowAsync<T>(0f, 0f, fullscreen);

    public void OpenWindow<T>(bool fullscreen = true) where T : KWindow_base =>
        OpenWindowAsync<T>(0f, 0f, fullscreen).Forget("Opening " + typeof(T).Name);

    public void OpenWindow<T>(float x, float y) where T : KWindow_base =>
        OpenWindowAsync<T>(x, y, false).Forget("Opening " + typeof(T).Name);

    public async Task ToggleWindowAsync<T>(float x, float y) where T : KWindow_base
    {
        if (IsOpend<T>()) CloseWindow<T>(false);
        else await OpenWindowAsync<T>(x, y, false);
    }

    public void ToggleWindow<T>(float x, float y) where T : KWindow_base =>
        ToggleWindowAsync<T>(x, y).Forget("Toggling " + typeof(T).Name);

    public void CloseWindow<T>(bool destroy = true) where T : KWindow_base => CloseWindow(FindWindow<T>(), destroy);

    public void CloseWindow(KWindow_base? window, bool destroy = false)
    {
        if (!window.Exists()) return;
        if (!destroy)
        {
            window.SceneObject.SetActive(false);
            return;
        }
        _windows.Remove(window);
        if (window == _messageBox) _messageBox = null;
        EngineObject.Destroy(window.SceneObject);
    }

    public void DestroyAllWindows()
    {
        foreach (var w in _windows)
            if (w.Exists()) EngineObject.Destroy(w.SceneObject);
        // a box loaded here goes with the others; the next show loads a fresh one
        if (_messageBox is not null && _windows.Contains(_messageBox)) _messageBox = null;
        _windows = new List<KWindow_base>();
    }

    public void CloseAllWindows()
    {
        foreach (var w in _windows.ToArray())
            if (w.Exists()) w.Close();
    }

    // The folder a window class declares for itself, else the one of every window.
    private static string GuiFolderOf(Type t)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;
        if (t != typeof(KWindow_base))
        {
            if (t.GetProperty("GuiPath", flags)?.GetValue(null) is string p) return p;
            if (t.GetField("GuiPath", flags)?.GetValue(null) is string f) return f;
        }
        return KWindow_base.GuiPath;
    }

    private static Task NextFrame()
    {
        // posted continuations run once per frame, so one hop is one frame
        var tcs = new TaskCompletionSource();
        (SynchronizationContext.Current ?? new SynchronizationContext()).Post(static s => ((TaskCompletionSource)s!).SetResult(), tcs);
        return tcs.Task;
    }
}
