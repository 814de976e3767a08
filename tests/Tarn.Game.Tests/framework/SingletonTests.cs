/*
 * Checks two singleton bases through small test managers. KSingleton looks for a placed manager
 * first and otherwise creates one on an object that survives scene loads; after the world quits it
 * returns null. SingletonDonDestoryMono registers a placed component by itself, makes it survive,
 * and removes later duplicates. Instance may create an object as a side effect of being read, so
 * the order of reads, placements and destruction matters in these tests.
 */
using Tarn.Engine.Core;
using Tarn.Engine.Logging;

namespace Tarn.Game.Tests.Framework;

public sealed class SingletonTests : FrameworkTest
{
    private const string MoreThanOne = "There is more than one TestWindowManager in the scene.";

    [Fact]
    public void KSingleton_without_a_manager_creates_one_on_a_surviving_object_named_after_the_qualified_type()
    {
        var first = TestWindowManager.Instance;

        Assert.NotNull(first);
        Assert.Equal("Tarn.TestWindowManager", first.SceneObject.Name);
        Assert.True(first.SceneObject.SurvivesSceneLoad);
        Assert.Same(first, TestWindowManager.Instance);
        // Reading Instance repeatedly must not leave a second manager in the world.
        Assert.Single(World.FindAll<TestWindowManager>());
    }

    [Fact]
    public void KSingleton_adds_itself_to_an_existing_object_of_that_name()
    {
        var existing = NewObject("Tarn.TestWindowManager");

        var manager = TestWindowManager.Instance;

        Assert.Same(existing, manager!.SceneObject);
        // The existing object was reused, so no second root of that name appears.
        Assert.Single(World.Roots, r => r.Name == "Tarn.TestWindowManager");
    }

    [Fact]
    public void KSingleton_with_two_placed_managers_returns_the_first_and_reports_the_duplicate()
    {
        var a = NewObject("A").AddComponent<TestWindowManager>();
        NewObject("B").AddComponent<TestWindowManager>();

        // The manager added first wins. The duplicate is reported as an error in the log, not
        // thrown, and the caller still gets a usable instance.
        Assert.Same(a, TestWindowManager.Instance);
        Assert.True(Log.Contains(MoreThanOne, LogLevel.Error));
        // a placed manager lives and dies with its scene
        Assert.False(a.SceneObject.SurvivesSceneLoad);
    }

    [Fact]
    public void KSingleton_with_one_placed_manager_logs_nothing_and_resolves_again_once_it_is_gone()
    {
        var placed = NewObject("Placed").AddComponent<TestWindowManager>();
        Assert.Same(placed, TestWindowManager.Instance);
        Assert.Empty(Log.Entries);

        // Destroyed at once, not at the end of the frame, so the next read can no longer find it
        // and has to create a new manager.
        EngineObject.DestroyImmediate(placed.SceneObject);
        var next = TestWindowManager.Instance;

        Assert.NotSame(placed, next);
        Assert.Equal("Tarn.TestWindowManager", next!.SceneObject.Name);
    }

    [Fact]
    public void KSingleton_returns_nothing_and_creates_nothing_after_quit()
    {
        var manager = TestWindowManager.Instance;
        EngineObject.DestroyImmediate(manager!.SceneObject);
        var survivor = NewObject("Other").AddComponent<TestWindowManager>();
        // Resolving the placed manager just before the quit shows that the null below comes from
        // the quit and not from the destroyed first manager.
        Assert.Same(survivor, TestWindowManager.Instance);

        World.Quit();

        Assert.Null(TestWindowManager.Instance);
        Assert.DoesNotContain(World.Roots, r => r.Name == "Tarn.TestWindowManager");
    }

    [Fact]
    public void KSingleton_works_again_in_a_new_world_after_an_earlier_one_quit()
    {
        _ = TestWindowManager.Instance;
        World.Quit();
        Assert.Null(TestWindowManager.Instance);

        // The quit state belongs to the old world: once a new one is made, Instance creates a
        // manager again, and in that new world.
        var next = new World();
        Assert.NotNull(TestWindowManager.Instance);
        Assert.Same(next, TestWindowManager.Instance!.World);
    }

    [Fact]
    public void SingletonDonDestoryMono_HasInstance_creates_nothing_and_Instance_creates_a_surviving_object()
    {
        // Asking must not create anything, so code can check for the manager without bringing it
        // to life.
        Assert.False(TestPopupManager.HasInstance);
        Assert.Empty(World.Roots);

        var popup = TestPopupManager.Instance;

        Assert.True(TestPopupManager.HasInstance);
        Assert.Equal("TestPopupManager", popup.SceneObject.Name);
        Assert.True(popup.SceneObject.SurvivesSceneLoad);
        // The creation step ran once, although HasInstance and Instance have both been read.
        Assert.Equal(1, popup.Creations);
        Assert.Same(popup, TestPopupManager.Instance);
    }

    [Fact]
    public void SingletonDonDestoryMono_duplicate_from_a_later_scene_destroys_its_own_object()
    {
        var first = TestPopupManager.Instance;
        var later = NewObject("LaterScenePopup");
        // The duplicate takes its whole scene object with it, not just the component, and it is
        // gone once the step has run.
        later.AddComponent<TestPopupManager>();

        Host.Step();

        Assert.True(later.IsDestroyed);
        Assert.True(first.Exists());
        Assert.Same(first, TestPopupManager.Instance);
    }

    [Fact]
    public void SingletonDonDestoryMono_placed_in_a_template_registers_itself()
    {
        var placed = NewObject("Placed").AddComponent<TestPopupManager>();

        // Checked before Instance is read, which proves that the component registered itself when
        // it was added.
        Assert.True(TestPopupManager.HasInstance);
        Assert.Same(placed, TestPopupManager.Instance);
        Assert.True(placed.SceneObject.SurvivesSceneLoad);
    }
}
