namespace Tarn;

// The unit's one HUD widget: made on the first show, toggled after that.
public partial class EmMapUnit
{
    /// <summary>
    /// Shows or hides the HUD widget, making it on the first show. Callers do not wait; a failure
    /// is written to the engine log. A hide that arrives while the widget is being made is lost.
    /// </summary>
    public virtual async Task SetActiveHud(bool active)
    {
        try
        {
            if (active && !_isActivedHud)
            {
                if (!_hud.Exists())
                {
                    _isActivedHud = true;
                    _hud = await KHeadUpDisplayManager.Instance!.MakeHud(eHudType.Overlay2D, _hudTemplateName, Transform, HudParents);
                    if (IsDestroyed)
                    {
                        // the unit went while its widget was being made
                        if (_hud.Exists()) _hud.Destroy();
                        _hud = null;
                        return;
                    }
                }
                if (!_hud.Exists())
                    throw new InvalidOperationException($"No HUD widget could be made from '{_hudTemplateName}'.");
                _hud.SceneObject.SetActive(true);
            }
            else if (_hud.Exists())
            {
                _hud.SceneObject.SetActive(active);
            }
        }
        catch (Exception ex)
        {
            KLogger.WriteError("[EmMapUnit] SetActiveHud failed on '{0}': {1}", Name, ex.Message);
        }
    }

    // the widget sits on the HUD canvas, not under the unit, so it would outlive the unit (a retry,
    // a destroyed door) and stay on screen
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_hud.Exists()) _hud.Destroy();
        _hud = null;
    }

    /// <summary>Destroys the widget through its own <see cref="KHeadUpDisplay.Destroy"/>; the request flag stays set.</summary>
    public virtual void DestroyHud()
    {
        KLogger.Write("[EmMapUnit] DestroyHud");
        if (_hud.Exists()) _hud.Destroy();
    }

    /// <summary>Destroys the widget's object and clears the request flag; returns an empty reference to store over a remembered unit.</summary>
    public EmMapUnit? DestroyOnlyHud()
    {
        KLogger.Write("[EmMapUnit] DestroyOnlyHud");
        if (_hud.Exists()) Destroy(_hud.SceneObject);
        // forgotten at once, so a show in the same frame makes a fresh widget
        _hud = null;
        _isActivedHud = false;
        return null;
    }
}
