using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// The start-up splash: fades its layer in, holds it, fades it out and then loads the next
/// engine scene. It runs by itself when its scene starts; nothing calls it.
/// </summary>
public class FadeInOutManager : Behaviour
{
    [Serialized] private CanvasGroup? canvasGroup;
    [Serialized] private float duration;
    [Serialized] private float showImageTIme;
    [Serialized] private string nextSceneName = "";
    private bool isCompleteFade;

    /// <summary>Fills the template settings; used by the template builder and tests.</summary>
    internal void Setup(CanvasGroup group, float fadeDuration, float showTime, string nextScene)
    {
        canvasGroup = group;
        duration = fadeDuration;
        showImageTIme = showTime;
        nextSceneName = nextScene;
    }

    protected override void OnStart() => StartRoutine(Splash());

    private IEnumerator Splash()
    {
        StartRoutine(Fade(true));
        while (!isCompleteFade) yield return null;
        yield return new WaitSeconds(showImageTIme);
        StartRoutine(Fade(false));
    }

    private IEnumerator Fade(bool isFadein)
    {
        float timer = 0f;
        float inverse = 1f / duration;
        SetAlpha(isFadein ? 0f : 1f);
        while (true)
        {
            if (timer >= duration)
            {
                SetAlpha(isFadein ? 1f : 0f);
                if (isFadein) isCompleteFade = true;
                else LoadNext();
                yield break;
            }
            SetAlpha(isFadein ? timer * inverse : 1f - timer * inverse);
            yield return null;
            timer += Time.DeltaTime;
        }
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup is not null) canvasGroup.Alpha = alpha;
    }

    private void LoadNext()
    {
        if (string.IsNullOrEmpty(nextSceneName))
        {
            KLogger.WriteError("FadeInOutManager: no next scene is set.");
            return;
        }
        _ = World!.Scenes.LoadAsync(nextSceneName);
    }
}
