namespace Tarn;

/// <summary>Marks an object the camera script points at with an icon and an arrow at the screen border while it is out of view.</summary>
public class OffscreenMarker : Behaviour
{
    public Texture? Icon;

    /// <summary>Drawn pointing up in the texture.</summary>
    public Texture? Arrow;

    public Color Color = Color.White;

    // gathered on enable so the visibility test each frame allocates nothing
    private readonly List<MeshRenderer> _renderers = new();

    internal List<MeshRenderer> Renderers => _renderers;

    protected override void OnEnable()
    {
        _renderers.Clear();
        _renderers.AddRange(GetComponentsInChildren<MeshRenderer>(true));
        var script = OffscreenMarkersCameraScript.Instance();
        if (script is not null) script.Register(this);
    }

    /// <summary>Takes the camera script away, and with it every marker's drawing, until a marker is enabled again.</summary>
    protected override void OnDisable() => OffscreenMarkersCameraScript.Remove();
}
