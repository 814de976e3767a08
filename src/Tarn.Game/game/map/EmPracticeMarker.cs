namespace Tarn;

/// <summary>
/// A practice run's marker on a task: it goes when its fire or spark is out or its dinosaur is
/// rescued. Unlike the shelter's marker, going away leaves the other markers drawn.
/// </summary>
public class EmPracticeMarker : OffscreenMarker
{
    protected override void OnUpdate()
    {
        if (IsDone())
        {
            Destroy(this);
            return;
        }
        // the shelter's marker takes the camera script away when it is switched off; bring ours back while playing
        if (EmNetDataCenter.GameState != eGameState.Playing) return;
        var camera = Camera.Main;
        if (!camera.Exists()) return;
        var script = camera.GetComponent<OffscreenMarkersCameraScript>();
        if (script is null || !script.TrackedObjects.Contains(this))
            OffscreenMarkersCameraScript.Instance()?.Register(this);
    }

    // only this marker goes; the camera script keeps drawing the others
    protected override void OnDisable()
    {
    }

    private bool IsDone()
    {
        if (GetComponent<EmMapObject>() is { } mapObject) return mapObject.IsDead;
        if (GetComponent<EmAvatarAIController>() is { } dinosaur) return IsRescued(dinosaur);
        return false;
    }

    /// <summary>A rescued dinosaur has escaped: its body collider is switched off.</summary>
    public static bool IsRescued(EmAvatarAIController dinosaur)
    {
        var collider = dinosaur.GetComponent<EmAvatar>()?.MainCollider as Tarn.Engine.Physics.CapsuleCollider
            ?? dinosaur.GetComponent<Tarn.Engine.Physics.CapsuleCollider>();
        return collider is not null && !collider.Enabled;
    }
}
