using System.Numerics;
using Tarn.Engine.Core;
using Tarn.Engine.Logging;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tweening;

/// <summary>Starting tweens on engine objects; each tween's target is the object it was started on.</summary>
public static class TweenExtensions
{
    /// <summary>Fades a graphic's colour alpha from its current value.</summary>
    public static FloatTween DoFade(this Graphic graphic, float endAlpha, float duration) =>
        Start(graphic, new FloatTween(graphic, () => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), endAlpha, duration));

    public static FloatTween DoFade(this CanvasGroup group, float endAlpha, float duration) =>
        Start(group, new FloatTween(group, () => group.Alpha, a => group.Alpha = a, endAlpha, duration));

    /// <summary>Blends a graphic's whole colour from its current value.</summary>
    public static FloatTween DoColor(this Graphic graphic, Color end, float duration)
    {
        Color from = default;
        var tween = new FloatTween(graphic, () => { from = graphic.Color; return 0f; },
            t => graphic.Color = Color.LerpUnclamped(from, end, t), 1f, duration);
        return Start(graphic, tween);
    }

    /// <summary>
    /// Moves a transform's local x. For a UI object this is its pivot's x relative to the parent's
    /// pivot, moved through the anchored position.
    /// </summary>
    public static FloatTween DoLocalMoveX(this Transform transform, float endX, float duration, bool snapping = false)
    {
        FloatTween tween;
        if (transform.SceneObject.GetComponent<RectTransform>() is { } rt)
            tween = new FloatTween(transform, () => rt.LocalPosition.X, x => rt.LocalPosition = rt.LocalPosition with { X = x }, endX, duration);
        else
            tween = new FloatTween(transform, () => transform.LocalPosition.X, x => transform.LocalPosition = transform.LocalPosition with { X = x }, endX, duration);
        tween.Snapping = snapping;
        return Start(transform, tween);
    }

    /// <summary>Turns a transform's world rotation to the given Euler angles (degrees), the shortest way.</summary>
    public static RotationTween DoRotate(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        transform.DoRotate(MathUtil.FromEulerDegrees(endEulerDegrees), duration);

    public static RotationTween DoRotate(this Transform transform, Quaternion end, float duration) =>
        Start(transform, new RotationTween(transform, () => transform.Rotation, q => transform.Rotation = q, end, duration));

    public static RotationTween DoLocalRotate(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        Start(transform, new RotationTween(transform, () => transform.LocalRotation, q => transform.LocalRotation = q,
            MathUtil.FromEulerDegrees(endEulerDegrees), duration));

    /// <summary>Eases any float property; <paramref name="target"/> (optional) is what kills it and whose destruction ends it.</summary>
    public static FloatTween To(World world, Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        TweenSystem.Of(world).Add(new FloatTween(target, getter, setter, end, duration));

    /// <summary>Kills every tween started on this object (see <see cref="Tween.Kill(object, bool)"/>).</summary>
    public static int DoKill(this EngineObject target, bool complete = false) => Tween.Kill(target, complete);

    private static T Start<T>(Component target, T tween) where T : Tween
    {
        var world = target.World;
        if (world is null || target.IsDestroyed)
        {
            Log.Error($"A tween was started on {target}, which is not live in a world; it will not run.");
            tween.MarkDead();
            return tween;
        }
        return TweenSystem.Of(world).Add(tween);
    }
}
