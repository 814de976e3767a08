using Tarn.Engine.UI;

namespace Tarn;

/// <summary>The sign over a locked door the player touches, calling for the axe.</summary>
public class EmHeadUpDisplay_Door : KHeadUpDisplay
{
    /// <summary>Set in the template; not written by code.</summary>
    public Text? TextName;

    protected EmMapObject? _mapObject;

    public EmMapObject? MapObject => _mapObject;

    public override void Initialize(KHeadUpDisplayCanvas? hud_canvas, Transform? targetTM, Transform? parentTM)
    {
        base.Initialize(hud_canvas, targetTM, parentTM);
        _mapObject = targetTM?.SceneObject.GetComponent<EmMapObject>();
    }

    /// <summary>
    /// Only the sign goes. The door stays: the axe removes the door itself, and a popup that takes
    /// the widgets down must not take a locked door out of the level.
    /// </summary>
    public override void Destroy()
    {
        base.Destroy();
        KLogger.Write("[EmHeadUpDisplay_Door] Destroy");
        SceneObject.SetActive(false);
    }
}
