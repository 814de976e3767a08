namespace Tarn.Engine.Core;

public sealed partial class World
{
    /// <summary>
    /// One frame, always in this order:
    /// 1. clock advance, then every system's BeginFrame (input is read here);
    /// 2. start steps of components enabled since the last frame, then physics: 0..n fixed steps catching up on frame time (capped), each running every
    ///    component's physics step and then the systems' PhysicsStep (character movers);
    /// 3. start steps of components enabled during the physics steps;
    /// 4. frame steps;
    /// 5. frame routines, then the main-thread continuations posted before this point;
    /// 6. after-frame steps;
    /// 7. systems' LateFrame (tweens);
    /// 8. drawing (systems' Render) and the GUI passes;
    /// 9. end of frame: due delayed destroys, queued destruction, engine scene loads, systems' EndFrame.
    /// </summary>
    public void Frame(float deltaTime, float realDeltaTime = -1f)
    {
        MakeCurrent();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainContext);
        MainContext.BindToCurrentThread();
        InFrame = true;
        try
        {
            Clock.BeginFrame(deltaTime, realDeltaTime < 0 ? deltaTime : realDeltaTime);
            RunSystems(0);

            RunStarts();
            int steps = Clock.TakePhysicsSteps();
            for (int i = 0; i < steps; i++)
            {
                Clock.InPhysicsStep = true;
                try
                {
                    RunList(_physicsList, CallbackMask.PhysicsStep);
                    RunSystems(1);
                }
                finally { Clock.InPhysicsStep = false; }
            }

            RunStarts();
            RunList(_updateList, CallbackMask.Update);
            Routines.Step();
            Resources.CompletePending();
            MainContext.Pump();
            RunList(_lateList, CallbackMask.LateUpdate);
            RunSystems(2);
            RunSystems(3);
            if (!GuiDrawnByRenderer) RunGuiPass();

            ProcessDestruction();
            CompactLists();
            Scenes.ProcessPendingLoads();
            ProcessDestruction();
            RunSystems(4);
        }
        finally
        {
            InFrame = false;
            Clock.EndFrame();
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>True while a frame is running.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Set by a window backend that runs the GUI passes itself, inside its drawing.</summary>
    public bool GuiDrawnByRenderer { get; set; }

    /// <summary>Runs every GUI pass; a backend calls this while its GUI drawing is open.</summary>
    public void RunGuiPass() => RunList(_guiList, CallbackMask.Gui);

    private void RunStarts()
    {
        // components enabled by a start step start in this same pass
        for (int i = 0; i < _startList.Count; i++)
        {
            var c = _startList[i];
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.EnabledInEffect) continue;
            c.Started = true;
            if ((c.Callbacks & CallbackMask.Start) == 0) continue;
            try { c.OnStart(); }
            catch (Exception ex) { ReportFailure(ex, c, "start"); }
        }
        _startList.Clear();
    }

    private static void RunList(List<Component> list, CallbackMask which)
    {
        // the count is fixed at the start: components enabled during the walk run next frame
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.EnabledInEffect || !c.Started) continue;
            try
            {
                switch (which)
                {
                    case CallbackMask.PhysicsStep: c.OnPhysicsStep(); break;
                    case CallbackMask.Update: c.OnUpdate(); break;
                    case CallbackMask.LateUpdate: c.OnLateUpdate(); break;
                    case CallbackMask.Gui: c.OnGui(); break;
                }
            }
            catch (Exception ex) { ReportFailure(ex, c, which.ToString()); }
        }
    }

    // by index: a component enabled inside a system phase may add a system (it runs at the end of that pass)
    private void RunSystems(int phase)
    {
        for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], phase);
    }

    private static void RunSystem(WorldSystem s, int phase)
    {
        try
        {
            switch (phase)
            {
                case 0: s.BeginFrame(); break;
                case 1: s.PhysicsStep(s.World.Clock.FixedDeltaTime); break;
                case 2: s.LateFrame(); break;
                case 3: s.Render(); break;
                case 4: s.EndFrame(); break;
            }
        }
        catch (Exception ex)
        {
            Logging.Log.Error($"Engine system {s.GetType().Name} failed: {ex}");
        }
    }
}
