namespace Tarn;

/// <summary>The main game scene: opens the chosen level and owns the game's time scale.</summary>
public class EmScene_MainGame : KScene
{
    public static EmScene_MainGame? Instance;

    /// <summary>Game time factor: 1 while playing, 0 while a popup holds the game.</summary>
    public static float TimeScale = 1f;

    /// <summary>Frame time multiplied by <see cref="TimeScale"/>, recomputed every frame.</summary>
    public static float DeltaTime;

    protected override void OnCreate() => Instance = this;

    protected override void OnEnable()
    {
        Current = this;
        EmNetDataCenter.GameState = eGameState.Pause;
    }

    protected override void OnUpdate() => DeltaTime = Time.DeltaTime * TimeScale;
}
