using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// Shows a sign's words over it on screen (the engine draws no text in the world): a label widget
/// made on the first enable, shown while the sign is, gone with the sign.
/// </summary>
public class MapSignLabel : Behaviour
{
    public const string HudTemplate = "06. Gui/EmHeadUpDisplay_Sign";

    public string Text = "";

    private KHeadUpDisplay? _label;
    private bool _making;

    public KHeadUpDisplay? Label => _label;

    protected override void OnEnable()
    {
        if (_label.Exists()) _label.SceneObject.SetActive(true);
        else if (!_making) _ = MakeLabel();
    }

    protected override void OnDisable()
    {
        if (_label.Exists()) _label.SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_label.Exists()) _label.Destroy();
    }

    private async Task MakeLabel()
    {
        _making = true;
        try
        {
            var label = await KHeadUpDisplayManager.Instance!.MakeHud(eHudType.Overlay2D, HudTemplate, Transform, null);
            if (!label.Exists()) return;
            // the sign may have gone while the label was being made
            if (IsDestroyed)
            {
                label.Destroy();
                return;
            }
            var text = label.GetComponentInChildren<Text>(true);
            if (text is not null) text.Value = Text;
            label.SceneObject.SetActive(IsActiveAndEnabled);
            _label = label;
        }
        catch (Exception ex)
        {
            KLogger.WriteError("[MapSignLabel] '{0}': {1}", Name, ex.Message);
        }
        finally
        {
            _making = false;
        }
    }
}
