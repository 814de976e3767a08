namespace Tarn;

/// <summary>A behaviour that asks the engine for its transform once and keeps it.</summary>
public abstract class BaseBehaviour : Behaviour
{
    private bool initTransform;
    private Transform? cachedTransform;

    // lower-case on purpose: it stands in for the engine accessor in per-frame code
    public Transform transform
    {
        get
        {
            if (!initTransform)
            {
                cachedTransform = Transform;
                initTransform = true;
            }
            return cachedTransform!;
        }
    }
}
