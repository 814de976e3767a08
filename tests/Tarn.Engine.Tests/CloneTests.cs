/*
 * Tests what instantiating an object or a component copies. References to things inside the cloned
 * tree must point to their counterparts in the copy, references to things outside must stay as
 * they are, and plain data objects must be duplicated, not shared. Holder carries one field of
 * each kind, and the tests fill it, clone it and compare both sides.
 */
using Tarn.Engine.Core;
using static Tarn.Engine.Tests.Kit;

namespace Tarn.Engine.Tests;

public class CloneTests
{
    /// <summary>
    /// A plain class, neither scene object nor component, so the clone must get its own instance,
    /// with its own array and with Target led over to the copied tree.
    /// </summary>
    public sealed class NSettings
    {
        public int Count = 3;
        public float[] Weights = [1f, 2f];
        public SceneObject? Target;
    }

    /// <summary>
    /// The fields mark the border of what is cloned: public values, references, settings and lists
    /// are carried over, and so is the private field marked Serialized. The unmarked private field,
    /// the dictionary and the delegate start fresh in the copy.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public int Number;
        public SceneObject? Inside;
        public Holder? Sibling;
        public SceneObject? Outside;
        public NSettings Settings = new();
        public List<Transform> Points = new();
        [Serialized] private string _secretSetting = "";
        private int _runtime;
        public Dictionary<string, int> Cache = new();
        public Action? Callback;

        public string SecretSetting { get => _secretSetting; set => _secretSetting = value; }
        public int Runtime { get => _runtime; set => _runtime = value; }
    }

    [Fact]
    public void CloneRepointsInternalReferencesAndKeepsExternalOnes()
    {
        NewHost();
        var outside = new SceneObject("outside");
        var t = SceneObject.CreateTemplate("tpl");
        var inner = new SceneObject("inner", t.Transform);
        var h = t.AddComponent<Holder>();
        var h2 = inner.AddComponent<Holder>();
        h.Number = 7;
        h.Inside = inner;
        h.Sibling = h2;
        h.Outside = outside;
        h.Settings.Count = 9;
        h.Settings.Target = inner;
        h.Points.Add(inner.Transform);
        h.SecretSetting = "kept";
        h.Runtime = 42;
        h.Cache["x"] = 1;
        h.Callback = () => { };

        var clone = EngineObject.Instantiate(t);
        var ch = clone.GetComponent<Holder>()!;
        // Looked up in the copy by name, so the checks below compare with the cloned child and not
        // with the template's.
        var cInner = clone.Transform.Find("inner")!.SceneObject;

        Assert.Equal(7, ch.Number);
        Assert.Same(cInner, ch.Inside);
        Assert.Same(cInner.GetComponent<Holder>(), ch.Sibling);
        Assert.Same(outside, ch.Outside);
        Assert.NotSame(h.Settings, ch.Settings);
        Assert.Equal(9, ch.Settings.Count);
        Assert.Same(cInner, ch.Settings.Target);
        Assert.NotSame(h.Settings.Weights, ch.Settings.Weights);
        Assert.Equal([1f, 2f], ch.Settings.Weights);
        Assert.Same(cInner.Transform, Assert.Single(ch.Points));
        Assert.Equal("kept", ch.SecretSetting);
        // The source held 42; a copy does not inherit unmarked private state and starts from the
        // default.
        Assert.Equal(0, ch.Runtime);
        Assert.Empty(ch.Cache);
        Assert.Null(ch.Callback);
    }

    /// <summary>
    /// Here the source is a live object, not a template. Its local position is kept as it is under
    /// the new parent, and the switched-off child and the disabled behaviour must not come back on
    /// in the copy.
    /// </summary>
    [Fact]
    public void CloningALiveObjectCopiesPlacementActiveFlagsAndDisabledBehaviours()
    {
        NewHost();
        var live = new SceneObject("live") { Layer = Layers.Wall };
        live.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var off = new SceneObject("off", live.Transform);
        off.SetActive(false);
        var h = live.AddComponent<Holder>();
        h.Enabled = false;
        var parent = new SceneObject("parent");
        var clone = EngineObject.Instantiate(live, parent.Transform);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        Assert.Equal(Layers.Wall, clone.Layer);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), clone.Transform.LocalPosition);
        Assert.False(clone.Transform.Find("off")!.SceneObject.ActiveSelf);
        var ch = clone.GetComponent<Holder>()!;
        Assert.False(ch.Enabled);
        // The copied object itself is active, so the disabled component alone makes this false.
        Assert.False(ch.IsActiveAndEnabled);
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheClonesMatchingComponent()
    {
        NewHost();
        var t = SceneObject.CreateTemplate("t");
        var child = new SceneObject("c", t.Transform);
        var h = child.AddComponent<Holder>();
        // Passing a component clones the object that carries it and returns the component at the
        // same place in the copy, so the caller needs no lookup.
        var copy = EngineObject.Instantiate(h);
        Assert.NotSame(h, copy);
        Assert.Equal("c", copy.SceneObject.Name);
        Assert.Null(copy.Transform.Parent); // only the component's own object and its children are cloned
    }
}
