/*
 * Times an engine frame and the cloning of an object tree. Setup builds one headless world for
 * both: 1,000 idle objects, stepped three times, then the template that the second benchmark
 * copies.
 */
using BenchmarkDotNet.Attributes;
using Tarn.Engine.Core;
using Tarn.Engine.Hosting;

namespace Tarn.Bench;

[MemoryDiagnoser]
public class EngineBenchmarks
{
    private sealed class Idle : Behaviour
    {
        protected override void OnUpdate() { }
    }

    private sealed class Data : Behaviour
    {
        public int Number = 3;
        public float Speed = 1.5f;
        public SceneObject? Link;
    }

    private HeadlessHost _host = null!;
    private SceneObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new World(), 1f / 60f);
        for (int i = 0; i < 1000; i++) new SceneObject($"idle{i}").AddComponent<Idle>();
        _host.Step(3);

        _template = SceneObject.CreateTemplate("tpl");
        SceneObject parent = _template;
        for (int i = 0; i < 199; i++)
        {
            // Makes 20 chains under the template, each 10 deep except the last with 9, so cloning
            // meets both breadth and depth. Link follows creation order instead: n10 hangs from
            // the template but links to n9.
            var so = new SceneObject($"n{i}", (i % 10 == 0 ? _template : parent).Transform);
            so.AddComponent<Data>().Link = parent;
            so.AddComponent<Data>();
            so.AddComponent<Data>();
            parent = so;
        }
        // The root gets its three components here, completing 200 objects with 600 components.
        _template.AddComponent<Data>();
        _template.AddComponent<Data>();
        _template.AddComponent<Data>();
    }

    /// <summary>One headless frame with 1,000 behaviours that do nothing.</summary>
    [Benchmark]
    public void FrameWith1000IdleBehaviours() => _host.Step();

    /// <summary>Instantiating a template of 200 objects with 3 components each (destroyed again outside the measurement is not possible, so it is destroyed at once).</summary>
    [Benchmark]
    public void Instantiate200ObjectsWith3Components()
    {
        var clone = EngineObject.Instantiate(_template);
        // Destroying each clone keeps them from piling up in the world and slowing later
        // iterations.
        EngineObject.DestroyImmediate(clone);
    }
}
