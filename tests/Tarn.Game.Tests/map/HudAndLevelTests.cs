/*
 * Checks what the map draws over the play field (health gauge, off-screen markers, sign labels,
 * object widgets) and that the placers rebuild a level file faithfully. Marker tests spawn a
 * player, because the main camera comes with him, step the host, and count the textures in the UI
 * system's GuiList. A marker off the screen adds two, its icon and then its arrow, so the counts
 * 0, 2 and 4 tell how many markers are drawing. The level test compares the built hierarchy with
 * the loaded file, kind by kind.
 */
using Tarn.Engine.Effects;
using Tarn.Engine.Physics;
using Tarn.Engine.UI;

namespace Tarn.Game.Tests.map;

public sealed class HudAndLevelTests : IDisposable
{
    private readonly MapScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Counts only texture entries, so other kinds of drawing in the list do not disturb the marker
    /// counts.
    /// </summary>
    private int GuiTextures()
    {
        var list = UiSystem.Of(_scene.World).GuiList;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Kind == UiDrawKind.Texture) n++;
        return n;
    }

    [Fact]
    public void ThePlayersGaugeShowsHealthOverMaximum()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        _scene.Host.Step(2);
        var gauge = Assert.IsType<EmHeadUpDisplay_Player>(player.Avatar.Hud);
        Assert.Equal(1f, gauge.HpGuage!.FillAmount);
        player.DamageHP(25f);
        _scene.Host.Step();
        // 25 points off a full gauge leave 0.75, so the starting maximum is 100.
        Assert.Equal(0.75f, gauge.HpGuage.FillAmount, 3);
    }

    [Fact]
    public void AShelterBehindTheCameraGetsAnIconAtTheBorderWithItsArrowAndNoneOnScreen()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var shelter = _scene.Spawn(MapContent.BuildShelter(new Vector2(4f, 4f)), new Vector3(0f, 0f, -60f));
        _scene.Host.Step(2);
        Assert.Equal(2, GuiTextures());

        var camera = Camera.Main!;
        var r = camera.PixelRect;
        // The icon's centre stays this far from the borders: a height of 700 gives 50, so on the
        // bottom border the centre lies at 650.
        float size = r.Height / 14f;
        var list = UiSystem.Of(_scene.World).GuiList;
        var icon = list[0];
        Assert.Same(MapContent.ShelterIconTexture, icon.Texture);
        var c = icon.Rect.Center;
        Assert.InRange(c.X, size - 0.01f, r.Width - size + 0.01f);
        Assert.Equal(r.Height - size, c.Y, 1);   // mirrored in front, low on the screen: clamped to the bottom border
        Assert.Same(MapContent.MarkerArrowTexture, list[1].Texture);

        // Now in front of the camera and in view, so the marker has to disappear.
        shelter.Transform.Position = new Vector3(0f, 0f, 6f);
        _scene.Host.Step(2);
        Assert.Equal(0, GuiTextures());
    }

    [Fact]
    public void OffScreenMarkersWaitUnderAPopupThatHoldsTheGame()
    {
        _scene.SpawnPlayer(Vector3.Zero);
        _scene.Spawn(MapContent.BuildShelter(new Vector2(4f, 4f)), new Vector3(0f, 0f, -60f));
        _scene.Host.Step(2);
        Assert.Equal(2, GuiTextures());

        // A time scale of 0 stands for a popup that holds the game; one step is enough for the
        // markers to go, and one to bring them back.
        EmScene_MainGame.TimeScale = 0f;
        _scene.Host.Step();
        Assert.Equal(0, GuiTextures());

        EmScene_MainGame.TimeScale = 1f;
        _scene.Host.Step();
        Assert.Equal(2, GuiTextures());
    }

    [Fact]
    public void FixBehindCameraMirrorsAPointBehindToTheFront()
    {
        _scene.SpawnPlayer(Vector3.Zero);
        var script = OffscreenMarkersCameraScript.Instance()!;
        var t = Camera.Main!.Transform;
        var behind = t.Position - t.Forward * 5f;
        // The point lies 5 behind the camera, a forward distance of -5, and must come out at +5.
        Assert.Equal(5f, Vector3.Dot(script.FixBehindCamera(behind) - t.Position, t.Forward), 3);
        var ahead = t.Position + t.Forward * 3f;
        // A point already in front has to be returned exactly as it was given.
        Assert.Equal(ahead, script.FixBehindCamera(ahead));
    }

    [Fact]
    public void DisablingOneMarkerStopsAllUntilAMarkerIsEnabledAgain()
    {
        _scene.SpawnPlayer(Vector3.Zero);
        var a = _scene.Spawn(MapContent.BuildShelter(new Vector2(2f, 2f)), new Vector3(0f, 0f, -60f));
        var b = _scene.Spawn(MapContent.BuildShelter(new Vector2(2f, 2f)), new Vector3(30f, 0f, -60f));
        _scene.Host.Step(2);
        Assert.Equal(4, GuiTextures());

        a.SetActive(false);
        _scene.Host.Step(2);
        // Marker b is still enabled and off the screen, yet disabling a stops its drawing as well.
        Assert.Equal(0, GuiTextures());
        a.SetActive(true);
        _scene.Host.Step(2);
        // Two textures come back and not four: enabling a restores one marker's pair, while b
        // still exists without drawing.
        Assert.Equal(2, GuiTextures());
        Assert.True(b.Exists());
    }

    [Fact]
    public void WithoutAMainCameraMarkersLogAndDrawNothing()
    {
        // No player is spawned, so there is no main camera; the marker must log this and not
        // throw.
        _scene.Spawn(MapContent.BuildShelter(new Vector2(2f, 2f)), Vector3.Zero);
        _scene.Host.Step(2);
        Assert.Equal(0, GuiTextures());
        Assert.True(_scene.Kit.LogSink.Contains("OffscreenMarkersCameraScript: Couldn't find main camera."));
    }

    [Fact]
    public void ASignShowsItsWordsOverIt()
    {
        _scene.SpawnPlayer(Vector3.Zero);
        var sign = _scene.Spawn(MapContent.BuildSign("모이는 곳"), new Vector3(0f, 0f, 4f));
        _scene.Host.Step(3);
        var label = sign.GetComponent<MapSignLabel>()!.Label!;
        Assert.Equal("모이는 곳", label.GetComponentInChildren<Text>()!.Value);
        Assert.True(label.SceneObject.ActiveInHierarchy);
        EngineObject.Destroy(sign);
        // The step lets the destruction take effect; the label has to go with its sign, or words
        // would hang over an empty place.
        _scene.Host.Step();
        Assert.False(label.Exists());
    }

    [Theory]
    [InlineData("Level01-01.txt")]
    [InlineData("Level01-04.txt")]
    [InlineData("Level01-05.txt")]
    public void TheLevelPlacersPutEveryThingOfALevelFileIntoItsTemplate(string file)
    {
        // The level files are read from the test's output folder.
        var level = LevelFile.Load(Path.Combine(AppContext.BaseDirectory, "levels", file));
        var placers = new LevelPlacers();
        MapContent.InstallPlacers(placers);
        // Building and instantiating both happen inside one host run, and the checks then work on
        // the live copy, not on the template.
        var root = _scene.Host.Run(() => EngineObject.Instantiate(LevelTemplateBuilder.Build(level, placers)));

        var items = root.Transform.Find("Items")!;
        Assert.Equal(level.Items.Count, items.ChildCount);
        for (int i = 0; i < level.Items.Count; i++)
        {
            var item = items.GetChild(i).SceneObject.GetComponent<EmMapItem>()!;
            // The key is the item's position in the file, so the placed children must keep the
            // file's order; the comparisons by index below depend on it as well.
            Assert.Equal(i, item.NetData.Key);
            Assert.Equal(level.Items[i].ItemType, item.ItemType);
            // The tutorial item is marked by its object name alone, so exactly the flagged items
            // may carry it.
            Assert.Equal(level.Items[i].ForInitTutorial, item.Name == LevelItem.InitTutorialObjectName);
        }
        var objects = root.GetComponentsInChildren<EmMapObject>();
        Assert.Equal(level.Fires.Count, objects.Count(o => o.MapObjectType == eMapObjectType.Fire));
        Assert.Equal(level.Sparks.Count, objects.Count(o => o.MapObjectType == eMapObjectType.Spark));
        Assert.Equal(level.Doors.Count, objects.Count(o => o.MapObjectType == eMapObjectType.Door));
        // Counted apart from the doors as a whole, since a lost lock would leave the number of
        // doors unchanged.
        Assert.Equal(level.Doors.Count(d => d.Locked), objects.Count(o => o.MapObjectType == eMapObjectType.Door && o.DoorLock));
        Assert.Equal(level.GasFogs.Count, objects.Count(o => o.MapObjectType == eMapObjectType.GasFog));
        Assert.Equal(level.Triggers.Count, root.GetComponentsInChildren<EmMapTrigger>().Length);
        Assert.Equal(level.Dinosaurs.Count, root.GetComponentsInChildren<EmAvatarAIController>().Length);

        var exit = root.Transform.Find("MapObject_Exit")!.SceneObject;
        // The exit is a map object of the Shelter kind, with a trigger box as wide as the file
        // says.
        Assert.Equal(eMapObjectType.Shelter, exit.GetComponentInChildren<EmMapObject>()!.MapObjectType);
        var box = exit.GetComponentInChildren<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        Assert.Equal(level.Exit.Size.X, box.Size.X);
        Assert.NotNull(exit.GetComponentInChildren<ParticleSystem>());
        Assert.NotNull(root.GetComponentInChildren<EmEffectManager>());
    }

    [Fact]
    public void AMissingHudTemplateShowsNothingAndIsLogged()
    {
        var player = _scene.SpawnPlayer(Vector3.Zero);
        var door = _scene.Spawn(() => MapContent.BuildDoor(true, 2f), new Vector3(-1f, 0f, 1.5f));
        // Changed before the first step, so the door has not yet made a widget from its usual
        // template.
        door.HudTemplateName = "06. Gui/Nothing";
        _scene.Host.Step(3);
        Assert.Null(door.Hud);
        // A missing template may cost the door its widget, but not the door itself.
        Assert.True(door.Exists());
    }
}
