using Tarn.Game.Tests.flow;

namespace Tarn.Game.Tests.ingame;

/// <summary>What a pupil does with the movement keys: steers camera-relative toward a point, reads and closes popups on the way.</summary>
internal static class Pupil
{
    /// <summary>Steers with the movement axes until within <paramref name="within"/> of the point (across the floor).</summary>
    public static bool WalkTo(FlowKit f, Vector3 target, float within = 0.8f, float seconds = 20f)
    {
        bool arrived = f.Host.RunUntil(() =>
        {
            var at = f.Player.Transform.Position;
            var to = new Vector3(target.X - at.X, 0f, target.Z - at.Z);
            if (to.Length() <= within) return true;
            CloseTutorialPopups();
            Steer(f, Vector3.Normalize(to));
            return false;
        }, seconds);
        Stop(f);
        return arrived;
    }

    /// <summary>Holds the movement axes toward a world direction, as seen through the camera.</summary>
    public static void Steer(FlowKit f, Vector3 direction)
    {
        var cam = EmRoot.Instance!.MainCamera!.Transform;
        var forward = Vector3.Normalize(new Vector3(cam.Forward.X, 0f, cam.Forward.Z));
        var right = Vector3.Normalize(new Vector3(cam.Right.X, 0f, cam.Right.Z));
        f.Host.Input.SetAxis("Horizontal", Vector3.Dot(direction, right)).SetAxis("Vertical", Vector3.Dot(direction, forward));
    }

    public static void Stop(FlowKit f)
    {
        f.Host.Input.SetAxis("Horizontal", 0f).SetAxis("Vertical", 0f);
        f.Host.Step(2);
    }

    /// <summary>A level's tutorial triggers open their popups on the way, as they would for a pupil: read and closed.</summary>
    public static void CloseTutorialPopups()
    {
        var window = EmWindow_Tutorial.Instance;
        if (window is null) return;
        foreach (var popup in window.CurrentPopups.Values.ToArray())
            if (popup.Exists() && popup.ActiveSelf) window.ClosePopup(popup);
    }
}
