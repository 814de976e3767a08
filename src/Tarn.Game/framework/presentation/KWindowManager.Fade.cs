/*
 * Covers the screen with an image, runs a callback behind it and uncovers the screen again.
 * FadeOutIn either runs the callback at once or starts FadeRoutine, which spreads the work over
 * frames. BuildOwnCanvases supplies the image and both canvases when OnCreate finds no base
 * canvas, and OnDestroy removes the separate root made there.
 */
using Tarn.Engine.UI;

namespace Tarn;

// The full-screen fade out and in around a callback, and the canvases of a manager made on first use.
public partial class KWindowManager
{
    public virtual void FadeOutIn(float duration, Action fun_next)
    {
        // Also keeps zero out of the divisions by duration in FadeRoutine.
        if (duration <= 0f)
        {
            fun_next();
            return;
        }
        if (!_fade_image.Exists())
        {
            KLogger.WriteWarning("KWindowManager: no fade image; going on without the fade.");
            fun_next();
            return;
        }
        StartRoutine(FadeRoutine(duration, fun_next));
    }

    private IEnumerator FadeRoutine(float duration, Action fun_next)
    {
        var image = _fade_image!;
        image.SceneObject.SetActive(true);
        image.Transform.SetAsLastSibling();
        for (float t = 0f; t <= duration; t += Time.DeltaTime)
        {
            // Alpha follows elapsed time: with a duration of 2, t = 0.5 gives 0.25. The second
            // loop runs t downwards, so the same formula clears the image.
            image.Color = new Color(1f, 1f, 1f, t / duration);
            yield return null;
        }
        fun_next();
        yield return new WaitSeconds(0.5f);
        for (float t = duration; t >= 0f; t -= Time.DeltaTime)
        {
            image.Color = new Color(1f, 1f, 1f, t / duration);
            yield return null;
        }
        image.SceneObject.SetActive(false);
    }

    private void BuildOwnCanvases()
    {
        var canvas = SceneObject.AddComponent<Canvas>();
        canvas.SortOrder = BaseSortOrder;
        SceneObject.Layer = Layers.UI;
        BaseCanvas = canvas;

        // a root of its own: a canvas inside another is only a container and would draw with it
        var post = new SceneObject(SceneObject.Name + ".PostCanvas") { Layer = Layers.UI };
        // As a root object it does not follow the manager, so it has to be kept across scene
        // loads, and destroyed in OnDestroy, on its own account.
        post.KeepAcrossSceneLoads();
        PostCanvas = post.AddComponent<Canvas>();
        PostCanvas.SortOrder = PostSortOrder;

        var fadeObject = new SceneObject("FadeImage", post.Transform) { Layer = Layers.UI };
        fadeObject.AddComponent<RectTransform>().Stretch();
        var fade = fadeObject.AddComponent<Image>();
        fade.Color = new Color(1f, 1f, 1f, 0f);
        fadeObject.SetActive(false);
        _fade_image = fade;
    }

    protected override void OnDestroy()
    {
        // The name tells a canvas built here from one assigned from elsewhere, which is left
        // alone; renaming either object breaks the match.
        if (PostCanvas.Exists() && PostCanvas.SceneObject.Name == SceneObject.Name + ".PostCanvas")
            EngineObject.Destroy(PostCanvas.SceneObject);
    }
}
