/*
 * These tests fix the contract of KEventHandler, the static event bus: exact argument types, chain
 * order, removal, per-target names, delayed raises and errors. Handlers append to one list, and
 * its content after the raises shows who ran and in what order. Global names get the test class
 * name as a prefix, while per-target names are looked up by target and name together. The base
 * class resets the static tables before each test, and its host has to be stepped for delayed
 * events to arrive.
 */
using Tarn.Engine.Core;

namespace Tarn.Game.Tests.Framework;

public sealed class EventBusTests : FrameworkTest
{
    /// <summary>
    /// Order matters in this list: the assertions compare whole sequences, so a handler that runs
    /// too often or too early fails the test as well.
    /// </summary>
    private readonly List<string> _calls = new();

    /// <summary>
    /// The handler takes one float. Of the five raises only the last matches both name and argument
    /// list, and a mismatch is no error, so the log stays empty.
    /// </summary>
    [Fact]
    public void Raising_an_unknown_name_or_with_other_argument_types_calls_nothing_and_logs_nothing()
    {
        string name = Global("OnChangeTimeScale");
        KEventHandler.RegisterEvent(name, (float f) => _calls.Add($"f{f}"));

        KEventHandler.ExecuteEvent(Global("Never"));
        KEventHandler.ExecuteEvent(name);
        KEventHandler.ExecuteEvent(name, 1);      // int is not float
        KEventHandler.ExecuteEvent(name, 1f, 2f);
        KEventHandler.ExecuteEvent(name, 0.5f);

        Assert.Equal(["f0.5"], _calls);
        Assert.Empty(Log.Entries);
    }

    /// <summary>
    /// An Action&lt;object&gt; can be used as an Action&lt;string&gt; through contravariance, so a
    /// plain type test would let the first raise through. The bus compares exact types: a string
    /// argument infers string and misses, and only the explicit object call lands.
    /// </summary>
    [Fact]
    public void Dispatch_is_exact_even_where_the_delegate_types_are_variant()
    {
        string name = Global("Variant");
        KEventHandler.RegisterEvent(name, (object o) => _calls.Add("object"));

        KEventHandler.ExecuteEvent(name, "text");
        KEventHandler.ExecuteEvent<object>(name, "text");

        Assert.Equal(["object"], _calls);
    }

    /// <summary>
    /// Two runs before the removal and one after it give three entries.
    /// </summary>
    [Fact]
    public void A_handler_registered_twice_runs_twice_and_one_removal_leaves_one()
    {
        string name = Global("Twice");
        Action h = () => _calls.Add("h");
        Action never = () => _calls.Add("never");
        KEventHandler.RegisterEvent(name, h);
        KEventHandler.RegisterEvent(name, h);

        KEventHandler.ExecuteEvent(name);
        // The signature fits but the handler is not in the chain, so nothing is removed and
        // nothing is thrown.
        KEventHandler.UnregisterEvent(name, never); // not registered: the chain stays
        KEventHandler.UnregisterEvent(name, h);
        KEventHandler.ExecuteEvent(name);

        Assert.Equal(["h", "h", "h"], _calls);
    }

    /// <summary>
    /// From the chain a, b, a the last a is taken, leaving a, b. Removing the first would leave b,
    /// a.
    /// </summary>
    [Fact]
    public void Removal_takes_the_last_occurrence()
    {
        string name = Global("Last");
        Action a = () => _calls.Add("a");
        Action b = () => _calls.Add("b");
        KEventHandler.RegisterEvent(name, a);
        KEventHandler.RegisterEvent(name, b);
        KEventHandler.RegisterEvent(name, a);

        KEventHandler.UnregisterEvent(name, a);
        KEventHandler.ExecuteEvent(name);

        Assert.Equal(["a", "b"], _calls);
    }

    /// <summary>
    /// Once the last handler is gone the name has no stored delegate, and with it goes the
    /// signature. A name used without arguments can then take an int handler.
    /// </summary>
    [Fact]
    public void An_emptied_name_calls_nothing_and_the_next_registration_may_have_any_signature()
    {
        string name = Global("Emptied");
        Action h = () => _calls.Add("h");
        KEventHandler.RegisterEvent(name, h);
        KEventHandler.UnregisterEvent(name, h);

        KEventHandler.ExecuteEvent(name);
        Assert.Null(KEventHandler.GetDelegate(name));
        KEventHandler.RegisterEvent(name, (int i) => _calls.Add($"i{i}"));
        KEventHandler.ExecuteEvent(name, 3);

        Assert.Equal(["i3"], _calls);
    }

    [Fact]
    public void Removing_a_name_removes_every_listener_of_it()
    {
        string name = Global("OnChangeTimeScale");
        KEventHandler.RegisterEvent(name, (float f) => _calls.Add("first"));
        KEventHandler.RegisterEvent(name, (float f) => _calls.Add("second"));

        // Without a handler argument the whole chain goes, so lambdas that nobody kept a reference
        // to can be removed as well.
        KEventHandler.UnregisterEvent(name);
        KEventHandler.ExecuteEvent(name, 1f);

        Assert.Empty(_calls);
        Assert.Null(KEventHandler.GetDelegate(name));
    }

    /// <summary>
    /// Delegates are immutable, so a raise walks the chain it started with. In the first raise b
    /// still runs after a has removed it, and c, added meanwhile, waits for the next raise.
    /// </summary>
    [Fact]
    public void A_running_dispatch_keeps_its_chain_while_handlers_change_it()
    {
        string name = Global("Reentrant");
        Action c = () => _calls.Add("c");
        Action b = () => _calls.Add("b");
        Action a = () =>
        {
            _calls.Add("a");
            KEventHandler.UnregisterEvent(name, b);
            KEventHandler.RegisterEvent(name, c);
        };
        KEventHandler.RegisterEvent(name, a);
        KEventHandler.RegisterEvent(name, b);

        KEventHandler.ExecuteEvent(name);
        Assert.Equal(["a", "b"], _calls);

        _calls.Clear();
        // The first raise left a, c. Taking a out stops it from changing the chain again, and c
        // stays ahead of the handler added next.
        KEventHandler.UnregisterEvent(name, a);
        // Raises a second event from within a dispatch; the inner handler must run before the
        // outer raise returns.
        KEventHandler.RegisterEvent(name, () => KEventHandler.ExecuteEvent(Global("Inner")));
        KEventHandler.RegisterEvent(Global("Inner"), () => _calls.Add("inner"));
        KEventHandler.ExecuteEvent(name);
        Assert.Equal(["c", "inner"], _calls);
    }

    /// <summary>
    /// A component and its own scene object are separate targets: raising N on the object does not
    /// reach the handler registered on the component.
    /// </summary>
    [Fact]
    public void Per_target_names_reach_only_their_target()
    {
        var so = NewObject("Owner");
        var component = so.AddComponent<Marker>();
        var other = NewObject("Other");
        KEventHandler.RegisterEvent(component, "N", () => _calls.Add("component"));
        KEventHandler.RegisterEvent(other, "N", () => _calls.Add("other"));
        string global = Global("N");
        KEventHandler.RegisterEvent(global, () => _calls.Add("global"));

        KEventHandler.ExecuteEvent(so, "N");
        Assert.Empty(_calls);
        KEventHandler.ExecuteEvent(component, "N");
        KEventHandler.ExecuteEvent(other, "N");
        KEventHandler.ExecuteEvent(global);

        Assert.Equal(["component", "other", "global"], _calls);
    }

    [Fact]
    public void Per_target_removal_by_name_and_by_handler()
    {
        var target = NewObject("T");
        Action h = () => _calls.Add("h");
        KEventHandler.RegisterEvent(target, "A", h);
        KEventHandler.RegisterEvent(target, "A", h);
        KEventHandler.RegisterEvent(target, "B", (string s) => _calls.Add(s));

        // The handler was registered twice, so one removal leaves one call. B is then removed by
        // name alone, whatever its signature.
        KEventHandler.UnregisterEvent(target, "A", h);
        KEventHandler.ExecuteEvent(target, "A");
        KEventHandler.UnregisterEvent(target, "B");
        KEventHandler.ExecuteEvent(target, "B", "b");

        Assert.Equal(["h"], _calls);
        Assert.Null(KEventHandler.GetDelegate(target, "B"));
        // Looking up a null target yields null instead of throwing.
        Assert.Null(KEventHandler.GetDelegate(null, "A"));
    }

    [Fact]
    public void All_arities_dispatch_with_their_arguments_in_order()
    {
        var target = NewObject("T");
        string name = Global("Six");
        // Six different digits make a swapped argument visible in the joined string.
        KEventHandler.RegisterEvent(name, (int a, int b, int c, int d, int e, int f) => _calls.Add($"{a}{b}{c}{d}{e}{f}"));
        KEventHandler.RegisterEvent(target, "Two", (string a, eLogColor b) => _calls.Add($"{a}{b}"));

        KEventHandler.ExecuteEvent(name, 1, 2, 3, 4, 5, 6);
        // With no network set up, this raise still reaches the local handler in the same way as
        // ExecuteEvent.
        KEventHandler.ExecuteNetworkEvent(target, "Two", "x", eLogColor.RED);
        KEventHandler.ExecuteEvent(target, "Two", "x", 1); // int is not the enumeration

        Assert.Equal(["123456", "xRED"], _calls);
    }

    /// <summary>
    /// A delayed raise keeps the name and arguments but looks up the handlers on delivery. A
    /// handler removed after the raise is therefore not called, and one registered after it is.
    /// </summary>
    [Fact]
    public void A_delayed_raise_is_delivered_in_the_next_scheduler_step_against_the_chain_stored_then()
    {
        string removed = Global("Removed");
        string added = Global("Added");
        Action h = () => _calls.Add("removed");
        KEventHandler.RegisterEvent(removed, h);
        var target = NewObject("T");
        KEventHandler.RegisterEvent(target, "Per", (int i) => _calls.Add($"per{i}"));

        KEventHandler.ExecuteDelayedEvent(removed);
        KEventHandler.UnregisterEvent(removed, h);
        KEventHandler.ExecuteDelayedEvent(added, 5f);
        KEventHandler.RegisterEvent(added, (float f) => _calls.Add($"added{f}"));
        KEventHandler.ExecuteDelayedEvent(target, "Per", 7);
        Assert.Empty(_calls);

        Host.Step();
        // later-scheduled first: the scheduler fires the event started last first
        Assert.Equal(["per7", "added5"], _calls);
        // A second step must add nothing, since a delayed raise is delivered once.
        Host.Step();
        Assert.Equal(2, _calls.Count);
    }

    [Fact]
    public void ClearTable_drops_targets_keeps_globals_and_announces_itself_once()
    {
        var target = NewObject("T");
        KEventHandler.RegisterEvent(target, "Per", () => _calls.Add("per"));
        string global = Global("Kept");
        KEventHandler.RegisterEvent(global, () => _calls.Add("global"));
        // The bus raises this exact name itself, so it cannot carry the test's prefix.
        KEventHandler.RegisterEvent("OnEventHandlerClear", () => _calls.Add("clear"));

        try
        {
            KEventHandler.ClearTable();
        }
        finally
        {
            // Runs even if the clearing throws, so the handler does not stay behind in the static
            // table.
            KEventHandler.UnregisterEvent("OnEventHandlerClear");
        }
        KEventHandler.ExecuteEvent(target, "Per");
        KEventHandler.ExecuteEvent(global);

        Assert.Equal(["clear", "global"], _calls);
    }

    [Fact]
    public void A_null_target_is_logged_on_register_and_unregister_and_ignored_on_raise()
    {
        SceneObject? missing = null;
        KEventHandler.RegisterEvent(missing, "X", () => _calls.Add("x"));
        KEventHandler.UnregisterEvent(missing, "X");
        KEventHandler.UnregisterEvent(missing, "X", () => { });
        KEventHandler.ExecuteEvent(missing, "X");

        Assert.Equal(1, Log.Count("KEventHandler.RegisterEvent error: target object cannot be null."));
        // One entry for each of the two removal overloads, by name and by handler. The raise adds
        // to neither count.
        Assert.Equal(2, Log.Count("KEventHandler.UnregisterEvent error: target object cannot be null."));
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_handler_of_another_signature_is_refused_and_the_chain_stays()
    {
        string name = Global("Typed");
        KEventHandler.RegisterEvent(name, (float f) => _calls.Add("float"));
        var target = NewObject("T");
        KEventHandler.RegisterEvent(target, "Per", () => _calls.Add("per"));

        var reg = Assert.Throws<ArgumentException>(() => KEventHandler.RegisterEvent(name, () => _calls.Add("none")));
        Assert.Throws<ArgumentException>(() => KEventHandler.UnregisterEvent(name, (int i) => { }));
        // The cast to Delegate passes the mismatch through the untyped overload, where it can be
        // detected only at run time.
        Assert.Throws<ArgumentException>(() => KEventHandler.RegisterEvent(target, "Per", (Delegate)(Action<int>)(i => { })));
        // A handler that returns a value is refused too.
        Assert.Throws<ArgumentException>(() => KEventHandler.RegisterEvent(name, new Func<int>(() => 1)));

        Assert.Contains(name, reg.Message);
        // Both chains must still work after the refused calls.
        KEventHandler.ExecuteEvent(name, 1f);
        KEventHandler.ExecuteEvent(target, "Per");
        Assert.Equal(["float", "per"], _calls);
    }

    /// <summary>
    /// The exception passes through the bus to the raiser unwrapped, and handlers further down the
    /// chain are skipped.
    /// </summary>
    [Fact]
    public void A_failing_handler_stops_the_dispatch_and_reaches_the_raiser()
    {
        string name = Global("Failing");
        KEventHandler.RegisterEvent(name, () => throw new InvalidOperationException("boom"));
        KEventHandler.RegisterEvent(name, () => _calls.Add("after"));

        Assert.Throws<InvalidOperationException>(() => KEventHandler.ExecuteEvent(name));
        Assert.Empty(_calls);
    }

    /// <summary>
    /// An empty component that serves as a target distinct from its scene object.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }
}
