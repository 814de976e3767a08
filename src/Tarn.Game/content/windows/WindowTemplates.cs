using Tarn.Engine.Assets;

namespace Tarn;

/// <summary>Registers the framework windows' templates under the window folder.</summary>
public static class WindowTemplates
{
    public const string Folder = "05. Gui/";
    public const string MessageBoxPath = Folder + nameof(KWindow_MessageBox);
    public const string LoadingPath = Folder + nameof(KWindow_Loading);

    public static void Register(ResourceStore store)
    {
        store.Register(MessageBoxPath, () => MessageBoxTemplate.Build());
        store.Register(LoadingPath, () => LoadingWindowTemplate.Build());
        store.Register(SplashTemplate.Path, () => SplashTemplate.Build());
    }

    /// <summary>A window's root: a UI rectangle that fills the canvas it is opened on.</summary>
    internal static SceneObject Root(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Layer = Layers.UI;
        root.AddComponent<Tarn.Engine.UI.RectTransform>().Stretch();
        return root;
    }
}
