/*
 * These tests drive KSceneManager and the KScene components below it through switching, lookup,
 * groups and removal, in a fresh GameKit world per test. MakeSwitcher builds a two-scene template
 * and returns the live copies, and a host step then lets the start-up choice of scene take effect.
 * The order of enabling and disabling is read from the static list that RecordingScene writes to,
 * while the current scene is read from the static KScene.Current.
 */
namespace Tarn.Game.Tests.flow;

public class SceneSwitchingTests
{
    public class RecordingScene : KScene
    {
        /// <summary>
        /// Shared by both scene instances, so one list holds their calls in order. Null turns
        /// recording off.
        /// </summary>
        public static List<string>? Lines;
        protected override void OnEnable() { base.OnEnable(); Lines?.Add($"{Name}:enable"); }
        protected override void OnDisable() { Lines?.Add($"{Name}:disable"); }
    }

    /// <summary>
    /// The scenes hang below the manager in a template, and the result is looked up by name in the
    /// instantiated copy. StartScene is set to the template's A, yet the first test finds the live
    /// A current, so the reference follows the copy.
    /// </summary>
    private static (KSceneManager, RecordingScene, RecordingScene) MakeSwitcher(bool startWithFirst)
    {
        var t = SceneObject.CreateTemplate("Switcher");
        var mgr = t.AddComponent<KSceneManager>();
        var a = new SceneObject("A", t.Transform).AddComponent<RecordingScene>();
        var b = new SceneObject("B", t.Transform).AddComponent<RecordingScene>();
        if (startWithFirst) mgr.StartScene = a;
        var live = EngineObject.Instantiate(t);
        return (live.GetComponent<KSceneManager>()!, live.Transform.Find("A")!.SceneObject.GetComponent<RecordingScene>()!,
            live.Transform.Find("B")!.SceneObject.GetComponent<RecordingScene>()!);
    }

    [Fact]
    public void SwitchDisablesTheOldSceneBeforeEnablingTheNew()
    {
        using var kit = GameKit.Empty();
        var lines = RecordingScene.Lines = new List<string>();
        var (mgr, a, b) = MakeSwitcher(startWithFirst: true);
        kit.Host.Step();
        Assert.Same(a, KScene.Current);
        Assert.False(b.SceneObject.ActiveSelf);
        // Drops what start-up recorded, so the comparison below covers the switch alone.
        lines.Clear();
        bool changed = false;
        Assert.True(mgr.ChangeScene("B", () => { changed = true; lines.Add("changed"); }, null, false));
        Assert.Equal(["A:disable", "B:enable", "changed"], lines);
        Assert.True(changed);
        Assert.Same(b, KScene.Current);
        Assert.Same(b, mgr.ActiveScene);
    }

    [Fact]
    public void ChangingToTheCurrentSceneReactivatesItWithoutCallback()
    {
        using var kit = GameKit.Empty();
        RecordingScene.Lines = null;
        var (mgr, a, _) = MakeSwitcher(startWithFirst: true);
        kit.Host.Step();
        // Switches A off while it is still the current scene. The call below then has something to
        // restore, although it returns false.
        a.SceneObject.SetActive(false);
        bool called = false;
        Assert.False(mgr.ChangeScene("A", () => called = true, null, false));
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.False(called);
    }

    [Fact]
    public void UnknownSceneLogsNullSceneAndKeepsTheCurrent()
    {
        using var kit = GameKit.Empty();
        var (mgr, a, _) = MakeSwitcher(startWithFirst: true);
        kit.Host.Step();
        Assert.False(mgr.ChangeScene("Nope", null, null, false));
        Assert.True(kit.LogSink.Contains("NULL scene", Engine.Logging.LogLevel.Error));
        Assert.Same(a, KScene.Current);
    }

    [Fact]
    public void WithoutAStartSceneEverySceneStartsInactive()
    {
        using var kit = GameKit.Empty();
        var (mgr, a, b) = MakeSwitcher(startWithFirst: false);
        // No scene may become current even after two frames, yet both are registered with the
        // manager.
        kit.Host.Step(2);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Null(KScene.Current);
        Assert.Equal(2, mgr.Scenes.Count);
        Assert.Same(a, mgr.GetFirstScene());
    }

    [Fact]
    public void TwoScenesOfTheSameNameRegisterTheLaterOne()
    {
        using var kit = GameKit.Empty();
        var t = SceneObject.CreateTemplate("S");
        t.AddComponent<KSceneManager>();
        new SceneObject("Same", t.Transform).AddComponent<KScene>();
        var second = new SceneObject("Same", t.Transform);
        second.AddComponent<KScene>();
        var live = EngineObject.Instantiate(t);
        var mgr = live.GetComponent<KSceneManager>()!;
        // Both children answer to the same name, so the later one is fetched by index. No step has
        // run, which means registration must be done when Instantiate returns.
        Assert.Same(live.Transform.GetChild(1).SceneObject.GetComponent<KScene>(), mgr.FindScene("Same"));
    }

    [Fact]
    public void GroupsAttachAndClear()
    {
        using var kit = GameKit.Empty();
        var scene = new SceneObject("Scene").AddComponent<KScene>();
        var group = scene.AddGroupSceneObject("Effects");
        var thing = new SceneObject("thing");
        scene.AttachToGroup("Effects", thing);
        Assert.Same(group.Transform, thing.Transform.Parent);
        Assert.Same(group, scene.GetGroupSceneObject("Effects"));
        Assert.Throws<KeyNotFoundException>(() => scene.AttachToGroup("Missing", thing));
        // The group is gone from lookup at once. Its child is checked after a step, when its
        // destruction must have taken effect.
        scene.ClearGroups();
        Assert.Null(scene.GetGroupSceneObject("Effects"));
        kit.Host.Step();
        Assert.True(thing.IsDestroyed);
    }

    [Fact]
    public void RemoveSceneUnregistersAndDestroys()
    {
        using var kit = GameKit.Empty();
        var (mgr, _, b) = MakeSwitcher(startWithFirst: true);
        // A null scene must be accepted without an exception.
        mgr.RemoveScene(null);
        mgr.RemoveScene(b);
        Assert.Null(mgr.FindScene("B"));
        kit.Host.Step();
        Assert.True(b.IsDestroyed);
    }
}
