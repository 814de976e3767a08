/*
 * Checks that a door's sign, which hangs on the overlay canvas and not under the door, leaves both
 * the screen and the canvas's Huds list once the door or the sign goes. Tests take their door from
 * DoorWithSign, which fails early if the sign did not come up. They then remove things inside
 * Host.Run and step the host before looking.
 */
namespace Tarn.Game.Tests.map;

/// <summary>A unit's widget lives on the HUD canvas, not under the unit: it must still go with it.</summary>
public sealed class HudLifetimeTests : IDisposable
{
    private readonly MapScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static KHeadUpDisplayCanvas Canvas() => KHeadUpDisplayManager.Instance!.GetHudCanvas(eHudType.Overlay2D)!;

    private (EmAvatarPlayerController Player, EmMapObject Door) DoorWithSign()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var door = _scene.Spawn(() => MapContent.BuildDoor(true, 2f), new Vector3(-1f, 0f, 1.5f));
        _scene.Host.Step(5);
        Assert.True(door.Hud.Exists() && door.Hud.SceneObject.ActiveInHierarchy, "the door's sign did not come up");
        return (player, door);
    }

    public enum Removal { UnitDestroyed, WidgetObjectDestroyed, Axe }

    [Theory]
    [InlineData(Removal.UnitDestroyed)]
    [InlineData(Removal.WidgetObjectDestroyed)]
    [InlineData(Removal.Axe)]
    public void A_sign_leaves_the_screen_and_its_canvas_list_when_it_or_its_unit_goes(Removal removal)
    {
        var (_, door) = DoorWithSign();
        // Kept from before the removal, so the same object can be looked for afterwards.
        var sign = door.Hud!;
        Assert.Contains(sign, Canvas().Huds);

        _scene.Host.Run(() =>
        {
            switch (removal)
            {
                case Removal.UnitDestroyed: EngineObject.Destroy(door.SceneObject); break;
                case Removal.WidgetObjectDestroyed: door.DestroyOnlyHud(); break;
                case Removal.Axe: door.DestroyDoor(); break;
            }
        });
        _scene.Host.Step(2);

        Assert.False(sign.Exists());
        Assert.DoesNotContain(sign, Canvas().Huds);
    }

    [Fact]
    public void Reopening_a_level_many_times_leaves_no_signs_behind()
    {
        // Compared with its own starting value; one sign left behind per round would end 20
        // higher.
        int before = Canvas().Huds.Count;
        for (int i = 0; i < 20; i++)
        {
            var (player, door) = DoorWithSign();
            // what opening the level again does: the old level and everything in it goes
            _scene.Host.Run(() => { EngineObject.Destroy(door.SceneObject); EngineObject.Destroy(player.SceneObject); });
            _scene.Host.Step(2);
        }
        Assert.Equal(before, Canvas().Huds.Count);
        // The list could be right while sign objects stayed under the canvas, so the hierarchy is
        // searched too.
        Assert.Empty(Canvas().SceneObject.GetComponentsInChildren<EmHeadUpDisplay_Door>(true));
    }
}
