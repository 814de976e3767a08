/*
 * Tests how a map unit asks for, toggles and gives up its widget. Show starts the unit's
 * asynchronous SetActiveHud without waiting for it, and Settle steps the frames in which a pending
 * request can finish. The tests then compare the unit's Hud with the widgets listed on the
 * manager's default canvas.
 */
using Tarn.Engine.Logging;
using Tarn.Engine.UI;

namespace Tarn.Game.Tests.hud;

public sealed class MapUnitHudTests : IDisposable
{
    private const string TemplatePath = "06. Gui/UnitWidget";
    private readonly GameKit _kit = GameKit.Empty();
    private readonly EmMapUnit _unit;

    public MapUnitHudTests()
    {
        KAssetManager.DefaultAssetType = eAssetType.EngineResources;
        new SceneObject("Camera").AddComponent<Camera>();
        new SceneObject("Canvas").AddComponent<Canvas>();
        _kit.World.Resources.Register(TemplatePath, () =>
        {
            var t = SceneObject.CreateTemplate("UnitWidget");
            t.AddComponent<RectTransform>();
            t.AddComponent<KHeadUpDisplay>();
            return t;
        });
        var so = new SceneObject("Unit");
        so.Transform.Position = new Vector3(0f, 0f, 10f);
        _unit = so.AddComponent<EmMapUnit>();
        _unit.HudTemplateName = TemplatePath;
    }

    public void Dispose() => _kit.Dispose();

    private IReadOnlyList<KHeadUpDisplay> Widgets => KHeadUpDisplayManager.Instance!.DefaultHudCanvas!.Huds;

    /// <summary>
    /// The task is discarded, so a failure inside SetActiveHud does not reach the test; it has to
    /// be looked for in the log.
    /// </summary>
    private void Show(bool active) => _kit.Host.Run(() => { _ = _unit.SetActiveHud(active); });

    private void Settle() => _kit.Host.Step(3);

    /// <summary>
    /// The second show comes before any Settle, while the first may still be making its widget, and
    /// must not start another.
    /// </summary>
    [Fact]
    public void TwoShowsInOneFrameMakeOneWidget()
    {
        Show(true);
        Show(true);
        Settle();

        var widget = Assert.Single(Widgets);
        Assert.Same(widget, _unit.Hud);
        Assert.True(widget.SceneObject.ActiveSelf);
        Assert.Same(_unit.Transform, widget.TargetTM);
        // Searches the whole world, inactive objects included, to catch a spare widget that never
        // reached the canvas's list.
        Assert.Single(_kit.World.FindAll<KHeadUpDisplay>(includeInactive: true));
    }

    [Fact]
    public void LaterShowsAndHidesOnlyToggleTheWidget()
    {
        Show(true);
        Settle();
        var widget = _unit.Hud!;
        // No Settle follows: once the widget exists, hiding and showing take effect within the
        // call.
        Show(false);
        Assert.False(widget.SceneObject.ActiveSelf);
        Show(true);
        Assert.True(widget.SceneObject.ActiveSelf);
        Settle();
        Assert.Single(Widgets);
    }

    /// <summary>
    /// An early hide must not count as a request either, or the later show would make nothing.
    /// </summary>
    [Fact]
    public void AHideBeforeAnyShowDoesNothing()
    {
        Show(false);
        Settle();
        Assert.Null(_unit.Hud);
        Assert.Empty(Widgets);
        Show(true);
        Settle();
        Assert.NotNull(_unit.Hud);
    }

    /// <summary>
    /// DestroyHud removes the widget but leaves the request standing, so the next show makes none.
    /// DestroyOnlyHud has no widget left to return, hence null, yet it clears the request and the
    /// show after it works.
    /// </summary>
    [Fact]
    public void AfterDestroyHudNoShowWorksUntilDestroyOnlyHudClearsTheRequest()
    {
        Show(true);
        Settle();
        _unit.DestroyHud();
        Settle();
        Assert.Empty(Widgets);
        Show(true);
        Settle();
        Assert.Empty(Widgets);

        Assert.Null(_unit.DestroyOnlyHud());
        Show(true);
        Settle();
        Assert.Single(Widgets);
        Assert.True(_kit.LogSink.Contains("[EmMapUnit] DestroyHud"));
        Assert.True(_kit.LogSink.Contains("[EmMapUnit] DestroyOnlyHud"));
    }

    [Fact]
    public void AUnitWithoutATemplateNameGetsNoWidgetAndTheFailureIsLogged()
    {
        _unit.HudTemplateName = null;
        Show(true);
        Settle();

        Assert.Null(_unit.Hud);
        Assert.Contains(_kit.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("SetActiveHud"));
    }
}
