using Tarn.Engine.UI;

namespace Tarn;

/// <summary>The portal's message pop-up: a dimmed screen, a message and 확인 / 취소 buttons.</summary>
public static class PopupTemplate
{
    /// <summary>A template holding the <see cref="PopupManager"/> and its pop-up, for a scene template to embed.</summary>
    public static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate("PopupManager");
        BuildInto(root.AddComponent<PopupManager>());
        return root;
    }

    /// <summary>Builds the pop-up under the manager's object and sets its references.</summary>
    public static void BuildInto(PopupManager manager)
    {
        var canvasObject = new SceneObject("PopupCanvas", manager.Transform);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);
        canvas.MatchWidthOrHeight = 0.5f;

        var box = new SceneObject("PopupBox", canvasObject.Transform);
        var boxRect = box.AddComponent<RectTransform>();
        boxRect.Stretch();
        // the dimmed screen takes every press, so nothing behind the pop-up answers
        box.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);

        var panel = PortalUi.Box(box.Transform, "Panel", Vector2.Zero, new Vector2(1100f, 600f), PortalUi.Panel);
        var message = PortalUi.Label(panel.Transform, "Message", "", new Vector2(0f, 70f), new Vector2(980f, 340f), 48f);
        message.Wrap = true;

        var confirm = PortalUi.Button(panel.Transform, "ConfirmButton", "확인", new Vector2(-190f, -200f), new Vector2(340f, 120f), PortalUi.Primary, 52f);
        confirm.OnClick.AddPersistentCall(manager, nameof(PopupManager.ConfirmButton));
        confirm.OnClick.AddPersistentCall(manager, nameof(PopupManager.ClosePopup));
        var cancel = PortalUi.Button(panel.Transform, "CancelButton", "취소", new Vector2(190f, -200f), new Vector2(340f, 120f), PortalUi.Secondary, 52f);
        cancel.OnClick.AddPersistentCall(manager, nameof(PopupManager.CancelButton));
        cancel.OnClick.AddPersistentCall(manager, nameof(PopupManager.ClosePopup));

        manager.popupBox = box;
        manager.cancelButton = cancel.SceneObject;
        manager.message = message;
    }
}
