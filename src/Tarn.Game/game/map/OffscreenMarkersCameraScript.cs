using Tarn.Engine.UI;

namespace Tarn;

/// <summary>
/// On the main camera: draws, in the GUI pass, an icon at the screen border with an arrow towards
/// each tracked marker whose object is out of view.
/// </summary>
public class OffscreenMarkersCameraScript : Behaviour
{
    protected readonly List<OffscreenMarker> _trackedObjects = new();

    private Camera? _cameraCache;

    // set by Remove: the script is destroyed only at the end of the frame, and a marker enabled
    // before then (a level opened in the same frame) must get a script that stays
    private bool _removed;

    private Camera? _camera => _cameraCache.Exists() ? _cameraCache : _cameraCache = GetComponent<Camera>();

    public IReadOnlyList<OffscreenMarker> TrackedObjects => _trackedObjects;

    /// <summary>The script on the main camera, added when missing; none without a main camera.</summary>
    public static OffscreenMarkersCameraScript? Instance()
    {
        var camera = Camera.Main;
        if (!camera.Exists())
        {
            KLogger.WriteWarning("OffscreenMarkersCameraScript: Couldn't find main camera.");
            return null;
        }
        foreach (var script in camera.GetComponents<OffscreenMarkersCameraScript>())
            if (!script._removed) return script;
        return camera.SceneObject.AddComponent<OffscreenMarkersCameraScript>();
    }

    public void Register(OffscreenMarker om)
    {
        if (_trackedObjects.Contains(om))
        {
            KLogger.WriteWarning("OffscreenMarkersCameraScript: '{0}' is already registered.", om.Name);
            return;
        }
        _trackedObjects.Add(om);
    }

    /// <summary>Removes the script from the main camera.</summary>
    public static void Remove()
    {
        var camera = Camera.Main;
        if (!camera.Exists())
        {
            KLogger.WriteWarning("OffscreenMarkersCameraScript: Couldn't find main camera.");
            return;
        }
        bool found = false;
        foreach (var script in camera.GetComponents<OffscreenMarkersCameraScript>())
        {
            if (script._removed) continue;
            found = true;
            script._removed = true;
            Destroy(script);
        }
        if (!found) KLogger.WriteWarning("OffscreenMarkersCameraScript: Couldn't find 'OffscreenMarkersCameraScript' Component in main camera.");
    }

    /// <summary>True when a renderer of the object is at least partly in view.</summary>
    public bool IsVisible(SceneObject go)
    {
        var camera = _camera;
        if (camera is null) return false;
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
            if (r.IsActiveAndEnabled && camera.IsVisible(r.Bounds)) return true;
        return false;
    }

    private bool IsVisible(OffscreenMarker marker)
    {
        var camera = _camera!;
        Span<Plane> planes = stackalloc Plane[6];
        camera.GetFrustumPlanes(planes);
        foreach (var r in marker.Renderers)
            if (r.IsActiveAndEnabled && Camera.IsVisible(planes, r.Bounds)) return true;
        return false;
    }

    /// <summary>A point behind the camera mirrored to the front, so its screen point lies on the right side.</summary>
    public Vector3 FixBehindCamera(Vector3 p)
    {
        var t = _camera!.Transform;
        var forward = t.Forward;
        float d = Vector3.Dot(p - t.Position, forward);
        if (d > 0f) return p;
        if (d == 0f) return p + forward * 0.00001f;
        return p - forward * 2f * d;
    }

    protected override void OnGui()
    {
        var camera = _camera;
        if (camera is null || _removed) return;
        // the GUI pass draws over every window: while a popup or dialogue holds the game, the markers wait under it
        if (EmScene_MainGame.TimeScale == 0f) return;
        var r = camera.PixelRect;
        float size = r.Height / 14f;
        float half = size / 2f;
        float quarter = size / 4f;
        for (int i = _trackedObjects.Count - 1; i >= 0; i--)
        {
            var marker = _trackedObjects[i];
            if (!marker.Exists())
            {
                _trackedObjects.RemoveAt(i);
                continue;
            }
            if (IsVisible(marker)) continue;

            var s = camera.WorldToScreenPoint(FixBehindCamera(marker.Transform.Position));
            float y = r.Height - s.Y;
            var c = new Vector2(Math.Clamp(s.X, size, r.Width - size), Math.Clamp(y, size, r.Height - size));
            Gui.DrawTexture(new Rect(c.X - half, c.Y - half, size, size), marker.Icon);

            var dir = new Vector2(s.X - c.X, y - c.Y);
            if (dir.LengthSquared() <= 0.001f) continue;
            var n = Vector2.Normalize(dir);
            var a = c + n * (half + quarter);
            var saved = Gui.Matrix;
            // turns the texture's up (0, -1 in GUI space) towards n, centred on a
            var turn = new Matrix3x2(n.Y, -n.X, -n.X, -n.Y, a.X, a.Y);
            Gui.Matrix = Matrix3x2.CreateTranslation(-quarter / 2f, -half / 2f) * turn;
            Gui.DrawTexture(new Rect(0f, 0f, quarter, half), marker.Arrow, GuiScaleMode.StretchToFill, true, 0f, marker.Color);
            Gui.Matrix = saved;
        }
    }
}
