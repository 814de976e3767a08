/*
 * Follows the pupil's settings from the file to their effects in the running game. PupilSettings
 * is the stored record, with loading, rounding and saving; EmSettings holds the current one in
 * static state and, on each change, applies it and writes it to FilePath. The tests boot a
 * headless game through a kit, point FilePath at a temporary folder, change a setting by code,
 * popup or key, step the host so that the game can react, and then compare the game with the file.
 */
using Tarn.Engine.Audio;
using Tarn.Engine.Logging;
using Tarn.Engine.UI;
using Tarn.Game.Tests.flow;
using Tarn.Game.Tests.ingame;
using Tarn.Game.Tests.Lobby;

namespace Tarn.Game.Tests.Settings;

/// <summary>The pupil's settings: the file, the popup, and what each setting changes.</summary>
public class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new object for each test, so each test gets a folder of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tarn-settings-").FullName;

    /// <summary>
    /// This method hides the System.IO class of the same name within the class, which is why the
    /// tests spell out System.IO.File.
    /// </summary>
    private string File(string name = "settings.json") => Path.Combine(_folder, name);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void SavedSettingsLoadBackInTheNextRun()
    {
        // Both volumes differ from their default of 0.8, so a value that was not stored would show
        // up in the comparison.
        var saved = new PupilSettings
        {
            SoundOn = false, MusicVolume = 0.3f, EffectsVolume = 1f, LargeText = true, FullScreen = true, ReducedMotion = true, ColourSafe = true,
        };
        Assert.True(saved.Save(File()));
        var loaded = PupilSettings.Load(File());
        Assert.Equivalent(saved, loaded);
        // No temporary file may be left beside the settings after a save.
        Assert.False(System.IO.File.Exists(File() + ".tmp"));
    }

    [Fact]
    public void SettingsTheAppLoadsBeforeTheBootHoldInTheBootedGameAndKeepBeingSaved()
    {
        // The settings live in statics that earlier tests may have filled. They have to be cleared
        // before the file is named and loaded, not after.
        GameKit.ResetStatics();
        Assert.True(new PupilSettings { LargeText = true, ColourSafe = true }.Save(File()));
        // as the App does: the pupil's file is read before the world boots
        EmSettings.FilePath = File();
        EmSettings.Load();
        using var kit = new GameKit(Tarn.Engine.Hosting.HeadlessHost.Start(GameBoot.Boot, 1f / 60f));
        kit.Host.Step(2);

        Assert.True(EmSettings.Current.LargeText && EmSettings.Current.ColourSafe);
        // The UI system did not exist yet when the file was loaded, so the boot itself has to pass
        // the text scale on.
        Assert.Equal(EmSettings.LargeTextScale, UiSystem.Of(kit.World).TextScale);
        // The change reaches the same file only if the boot kept the path that was set before it.
        kit.Host.Run(() => EmSettings.Change(x => x.ReducedMotion = true));
        Assert.True(PupilSettings.Load(File()).ReducedMotion);
        // Statics outlive the test, so the path and the values are cleared for the next one.
        GameKit.ResetStatics();
    }

    /// <summary>
    /// The rows cover broken syntax, an empty file, a JSON null, a root of the wrong kind and
    /// fields of the wrong type. One bad field is enough to give up the whole file for the
    /// defaults.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"musicVolume\": \"loud\"}")]
    [InlineData("{\"soundOn\": 3}")]
    public void ADamagedFileGivesTheDefaultsAndALogLine(string content)
    {
        using var kit = GameKit.Empty();
        System.IO.File.WriteAllText(File(), content);
        var loaded = PupilSettings.Load(File());
        Assert.Equivalent(new PupilSettings(), loaded);
        // The warning has to name the file, so that whoever reads the log can find it.
        Assert.Contains(kit.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("[Settings]") && e.Message.Contains(File()));
    }

    /// <summary>
    /// 1.7 and -2 are held at the ends of the range, 0.34 is rounded to the nearest tenth, and a
    /// missing volume takes the default of 0.8.
    /// </summary>
    [Theory]
    [InlineData("{\"musicVolume\": 1.7, \"effectsVolume\": -2}", 1f, 0f)]
    [InlineData("{\"musicVolume\": 0.34}", 0.3f, 0.8f)]
    [InlineData("{}", 0.8f, 0.8f)]
    public void VolumesAreKeptInsideTheirRangeInTenths(string content, float music, float effects)
    {
        System.IO.File.WriteAllText(File(), content);
        var loaded = PupilSettings.Load(File());
        // The tuples compare floats exactly, so a rounded volume must equal the literal 0.3f and
        // not just lie near it.
        Assert.Equal((music, effects), (loaded.MusicVolume, loaded.EffectsVolume));
    }

    [Fact]
    public void AMissingFileGivesTheDefaultsQuietly()
    {
        using var kit = GameKit.Empty();
        Assert.Equivalent(new PupilSettings(), PupilSettings.Load(File("none.json")));
        // A missing file is an ordinary state, unlike a damaged one, and must not leave a line in
        // the log.
        Assert.DoesNotContain(kit.LogSink.Entries, e => e.Message.Contains("[Settings]"));
    }

    [Fact]
    public void ThePopupFromTheFirstScreenAppliesEachChangeAtOnceAndKeepsItInTheFile()
    {
        using var lobby = new LobbyKit(1280, 720);
        EmSettings.FilePath = File();
        var screens = new List<bool>();
        // Stands in for the window: each request to change the full-screen state is recorded in
        // order.
        EmSettings.SetFullScreen = screens.Add;
        lobby.Click("FirstScreen/SettingsButton");
        var popup = EmSettingsPopup.Current!;
        Assert.True(popup.SceneObject.ActiveInHierarchy);
        Assert.Equal("켜짐", popup.SoundText!.Value);

        // Goes through a real click on the button's object instead of calling the handler, so the
        // wiring of the popup is tested too.
        void Press(string name) => lobby.Click(popup.Transform.Find("Card/" + name)!.SceneObject);
        var audio = AudioSystem.Of(lobby.World);
        Press("SoundButton");
        Assert.False(EmSettings.Current.SoundOn);
        // Switching the sound off works on the master volume alone. The music and effects volumes
        // keep their own values and can still be changed below.
        Assert.Equal(0f, audio.MasterVolume);
        Assert.Equal("꺼짐", popup.SoundText.Value);
        Press("MusicDown");
        Press("MusicDown");
        // Two steps of a tenth down from 0.8 give 0.6.
        Assert.Equal(0.6f, audio.MusicVolume, 3);
        Assert.Equal("60%", popup.MusicText!.Value);
        Press("EffectsUp");
        Press("EffectsUp");
        // The first two presses go from 0.8 to 1, and this third one must stay there.
        Press("EffectsUp");
        Assert.Equal(1f, audio.EffectsVolume);
        Press("TextSizeButton");
        Assert.Equal(EmSettings.LargeTextScale, UiSystem.Of(lobby.World).TextScale);
        Assert.Equal("크게", popup.TextSizeText!.Value);
        Press("FullScreenButton");
        // A single entry also shows that the presses before this one did not touch the window.
        Assert.Equal([true], screens);
        Press("MotionButton");
        Press("PaletteButton");

        // The popup is still open here, so the file must have been written by the changes
        // themselves and not by closing it.
        var kept = PupilSettings.Load(File());
        Assert.Equivalent(new PupilSettings
        {
            SoundOn = false, MusicVolume = 0.6f, EffectsVolume = 1f, LargeText = true, FullScreen = true, ReducedMotion = true, ColourSafe = true,
        }, kept);

        Press("CloseButton");
        Assert.True(popup.IsDestroyed);
        // The static reference has to be cleared along with the popup, or a later opening could
        // find a destroyed object.
        Assert.Null(EmSettingsPopup.Current);
    }

    // F11 goes through the same setting as the popup's toggle: the window, the popup's text and the file agree
    [Fact]
    public void TheFullScreenKeyChangesTheSettingTheWindowThePopupAndTheFile()
    {
        using var lobby = new LobbyKit(1280, 720);
        EmSettings.FilePath = File();
        var screens = new List<bool>();
        EmSettings.SetFullScreen = screens.Add;
        lobby.Click("FirstScreen/SettingsButton");
        var popup = EmSettingsPopup.Current!;
        Assert.Equal("꺼짐", popup.FullScreenText!.Value);

        lobby.Host.Input.Next().Tap(EmFullScreenKey.Key);
        lobby.Host.Step(3);
        // Three frames were stepped after the tap, yet the window is asked only once.
        Assert.Equal([true], screens);
        Assert.True(EmSettings.Current.FullScreen);
        Assert.Equal("켜짐", popup.FullScreenText.Value);
        Assert.True(PupilSettings.Load(File()).FullScreen);

        // held down, the key changes it once; pressed again, it goes back
        lobby.Host.Input.Next().Press(EmFullScreenKey.Key);
        // Five frames with the key down must count as one press, which turns full screen off. The
        // quick press below turns it on again, hence the three entries.
        lobby.Host.Step(5);
        lobby.Host.Input.Next().Release(EmFullScreenKey.Key);
        lobby.Host.Step(2);
        lobby.Host.Input.Next().QuickPress(EmFullScreenKey.Key);
        lobby.Host.Step(2);
        Assert.Equal([true, false, true], screens);
        Assert.Equal("켜짐", popup.FullScreenText.Value);
        // The fourth press ends with full screen off, and the file and the popup's text must
        // follow in this direction too.
        lobby.Host.Input.Next().QuickPress(EmFullScreenKey.Key);
        lobby.Host.Step(2);
        Assert.False(PupilSettings.Load(File()).FullScreen);
        Assert.Equal("꺼짐", popup.FullScreenText.Value);
    }

    // a start-up option may open the window full screen while the setting is off: F11 leaves full screen at once
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    [InlineData(false, false, true)]
    public void TheFullScreenKeyFlipsWhatTheWindowShows(bool windowShows, bool setting, bool after)
    {
        using var lobby = new LobbyKit(1280, 720);
        EmSettings.FilePath = File();
        // The starting setting is made before the window delegates are attached, so it cannot
        // alter the window state that the row asks for.
        lobby.Host.Run(() => EmSettings.Change(s => s.FullScreen = setting));
        bool window = windowShows;
        EmSettings.SetFullScreen = on => window = on;
        // The key flips what this reports, not the stored setting. In the row with the window off
        // and the setting on, the setting stays true, yet the window still has to be asked to
        // change.
        EmSettings.IsFullScreen = () => window;

        lobby.Host.Input.Next().QuickPress(EmFullScreenKey.Key);
        lobby.Host.Step(2);

        Assert.Equal(after, window);
        Assert.Equal(after, EmSettings.Current.FullScreen);
        Assert.Equal(after, PupilSettings.Load(File()).FullScreen);
    }

    [Fact]
    public void MusicAndEffectsVolumesReachTheirOwnSources()
    {
        using var lobby = new LobbyKit();
        EmSettings.Change(s => { s.MusicVolume = 0.5f; s.EffectsVolume = 0.2f; });
        var sound = KSoundManager.Instance!;
        lobby.Host.Step(2);
        Assert.True(sound.BgmAudio.IsPlaying);
        // What is heard is the source's own volume times the volume of its group.
        Assert.Equal(sound.BgmAudio.Volume * 0.5f, sound.BgmAudio.EffectiveVolume, 3);
        sound.EffectAudio.Volume = 1f;
        // Borrowing the music clip gives the effects source something to play. With the same clip
        // on both, only the group can explain the different volumes.
        sound.EffectAudio.Clip = sound.BgmAudio.Clip;
        sound.EffectAudio.Play();
        lobby.Host.Step(2);
        Assert.Equal(0.2f, sound.EffectAudio.EffectiveVolume, 3);
        EmSettings.Change(s => s.SoundOn = false);
        lobby.Host.Step(2);
        // The source still has its own volume and group; the master volume brings the result to
        // zero.
        Assert.Equal(0f, sound.BgmAudio.EffectiveVolume);
    }

    [Fact]
    public void ThePausePopupOpensTheSettingsOverTheHeldGame()
    {
        using var f = FlowKit.Boot();
        f.Enter(1, 1);
        f.Host.Run(() => f.Window.OnClick_Pause());
        // The popup's root is created by the game, so the button is looked up only after the pause
        // has opened it.
        var button = f.Window.Popup_Pause.Root!.Transform.Find("Card/ButtonSettings")!.SceneObject.GetComponent<Button>()!;
        f.Host.Run(() => button.Press());
        f.Host.Step(2);
        Assert.True(EmSettingsPopup.Current.Exists());
        // Opening the settings must not release the pause, or the level would run on behind the
        // popup.
        Assert.Equal(eGameState.Pause, EmNetDataCenter.GameState);
    }

    [Fact]
    public void ReducedMotionCalmsTheFireAndStopsTheBobbing()
    {
        using var f = FlowKit.Boot();
        f.Enter(1, 1);
        var flicker = f.Map.GetComponentsInChildren<FireFlicker>().First();
        (float Range, float Sway) Sample()
        {
            // The limits start the wrong way round, so the first frame sets both of them.
            float lo = float.MaxValue, hi = float.MinValue, swayLo = float.MaxValue, swayHi = float.MinValue;
            // One frame tells nothing about movement. The spread between the lowest and highest
            // value over 120 frames measures how strongly the glow and the flame height vary.
            for (int i = 0; i < 120; i++)
            {
                f.Host.Step();
                lo = Math.Min(lo, flicker.Glow!.Intensity);
                hi = Math.Max(hi, flicker.Glow.Intensity);
                swayLo = Math.Min(swayLo, flicker.Flames[0].LocalScale.Y);
                swayHi = Math.Max(swayHi, flicker.Flames[0].LocalScale.Y);
            }
            return (hi - lo, swayHi - swayLo);
        }
        // The same fire is measured before and after the change, so differences between fires play
        // no part.
        var normal = Sample();
        EmSettings.Change(s => s.ReducedMotion = true);
        var calm = Sample();
        // Without this check a fire that never flickered would make the comparison below
        // meaningless.
        Assert.True(normal.Range > 0.05f, $"the normal flicker should breathe ({normal.Range})");
        // The glow may keep a little movement, less than 40 % of its normal range, whereas the
        // flames must practically stand still.
        Assert.True(calm.Range < normal.Range * 0.4f, $"calm {calm.Range} vs normal {normal.Range}");
        Assert.True(calm.Sway < 0.001f, $"the flames still sway ({calm.Sway})");
    }

    [Fact]
    public void TheColourSafePaletteGivesEveryFireItsStripedPatternWhileItIsOn()
    {
        using var f = FlowKit.Boot();
        f.Enter(1, 1);
        var fires = f.Map.GetComponentsInChildren<EmMapObject>().Where(o => o.MapObjectType == eMapObjectType.Fire).ToList();
        // The count guards the checks below, since Assert.All passes on an empty list.
        Assert.Equal(3, fires.Count);
        // The pattern is already a child of each fire while the setting is off, only inactive, so
        // the lookup works in both states.
        SceneObject Pattern(EmMapObject fire) => fire.Transform.Find(HazardPatterns.StripesName)!.SceneObject;
        Assert.All(fires, fire => Assert.False(Pattern(fire).ActiveInHierarchy));

        EmSettings.Change(s => s.ColourSafe = true);
        // The setting reaches the fires in the next frame, so a step is needed before looking.
        f.Host.Step();
        Assert.All(fires, fire => Assert.True(Pattern(fire).ActiveInHierarchy));
        EmSettings.Change(s => s.ColourSafe = false);
        f.Host.Step();
        Assert.All(fires, fire => Assert.False(Pattern(fire).ActiveInHierarchy));
    }

    [Fact]
    public void TheColourSafePaletteGivesEachTaskIconItsOwnShape()
    {
        using var f = FlowKit.Boot();
        f.Enter(1, 1);
        var c = f.Window.ClearConditionWindow;
        // Reads the sprite from the row at the time of the call, so the same helper serves before
        // and after the swap.
        Image Icon(SceneObject row) => row.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
        var rows = new[] { c.FiresCount!, c.DinosCount!, c.SparksCount! };
        // the tasks already differ by shape; the safe palette swaps in its own high-contrast shapes
        var plain = rows.Select(r => Icon(r).Sprite).ToArray();
        // The normal sprites have to differ too, so that the setting does not become the only way
        // to tell the tasks apart.
        Assert.Equal(3, plain.Distinct().Count());

        EmSettings.Change(s => s.ColourSafe = true);
        f.Host.Step();
        // level 1-1 has no sparks: their row takes its shape when it is shown
        f.Host.Run(() => c.SparksCount!.SetActive(true));
        // The row of sparks is included, which works only because it was made active above after
        // the palette had changed.
        Assert.All(rows, r => Assert.Equal(SpriteShape.Texture, Icon(r).Sprite!.Shape));
        // Each row is paired with its own earlier sprite, so a single row left unchanged is enough
        // to fail.
        Assert.All(rows.Zip(plain), p => Assert.NotSame(p.Second, Icon(p.First).Sprite));
        Assert.Equal(3, rows.Select(r => Icon(r).Sprite!.Texture).Distinct().Count());

        EmSettings.Change(s => s.ColourSafe = false);
        f.Host.Step();
        // Switching back must restore the same sprites in the same rows, not just some other
        // distinct ones.
        Assert.Equal(plain, rows.Select(r => Icon(r).Sprite));
    }

    [Theory]
    [InlineData(eMapObjectType.Fire, HazardPatterns.StripesName, 20)]
    [InlineData(eMapObjectType.Spark, HazardPatterns.DotsName, 8)]
    [InlineData(eMapObjectType.GasFog, HazardPatterns.CrossesName, 6)]
    [InlineData(eMapObjectType.Door, null, 0)]
    public void EachHazardHasAPatternOfItsOwnShape(eMapObjectType type, string? name, int pieces)
    {
        using var kit = GameKit.Empty();
        var parent = new SceneObject("Hazard");
        // The three positions are the spots the pattern has to cover, and the expected count is
        // for the whole pattern. A door has no pattern: Build gives null, which the checks below
        // read as no name and no pieces.
        var pattern = HazardPatterns.Build(type, parent.Transform, [Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(4f, 0f, 0f)]);
        Assert.Equal(name, pattern?.Name);
        Assert.Equal(pieces, pattern?.Transform.ChildCount ?? 0);
    }

    /// <summary>
    /// Pairs each of the 21 views with both screen sizes, giving 42 cases. A name added here must
    /// be one that Open handles, either in a case of its own or as a name of ePopupType.
    /// </summary>
    public static TheoryData<string, int, int> Views()
    {
        var data = new TheoryData<string, int, int>();
        string[] views = ["first", "Login", "Guest", "Main", "Stage", "Level", "UserInfo", "Badges", "Rank", "Settings",
            "Badge1", "Badge2", "Badge3", "Badge4", "Badge5", "Badge6", "Hud", "Pause", "Help", "Retry", "Result"];
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            foreach (var view in views)
                data.Add(view, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void LargeTextKeepsEveryPopupsTextsInsideTheirBoxes(string view, int width, int height)
    {
        using var f = FlowKit.Boot();
        UiSystem.Of(f.Kit.World).Screen.SetSize(width, height);
        // Set before the view opens, so its texts are built at the large scale from the start.
        EmSettings.Change(s => s.LargeText = true);
        LobbyKit.SetStars(1, 3, 3, 3, 3, 3);
        var layer = Open(f, view);
        // One frame lets the opened view lay out its texts before they are measured.
        f.Host.Step();
        // Makes sure the view was really opened, so that a hidden layer is not mistaken for one
        // whose texts fit.
        Assert.True(layer.ActiveInHierarchy, $"{view} is not shown");
        StageBadgeTests.AssertTextsFit(layer);
    }

    [Fact]
    public void LargeTextMakesTextsLargerWhereTheyFit()
    {
        using var lobby = new LobbyKit(1280, 720);
        lobby.Window.OpenPopup(EmWindow_Lobby.ePopupType.Main);
        lobby.Host.Step();
        var title = lobby.Find("MainPopup/Card/Title").GetComponent<Text>()!;
        float normal = title.Lines[0].Width;
        EmSettings.Change(s => s.LargeText = true);
        lobby.Host.Step();
        // The title has room in its box, so its first line must grow by the full scale. The
        // comparison is to one decimal place.
        Assert.Equal(normal * EmSettings.LargeTextScale, title.Lines[0].Width, 1);
    }

    /// <summary>
    /// Brings the named view onto the screen the way the game does where it can, and returns the
    /// object that holds its texts. Lobby views need no level, while those of the game window enter
    /// level 1-1 first.
    /// </summary>
    private static SceneObject Open(FlowKit f, string view)
    {
        var lobby = EmWindow_Lobby.Instance!;
        SceneObject result;
        switch (view)
        {
            case "first": return lobby.Transform.Find("FirstScreen")!.SceneObject;
            case "Level":
                f.Host.Run(() => lobby.OnClickStage_Select(1));
                return lobby.LevelPopup.Root!;
            case "Badges":
                // The badges are a page of the user popup, so that popup has to be open before its
                // button is pressed.
                f.Host.Run(() => { lobby.OpenPopup(EmWindow_Lobby.ePopupType.UserInfo); lobby.OnClickUserInfo_Badges(); });
                return lobby.UserInfoPopup.Badges!.SceneObject;
            case "Settings":
                f.Host.Run(() => lobby.OnClick_Settings());
                return EmSettingsPopup.Current!.SceneObject;
            // Matches "Badge" plus one character and turns the digit into a number, '3' into 3.
            // "Badges" fits this pattern as well, so its own case must stay above this one.
            case ['B', 'a', 'd', 'g', 'e', var n]:
                f.Host.Run(() => EmBadgeCard.Open(n - '0'));
                return EmBadgeCard.Current!.SceneObject;
            case "Hud":
                f.Enter(1, 1);
                return f.Window.SceneObject;
            case "Pause" or "Help" or "Retry" or "Result":
                f.Enter(1, 1);
                var w = f.Window;
                f.Host.Run(() =>
                {
                    // The result popup is switched on directly, so the level need not be played to
                    // its end to see it.
                    if (view == "Pause") w.OnClick_Pause();
                    else if (view == "Help") w.OpenHelpPopup();
                    else if (view == "Retry") w.OpenRetryPopup();
                    else w.Popup_Result.Root!.SetActive(true);
                });
                // The roots are read after the host has run the opening above, because a popup may
                // have no root before that.
                result = view switch
                {
                    "Pause" => w.Popup_Pause.Root!,
                    "Help" => w.Popup_Help.Root!,
                    "Retry" => w.Popup_Retry.Root!,
                    _ => w.Popup_Result.Root!,
                };
                return result;
            default:
                // The remaining names are those of the enumeration. A misspelt view makes Parse
                // throw and fails its test instead of checking the wrong popup.
                var type = Enum.Parse<EmWindow_Lobby.ePopupType>(view);
                f.Host.Run(() => lobby.OpenPopup(type));
                // Popups is indexed by the enumeration's number, so its order has to match that of
                // ePopupType.
                return lobby.Popups[(int)type].Root!;
        }
    }
}
