using Tarn.Engine.Core;
using Tarn.Engine.Hosting;
using Tarn.Engine.Tweening;

namespace Tarn.Engine.Tests;

/// <summary>
/// One whole frame with one of everything it runs, written to a journal: the order of the frame's
/// phases is a contract, and swapping any two of them changes the journal.
/// </summary>
public class FrameOrderTests
{
    private static readonly List<string> s_journal = new();

    private sealed class Phases : WorldSystem
    {
        public override void BeginFrame() => s_journal.Add("systems:begin");
        public override void PhysicsStep(float fixedDeltaTime) => s_journal.Add("systems:physics");
        public override void LateFrame() => s_journal.Add("systems:late");
        public override void Render() => s_journal.Add("systems:render");
        public override void EndFrame() => s_journal.Add("systems:end");
    }

    private sealed class Steps : Behaviour
    {
        public string Tag = "";
        public Action? OnPhysics;
        public Action? OnFrame;

        protected internal override void OnStart() => s_journal.Add(Tag + ":start");
        protected internal override void OnPhysicsStep()
        {
            s_journal.Add(Tag + ":physics");
            OnPhysics?.Invoke();
            OnPhysics = null;
        }
        protected internal override void OnUpdate()
        {
            s_journal.Add(Tag + ":update");
            OnFrame?.Invoke();
            OnFrame = null;
        }
        protected internal override void OnLateUpdate() => s_journal.Add(Tag + ":late");
        protected internal override void OnGui() => s_journal.Add(Tag + ":gui");
        protected internal override void OnDestroy() => s_journal.Add(Tag + ":destroy");
    }

    private static System.Collections.IEnumerator Routine()
    {
        yield return null;
        s_journal.Add("routine");
    }

    private static Steps Add(string tag, bool survives)
    {
        var so = new SceneObject(tag);
        if (survives) so.KeepAcrossSceneLoads();
        var steps = so.AddComponent<Steps>();
        steps.Tag = tag;
        return steps;
    }

    [Fact]
    public void OneFrameRunsItsPhasesInTheWrittenOrder()
    {
        s_journal.Clear();
        // one fixed physics step per frame
        var host = new HeadlessHost(new World(), 0.02f);
        var world = host.World;
        world.Resources.Register("thing", "a thing");
        Steps? lateComer = null;
        // the scene's building asks for a destruction of its own: done before the systems' end of frame
        world.Scenes.Register("next", _ =>
        {
            s_journal.Add("scene:load");
            EngineObject.Destroy(lateComer!.SceneObject);
        });
        // an asynchronous load completes in a later frame: asked for one frame ahead
        host.Run(() => _ = world.Resources.LoadAsync("thing").ContinueWith(_ => s_journal.Add("load"), TaskContinuationOptions.ExecuteSynchronously));
        host.Step();

        host.Run(() =>
        {
            float v = 0f;
            TweenExtensions.To(world, () => v, x => { v = x; s_journal.Add("tween"); }, 1f, 10f);
            world.AddSystem(new Phases());
            var main = Add("main", survives: true);
            // a component enabled inside the physics step starts in the pass after the physics steps
            main.OnPhysics = () => lateComer = Add("late-comer", survives: true);
            // asked for in the frame step: destroyed at the end of the frame; then the scene loads,
            // taking at once the object that does not survive it
            var doomed = Add("doomed", survives: true);
            Add("left-behind", survives: false);
            main.OnFrame = () =>
            {
                EngineObject.Destroy(doomed.SceneObject);
                _ = world.Scenes.LoadAsync("next");
            };
            main.StartRoutine(Routine());
        });
        world.MainContext.Post(_ => s_journal.Add("posted"), null);
        s_journal.Clear();

        host.Step();

        string[] expected =
        [
            "systems:begin",
            "main:start", "doomed:start", "left-behind:start",
            "main:physics", "doomed:physics", "left-behind:physics", "systems:physics",
            "late-comer:start",
            "main:update", "doomed:update", "left-behind:update", "late-comer:update",
            "routine",
            "load",
            "posted",
            "main:late", "doomed:late", "left-behind:late", "late-comer:late",
            "tween", "systems:late",
            "systems:render",
            "main:gui", "doomed:gui", "left-behind:gui", "late-comer:gui",
            "doomed:destroy",
            "left-behind:destroy", "scene:load",
            "late-comer:destroy",
            "systems:end",
        ];
        Assert.Equal(expected, s_journal);
    }
}
