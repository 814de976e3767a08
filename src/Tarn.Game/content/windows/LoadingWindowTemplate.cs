/*
 * Builds the loading window as a detached template: root and window component first, then backdrop
 * and card, then the bar and percentage inside the card. The window component is given references
 * to the slider and the percentage label at the end, so it need not search for them by name.
 */
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>The loading window: a card with a friendly line, a progress bar and the percentage.</summary>
public static class LoadingWindowTemplate
{
    public static SceneObject Build()
    {
        var root = WindowTemplates.Root(nameof(KWindow_Loading));
        var window = root.AddComponent<KWindow_Loading>();
        var t = root.Transform;

        UiFactory.Backdrop(t, "Backdrop", UiStyle.Shade);
        var card = UiFactory.Panel(t, "Card", Vector2.Zero, new Vector2(920f, 420f), UiStyle.Panel);
        UiFactory.Label(card.Transform, "Title", "준비하고 있어요…", UiStyle.HeadingSize, UiStyle.PrimaryDark,
            new Vector2(0f, 110f), new Vector2(820f, 90f));

        var track = UiFactory.Panel(card.Transform, "Track", new Vector2(0f, -10f), new Vector2(720f, 56f), UiStyle.PanelEdge,
            sprite: UiStyle.PillSprite);
        var fill = UiFactory.Fill(track.Transform, "Fill");
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Sprite = UiStyle.PillSprite;
        fillImage.Color = UiStyle.Primary;
        fillImage.RaycastTarget = false;
        // The slider sits on the track and drives the fill inside it. It only displays progress,
        // so interaction and the visual state transition are both turned off.
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        slider.Transition = SelectableTransition.None;

        var percent = UiFactory.Label(card.Transform, "Percent", "0 %", UiStyle.HeadingSize, UiStyle.Ink,
            new Vector2(0f, -110f), new Vector2(400f, 80f));

        window.LoadingSlider = slider;
        window.LoadingPercent = percent;
        return root;
    }
}
