/*
 * Tests the head-up widgets in a small world built by hand: one main camera, one canvas and three
 * registered templates. The constructor sets it up anew for each test, Make drives the manager's
 * asynchronous MakeHud to its end, and a following Host.Step lets the widget be placed, faded or
 * hidden. Screen positions are compared with the camera's own projection, not with fixed pixels.
 * The manager is reached through its static Instance, so the kit must exist before Manager is
 * read.
 */
using Tarn.Engine.UI;

namespace Tarn.Game.Tests.hud;

/// <summary>A camera at the origin looking along +z, a screen-space canvas and widget templates.</summary>
public sealed class HudTests : IDisposable
{
    private readonly GameKit _kit = GameKit.Empty();
    private readonly Camera _camera;
    private readonly Canvas _canvas;

    public HudTests()
    {
        // The setting is static, so each test sets it before making a widget instead of relying on
        // what an earlier test left.
        KAssetManager.DefaultAssetType = eAssetType.EngineResources;
        var cam = new SceneObject("Camera");
        _camera = cam.AddComponent<Camera>();
        _camera.IsMain = true;
        _canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        _kit.World.Resources.Register("06. Gui/Widget", () => Template<KHeadUpDisplay>());
        _kit.World.Resources.Register("06. Gui/Noticing", () => Template<NoticingWidget>());
        _kit.World.Resources.Register("06. Gui/Plain", () => SceneObject.CreateTemplate("Plain"));
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The offset of 1 is what the position tests count on: a target at (2, 0, 10) is followed at
    /// (2, 1, 10). Changing it shifts the expected points and the fade distances.
    /// </summary>
    private static SceneObject Template<T>() where T : KHeadUpDisplay, new()
    {
        var t = SceneObject.CreateTemplate(typeof(T).Name);
        t.AddComponent<RectTransform>().SizeDelta = new Vector2(80f, 20f);
        t.AddComponent<T>().OffsetYPos = 1f;
        return t;
    }

    /// <summary>Registers on itself when created, so it hears its own initialisation.</summary>
    private sealed class NoticingWidget : KHeadUpDisplay
    {
        public int Initialized;
        /// <summary>
        /// Registering in OnCreate is early enough to hear MakeHud's event; a test registering on
        /// the widget Make returns would be too late.
        /// </summary>
        protected override void OnCreate() => KEventHandler.RegisterEvent(this, OnHeadUpDisplayInitialized, () => Initialized++);
    }

    /// <summary>
    /// Looked up at each use, so no test keeps a manager from an earlier kit.
    /// </summary>
    private static KHeadUpDisplayManager Manager => KHeadUpDisplayManager.Instance!;

    /// <summary>
    /// Steps the host until the task is done or the limit of 2 runs out. GetResult then cannot
    /// block, and it rethrows the task's own exception instead of an AggregateException.
    /// </summary>
    private KHeadUpDisplay? Make(eHudType type, string name, Transform? target, Transform? parent = null)
    {
        var task = _kit.Host.Run(() => Manager.MakeHud(type, name, target, parent));
        Assert.True(_kit.Host.RunUntil(() => task.IsCompleted, 2f));
        return task.GetAwaiter().GetResult();
    }

    private static Transform Target(Vector3 at)
    {
        var so = new SceneObject("Target");
        so.Transform.Position = at;
        return so.Transform;
    }

    [Fact]
    public void TheManagerPutsAnOverlayAndAWorldCanvasOnTheScenesCanvas()
    {
        Assert.Same(_canvas, Manager.DefaultCanvas);
        Assert.Same(_canvas, Manager.DamageFontCanvas);
        // The order is part of the check: the overlay canvas comes first, and index 0 is the
        // default canvas.
        Assert.Equal([eHudType.Overlay2D, eHudType.World3D], Manager.HudCanvas.Select(c => c.HudType));
        Assert.Same(Manager.DefaultHudCanvas, Manager.GetHudCanvas(0));
        Assert.All(Manager.HudCanvas, c => Assert.Same(_canvas.SceneObject, c.SceneObject));
        // An index past the end or below zero gives null and does not throw.
        Assert.Null(Manager.GetHudCanvas(5));
        Assert.Null(Manager.GetHudCanvas(-1));
    }

    [Fact]
    public void MakeHudInitialisesTheWidgetOnItsCanvasAndRaisesTheEvent()
    {
        var target = Target(new Vector3(0f, 0f, 10f));
        var hud = Assert.IsType<NoticingWidget>(Make(eHudType.Overlay2D, "06. Gui/Noticing", target));

        Assert.Equal(1, hud.Initialized);
        Assert.Same(Manager.DefaultHudCanvas, hud.HudCanvas);
        Assert.Same(target, hud.TargetTM);
        Assert.Same(_canvas.Transform, hud.Transform.Parent);
        Assert.Same(hud, Manager.DefaultHudCanvas!.GetHud(0));
        Assert.Null(Manager.DefaultHudCanvas.GetHud(1));
    }

    [Fact]
    public void ATemplateWithoutAWidgetOrNoTemplateAtAllGivesNone()
    {
        Assert.Null(Make(eHudType.Overlay2D, "06. Gui/Plain", null));
        Assert.NotNull(_kit.World.Find("Plain")); // left where it was made
        Assert.Null(Make(eHudType.Overlay2D, "06. Gui/Missing", null));
        // Neither failed attempt may leave an entry in the canvas's list.
        Assert.Empty(Manager.DefaultHudCanvas!.Huds);
    }

    [Fact]
    public void AWidgetTypeWithoutACanvasFailsTheTask()
    {
        // Make would rethrow the failure, so the task is run directly and its exception read from
        // it. Task.Exception wraps the cause, hence InnerException.
        var task = _kit.Host.Run(() => Manager.MakeHud(eHudType.None, "06. Gui/Widget", null, null));
        Assert.True(_kit.Host.RunUntil(() => task.IsCompleted, 2f));
        Assert.IsType<InvalidOperationException>(task.Exception?.InnerException);
    }

    [Fact]
    public void AnOverlayWidgetSitsOnItsTargetsScreenPoint()
    {
        var target = Target(new Vector3(2f, 0f, 10f));
        var hud = Make(eHudType.Overlay2D, "06. Gui/Widget", target)!;
        _kit.Host.Step();

        // The target's height 0 plus the template's offset 1 gives the y of 1 projected here.
        var s = _camera.WorldToScreenPoint(new Vector3(2f, 1f, 10f));
        Assert.Equal(s, hud.ScreenPoint);
        var pivot = hud.GetComponent<RectTransform>()!.ScreenPivot;
        Assert.Equal(s.X, pivot.X, 2);
        Assert.Equal(_canvas.Screen.Height - s.Y, pivot.Y, 2); // the UI counts y down from the top
        Assert.Equal(Vector3.One, hud.Transform.LocalScale);
    }

    [Fact]
    public void AnOverlayWidgetWhoseTargetIsBehindTheCameraGoesFarLeftAndKeepsItsY()
    {
        var target = Target(new Vector3(2f, 3f, -10f));
        var hud = Make(eHudType.Overlay2D, "06. Gui/Widget", target)!;
        _kit.Host.Step();

        // The followed point is at y = 3 + 1 = 4, and z = -10 is behind a camera looking along +z,
        // so the projected Z is negative.
        var s = _camera.WorldToScreenPoint(new Vector3(2f, 4f, -10f));
        Assert.True(s.Z < 0f);
        Assert.Equal(-10000f, hud.ScreenPoint.X);
        Assert.Equal(s.Y, hud.ScreenPoint.Y);
        // Only one decimal is compared, since neighbouring floats near 10000 are already about
        // 0.001 apart.
        Assert.Equal(-10000f, hud.GetComponent<RectTransform>()!.ScreenPivot.X, 1);
    }

    [Fact]
    public void AWidgetWhoseTargetIsGoneStopsWhereItWas()
    {
        var target = Target(new Vector3(0f, 0f, 10f));
        var hud = Make(eHudType.Overlay2D, "06. Gui/Widget", target)!;
        EngineObject.Destroy(target.SceneObject);
        _kit.Host.Step(); // gone at the end of this frame
        // Recorded after the step that removes the target, so it is the last point the widget
        // followed. Moving the camera afterwards would shift the point if the widget were still
        // being projected.
        var before = hud.ScreenPoint;
        _camera.Transform.Position = new Vector3(5f, 0f, 0f);
        _kit.Host.Step(3);

        Assert.Equal(before, hud.ScreenPoint);
        Assert.True(hud.Exists());
    }

    [Theory]
    [InlineData(eHudBillboardType.RotationY)]
    [InlineData(eHudBillboardType.CameraLook)]
    public void AWorldWidgetFloatsAboveItsTargetTurnedToTheCamera(eHudBillboardType billboard)
    {
        // Pitch and yaw both differ from zero so that the two billboard types give different
        // results: RotationY keeps only the yaw of 40, CameraLook takes the whole rotation.
        _camera.Transform.Rotation = MathUtil.FromEulerDegrees(30f, 40f, 0f);
        var hud = Make(eHudType.World3D, "06. Gui/Widget", Target(new Vector3(1f, 2f, 3f)))!;
        hud.Billboard_type = billboard;
        _kit.Host.Step();

        Assert.Equal(new Vector3(1f, 3f, 3f), hud.Transform.Position);
        var expected = billboard == eHudBillboardType.RotationY ? MathUtil.FromEulerDegrees(0f, 40f, 0f) : _camera.Transform.Rotation;
        // Compares forward directions, not quaternions, because q and -q are the same rotation.
        // Roll about that direction is not checked.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, expected), hud.Transform.Forward) < 1e-3f);
    }

    /// <summary>
    /// Alpha is (distance - 10) / 2, held between 0 and 1: 11 gives 0.5, and 13 would give 1.5 but
    /// stops at 1. At exactly 10 alpha is 0 and the widget is inactive. The target's y of -1 puts
    /// the followed point on the camera's axis, so distance and depth are the same number.
    /// </summary>
    [Theory]
    [InlineData(9f, 0f, false)]
    [InlineData(10f, 0f, false)]
    [InlineData(11f, 0.5f, true)]
    [InlineData(13f, 1f, true)]
    public void WithAFadeDistanceNearWidgetsHideAndFadeInOverTwoUnits(float distance, float alpha, bool active)
    {
        // the followed point is 1 unit above the target
        var hud = Make(eHudType.Overlay2D, "06. Gui/Widget", Target(new Vector3(0f, -1f, distance)))!;
        // Set after Make but before the step, since the step is what applies the fade.
        Manager.DefaultHudCanvas!.FadeDistance = 10f;
        Manager.DefaultHudCanvas.Camera = _camera;
        _kit.Host.Step();

        Assert.Equal(active, hud.SceneObject.ActiveSelf);
        Assert.Equal(alpha, hud.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void AHiddenWidgetComesBackWhenItIsFarEnoughAgain()
    {
        var target = Target(new Vector3(0f, -1f, 5f));
        var hud = Make(eHudType.Overlay2D, "06. Gui/Widget", target)!;
        Manager.DefaultHudCanvas!.FadeDistance = 10f;
        _kit.Host.Step();
        Assert.False(hud.SceneObject.ActiveSelf);

        // 20 is beyond the fade's end at 12. Being inactive must not end the distance check, or
        // the widget could not return.
        target.Position = new Vector3(0f, -1f, 20f);
        _kit.Host.Step();
        Assert.True(hud.SceneObject.ActiveSelf);
    }

    [Fact]
    public void RemoveHudOfNoneIsFalse_AndDestroyTakesTheWidgetOffItsCanvas()
    {
        var canvas = Manager.DefaultHudCanvas!;
        var hud = Make(eHudType.Overlay2D, "06. Gui/Widget", null)!;
        Assert.False(canvas.RemoveHud(null));
        Assert.Single(canvas.Huds);

        // The list must be empty straight after Destroy, with no step between, while the object
        // itself is only checked as gone after the next frame.
        hud.Destroy();
        Assert.Empty(canvas.Huds);
        _kit.Host.Step();
        Assert.False(hud.Exists());
    }

    [Fact]
    public void WithoutAnyCanvasTheManagerMakesItsOwn()
    {
        // DestroyImmediate removes the canvas at once, so the next line cannot find it although no
        // frame has passed. The manager must still end with both its overlay and its world canvas.
        EngineObject.DestroyImmediate(_canvas.SceneObject);
        var own = Manager.DefaultCanvas;
        Assert.NotNull(own);
        Assert.NotSame(_canvas, own);
        Assert.Equal(2, Manager.HudCanvas.Count);
    }
}
