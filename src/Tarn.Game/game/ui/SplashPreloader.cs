using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// Builds the template of the scene after the splash while the splash holds its title, so that
/// scene comes up in the frame the splash ends instead of before the splash's first frame. The
/// held title is still, so the long frame of the build is not seen.
/// </summary>
public sealed class SplashPreloader : Behaviour
{
    [Serialized] private CanvasGroup? canvasGroup;
    [Serialized] private string templatePath = "";
    private bool isBuilt;

    internal void Setup(CanvasGroup group, string template)
    {
        canvasGroup = group;
        templatePath = template;
    }

    protected override void OnUpdate()
    {
        // the layer is fully shown only once the fade-in has ended: the hold has begun
        if (isBuilt || canvasGroup is null || canvasGroup.Alpha < 1f || World is null) return;
        isBuilt = true;
        if (templatePath.Length > 0) World.Resources.Load<SceneObject>(templatePath);
    }
}
