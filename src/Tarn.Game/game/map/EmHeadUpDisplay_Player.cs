/*
 * Keeps the health gauge filled from the player it hangs over, finding the controller on the
 * followed target and reusing it while it exists.
 */
using Tarn.Engine.UI;

namespace Tarn;

/// <summary>The player's health gauge over the firefighter.</summary>
public class EmHeadUpDisplay_Player : KHeadUpDisplay
{
    /// <summary>A filled image; set in the template.</summary>
    public Image? HpGuage;

    protected EmAvatarPlayerController? _player;

    public override void Initialize(KHeadUpDisplayCanvas? hud_canvas, Transform? targetTM, Transform? parentTM) =>
        base.Initialize(hud_canvas, targetTM, parentTM);

    protected override void OnUpdate()
    {
        var target = TargetTM;
        if (!target.Exists()) return;
        if (!_player.Exists()) _player = target.SceneObject.GetComponent<EmAvatarPlayerController>();
        if (_player is null || HpGuage is null) return;
        float max = _player.MaxHP;
        // 30 of 120 health fills 0.25; a maximum of 0 shows an empty gauge instead of dividing by
        // zero.
        HpGuage.FillAmount = max > 0f ? _player.CurrentHP / max : 0f;
    }
}
