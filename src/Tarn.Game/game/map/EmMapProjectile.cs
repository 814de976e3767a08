using Tarn.Engine.Physics;

namespace Tarn;

/// <summary>
/// The thrown extinguisher: flies in a straight line to its target in 10 / <see cref="MoveSpeed"/>
/// seconds of engine time (it keeps flying while a popup holds the game), then puts out every fire
/// within <see cref="BurstRadius"/> of where it lands.
/// </summary>
public class EmMapProjectile : EmMapUnit
{
    public const float BurstRadius = 5f;

    public float MoveSpeed = 10f;

    public SceneObject? ExplosionTemplate;

    protected Vector3 _initPosition;
    protected Vector3 _targetPosition;
    protected float _timer;

    private readonly List<Collider> _hits = new();

    public Vector3 TargetPosition => _targetPosition;

    public void Throw(Vector3 target)
    {
        _initPosition = Position;
        _targetPosition = target;
        _timer = 0f;
    }

    protected override void OnUpdate()
    {
        _timer += Time.DeltaTime * MoveSpeed / 10f;
        float t = Math.Clamp(_timer, 0f, 1f);
        Position = _initPosition + (_targetPosition - _initPosition) * t;
        if (_timer < 1f) return;

        Physics.OverlapSphere(Position, BurstRadius, _hits, Layers.AllLayers, QueryTriggerInteraction.Collide);
        foreach (var c in _hits)
        {
            var mapObject = c.SceneObject.GetComponent<EmMapObject>();
            if (mapObject is not null && mapObject.MapObjectType == eMapObjectType.Fire) mapObject.PutOutFire(eItemType.ThrowExtinguisher);
        }
        if (ExplosionTemplate is null)
        {
            // left where it landed, once: landing again every frame would only repeat the error
            Enabled = false;
            throw new InvalidOperationException($"The projectile '{Name}' has no explosion template.");
        }
        Instantiate(ExplosionTemplate, Position, Quaternion.Identity).SetActive(true);
        Destroy(SceneObject);
    }
}
