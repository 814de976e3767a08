/*
 * Shows progress as a bar and a text, either of which may be absent; enabling the window resets
 * both, so a reused window does not open with its last progress, and SetProgress then updates
 * them.
 */
using System.Globalization;
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>A loading window with a progress bar and a percentage.</summary>
public class KWindow_Loading : KWindow_base
{
    public static KWindow_Loading? Instance;

    public Slider? LoadingSlider;
    public Text? LoadingPercent;

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (LoadingSlider is not null) LoadingSlider.Value = 0f;
        if (LoadingPercent is not null) LoadingPercent.Value = "0 %";
    }

    /// <summary>
    /// Expects a fraction, since the text multiplies it by 100: 0.42 shows "42 %". The slider
    /// receives the value as it is, without clamping here.
    /// </summary>
    public void SetProgress(float progress)
    {
        if (LoadingSlider is not null) LoadingSlider.Value = progress;
        if (LoadingPercent is not null)
            LoadingPercent.Value = string.Format(CultureInfo.InvariantCulture, "{0:0} %", progress * 100f);
    }
}
