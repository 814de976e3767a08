/*
 * Measures the lobby as laid out on screen, and checks that its buttons are wired to real methods.
 * The layout test boots a LobbyKit for each pair of screen size and view, fills in data that makes
 * the texts long, lets Open bring up the view and then inspects the texts and buttons below the
 * root that Open returns. The binding test needs no view, since it reads the whole window
 * including its hidden parts.
 */
using System.Reflection;
using Tarn.Engine.UI;
using Popup = Tarn.EmWindow_Lobby.ePopupType;

namespace Tarn.Game.Tests.Lobby;

/// <summary>What a pupil sees fits: whole texts inside their boxes, finger-sized buttons that do not overlap, all on screen.</summary>
public class LobbyLayoutTests
{
    /// <summary>
    /// Two sizes times fifteen views give 30 cases. Each name must be one that Open understands.
    /// </summary>
    public static TheoryData<int, int, string> Screens()
    {
        var data = new TheoryData<int, int, string>();
        string[] views = ["first", "Login", "SignUp", "Guest", "GuestList", "Main", "Stage", "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "UserInfo", "Rank"];
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            foreach (var view in views)
                data.Add(w, h, view);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryTextFitsAndEveryButtonIsFingerSizedOnScreenAndApart(int width, int height, string view)
    {
        using var lobby = new LobbyKit(width, height);
        // the longest texts each view can show
        LobbyKit.SetStars(1, 3, 3, 3, 3, 3);
        // One grade per level from level 1 on, so stage 3 gets a mix of full, partial and no
        // stars.
        LobbyKit.SetStars(3, 3, 1, 0, 0, 2);
        NetworkManager.isLogin = true;
        NetworkManager.isGuestLogin = true;
        // Stars and login flags are set before this call, so they are in place when the view
        // opens.
        var layer = Open(lobby, view);
        lobby.Host.Step();

        var screen = new Rect(0, 0, width, height);
        // ScreenRect is in pixels and MinButtonHeight in canvas units, so the minimum is scaled
        // first: at a factor of 0.5, a minimum of 80 would become 40 pixels.
        float scale = lobby.Window.GetComponent<Canvas>()!.ScaleFactor;
        var texts = layer.GetComponentsInChildren<Text>().Where(t => t.Value.Length > 0).ToArray();
        // Without this, a view that came up empty would pass all the loops below.
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            var box = text.RectTransform.ScreenRect;
            Assert.True(Inside(screen, box), $"'{text.Value}' lies off the screen");
            var lines = text.Lines;
            Assert.True(lines.Length > 0, $"'{text.Value}' shows nothing");
            var last = lines[^1];
            // The last line must end where the text ends, trailing blanks aside. "Stage 1 " has 7
            // characters once trimmed, so a last line starting at 6 with length 1 passes; one
            // ending earlier means the rest did not fit.
            Assert.True(last.Start + last.Length == text.Value.TrimEnd().Length, $"'{text.Value}' is cut off in its box");
            foreach (var line in lines)
                Assert.True(line.Width <= box.Width + 0.5f, $"'{text.Value}' is wider than its box");
        }

        var buttons = layer.GetComponentsInChildren<Button>();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = b.RectTransform.ScreenRect;
            Assert.True(r.Height >= UiStyle.MinButtonHeight * scale - 0.5f && r.Width >= UiStyle.MinButtonHeight * scale - 0.5f,
                $"'{b.Name}' is smaller than a finger");
            Assert.True(Inside(screen, r), $"'{b.Name}' lies off the screen");
        }
        // Starts j after i, so each pair is compared once and no button with itself.
        for (int i = 0; i < buttons.Length; i++)
            for (int j = i + 1; j < buttons.Length; j++)
                if (!IsListOverlay(buttons[i], buttons[j]))
                    Assert.False(buttons[i].RectTransform.ScreenRect.Overlaps(buttons[j].RectTransform.ScreenRect),
                        $"'{buttons[i].Name}' and '{buttons[j].Name}' overlap");
    }

    [Fact]
    public void EveryButtonBindingNamesAPublicHandlerWithItsArgument()
    {
        using var lobby = new LobbyKit();
        var buttons = lobby.Window.GetComponentsInChildren<Button>(includeInactive: true);
        // Guards against a lookup that finds few or no buttons and so leaves the loop with little
        // to check.
        Assert.True(buttons.Length > 30);
        foreach (var b in buttons)
            foreach (var call in b.OnClick.PersistentCalls)
            {
                Assert.NotNull(call.Target);
                // The kind of argument stored in the binding decides which parameter list the
                // handler must have, so a method with the right name but another signature is not
                // accepted.
                Type[] args = call.Argument switch
                {
                    PersistentArgument.None => Type.EmptyTypes,
                    PersistentArgument.Int => [typeof(int)],
                    PersistentArgument.String => [typeof(string)],
                    _ => throw new InvalidOperationException($"unexpected argument on '{b.Name}'"),
                };
                Assert.True(call.Target!.GetType().GetMethod(call.MethodName, BindingFlags.Public | BindingFlags.Instance, args) is not null,
                    $"'{b.Name}' is bound to {call} that does not exist");
                // bindings point into the live window, not back at the template
                Assert.Same(lobby.World, call.Target.World);
            }
    }

    // the open grade list lies over the guest popup's buttons on purpose
    private static bool IsListOverlay(Button a, Button b) => InList(a) != InList(b);

    /// <summary>
    /// Climbs from the button to the root. IsListOverlay excuses a pair only if exactly one of the
    /// two is in the list, so two entries of the list may still not overlap each other.
    /// </summary>
    private static bool InList(Button b)
    {
        for (var t = b.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.Name == "GradeScroll") return true;
        return false;
    }

    /// <summary>
    /// Opens a view through the window's own handlers and returns the root to be measured; anything
    /// outside that root is ignored.
    /// </summary>
    private static SceneObject Open(LobbyKit lobby, string view)
    {
        var w = lobby.Window;
        switch (view)
        {
            case "first":
                return lobby.Find("FirstScreen");
            case "GuestList":
                w.OpenPopup(Popup.Login);
                w.OnClickLogin_GuestLogin();
                w.OnClickGuest_GradeScrollDown();
                return w.GuestPopup.Root!;
            case "Guest":
                w.OpenPopup(Popup.Login);
                w.OnClickLogin_GuestLogin();
                return w.GuestPopup.Root!;
            case "Login":
                w.OpenPopup(Popup.Login);
                lobby.Host.Step();
                // Shows the error so that its text is measured along with the rest of the login
                // panel.
                w.LoginPopup.LogInPanel!.ErrorPopup(NetworkManager.NoConnectionMessage);
                return w.LoginPopup.Root!;
            case ['L', 'e', 'v', 'e', 'l', var stage]:
                // Turns the digit into a number: for "Level3", '3' - '0' is 3.
                w.OnClickStage_Select(stage - '0');
                return w.LevelPopup.Root!;
            default:
                // Throws on a name that is no popup type, so a misspelt view fails instead of
                // being skipped. The enum value doubles as the index into Popups.
                var type = Enum.Parse<Popup>(view);
                w.OpenPopup(type);
                return w.Popups[(int)type].Root!;
        }
    }

    /// <summary>
    /// Allows half a pixel on each side for rounding: a left edge at -0.4 is still inside, one at
    /// -0.6 is not.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
