/*
 * Records component lifecycle calls in one static journal so that tests can check their order:
 * NewHost empties the journal, AddProbe attaches a tagged Probe, and each callback then appends a
 * line.
 */
using Tarn.Engine.Core;
using Tarn.Engine.Hosting;

namespace Tarn.Engine.Tests;

/// <summary>A component that writes each step it receives to a shared journal.</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Journal = new();
    public static string NextTag = "";
    /// <summary>
    /// Read once, while the component is being constructed, so NextTag has to be set before
    /// AddComponent; changing it later leaves existing probes alone.
    /// </summary>
    public string Tag = NextTag;

    protected internal override void OnCreate() => Journal.Add($"{Tag}:create");
    protected internal override void OnEnable() => Journal.Add($"{Tag}:enable");
    protected internal override void OnStart() => Journal.Add($"{Tag}:start");
    protected internal override void OnUpdate() => Journal.Add($"{Tag}:update");
    protected internal override void OnLateUpdate() => Journal.Add($"{Tag}:late");
    protected internal override void OnDisable() => Journal.Add($"{Tag}:disable");
    protected internal override void OnDestroy() => Journal.Add($"{Tag}:destroy");
    protected internal override void OnQuit() => Journal.Add($"{Tag}:quit");
}

public static class Kit
{
    public static HeadlessHost NewHost(float frameTime = 0.1f)
    {
        Probe.Journal.Clear();
        return new HeadlessHost(new World(), frameTime);
    }

    public static Probe AddProbe(this SceneObject so, string tag)
    {
        Probe.NextTag = tag;
        return so.AddComponent<Probe>();
    }
}
