/*
 * Follows a stage badge from the clear that earns it to the card, the lobby's badge panel and the
 * teacher's web page. ClearLevel sets the static game state and opens the clear popup directly, so
 * any stage can be completed without playing its levels. The main test runs against a local
 * portal: the pupil logs in, the game sends its star document, and the teacher's page is then
 * fetched over HTTP. The lobby test sets stars directly through LobbyKit and needs no portal.
 */
using System.Net;
using System.Text.RegularExpressions;
using Tarn.Engine.UI;
using Tarn.Game.Tests.flow;
using Tarn.Game.Tests.Lobby;
using Tarn.Game.Tests.Net;
using Tarn.Game.Tests.Portal;
using Tarn.LocalPortal;

namespace Tarn.Game.Tests.ingame;

/// <summary>Clearing a stage's last open level earns its badge: a card shown once, kept in "내 배지", listed for the teacher.</summary>
public class StageBadgeTests
{
    private const string TeacherId = "teacher";
    private const string TeacherPw = "pw-teacher-secret";

    /// <summary>The clear of a stage's level as the in-game window makes it, with time to spare.</summary>
    private static void ClearLevel(FlowKit f, int stage, int level)
    {
        // State is set just before the call because the clear popup works from these static
        // values. The loaded map does not change: it stays the one the test entered, whatever
        // stage is named here.
        f.Host.Run(() =>
        {
            EmNetDataCenter.Stage = stage;
            EmNetDataCenter.GameLevel = level;
            EmNetDataCenter.GameState = eGameState.Playing;
            EmNetDataCenter.GameTimer = 100f;
            f.Window.OpenLevelClearPopup();
        });
        f.Host.StepSeconds(2.1f);
        Assert.True(f.Window.Popup_Result.Root!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public async Task TheClearThatCompletesAStageShowsItsBadgeCardOnceAndTheTeacherSeesIt(int stage)
    {
        using var f = FlowKit.Boot();
        var options = PortalKit.Options();
        // The teacher account has to be in the options before the portal starts, which is why this
        // test starts its own server and does not use PupilLogin.
        options.Teachers.Add(new PortalTeacherAccount { LoginId = TeacherId, Password = TeacherPw, Name = "김선생" });
        await using var server = await LocalPortalServer.StartAsync(options);
        await LogInAsync(f, server);
        // Any level will do; entering one brings up the in-game window that ClearLevel uses.
        f.Enter(1, 1);

        // four levels with stars: no badge yet, in any order of clearing
        foreach (var level in new[] { 2, 1, 4, 3 })
            ClearLevel(f, stage, level);
        Assert.Null(EmBadgeCard.Current);
        Assert.False(EmStageBadges.IsEarned(stage));

        ClearLevel(f, stage, 5);
        var card = EmBadgeCard.Current;
        Assert.NotNull(card);
        Assert.Equal(EmStageBadges.Names[stage - 1], card!.Title!.Value);
        Assert.Equal(EmStageBadges.Rules[stage - 1], card.Rules.Select(r => r!.Value));
        Assert.True(card.SceneObject.ActiveInHierarchy);
        AssertTextsFit(card.SceneObject);

        // its button closes it; clearing the same level again shows no card
        f.Host.Run(() => card.SceneObject.Transform.Find("Card/CloseButton")!.SceneObject.GetComponent<Button>()!.Press());
        f.Host.Step(2);
        Assert.True(card.IsDestroyed);
        // The fifth level already has its stars, so this clear completes nothing new.
        ClearLevel(f, stage, 5);
        Assert.Null(EmBadgeCard.Current);

        // the star document the game sent makes the badge show on the teacher's page
        Assert.True(f.Host.RunUntilNet(() => server.GetStarDocument(PortalKit.PupilId)?.Contains($"\"stage{stage}\":[3,3,3,3,3]") == true));
        var page = await TeacherPageAsync(server);
        // Singleline lets the dot cross line breaks, and the lazy parts stop at the first row end
        // after the pupil's login. If nothing matches, Value is empty and the check below fails.
        var row = Regex.Match(page, "<table id=\"play\">.*?data-login=\"pupil1\".*?</tr>", RegexOptions.Singleline).Value;
        Assert.Contains($"<span class=\"badge\">{EmStageBadges.Names[stage - 1]}</span>", row);
    }

    [Fact]
    public void AGuestOrAPracticeClearEarnsNoBadge()
    {
        using var f = FlowKit.Boot();
        f.Enter(1, 1);
        // Four levels have stars and the fifth has none, so an ordinary clear of level 5 would
        // earn the badge. Only the guest or practice flag can hold it back.
        LobbyKit.SetStars(1, 3, 3, 3, 3, 0);
        NetworkManager.isGuestLogin = true;
        ClearLevel(f, 1, 5);
        Assert.Null(EmBadgeCard.Current);
        // Guest mode is switched off again so that the second clear tests practice alone.
        NetworkManager.isGuestLogin = false;
        EmPractice.IsOn = true;
        ClearLevel(f, 1, 5);
        Assert.Null(EmBadgeCard.Current);
        Assert.False(EmStageBadges.IsEarned(1));
    }

    [Fact]
    public void MyBadgesShowsEarnedMedalsBrightAndOpensOnlyTheirCards()
    {
        using var lobby = new LobbyKit(1280, 720);
        // One star on each level is enough for a badge: stage 1 has all five levels cleared, while
        // stage 3 has higher stars but lacks its fifth level.
        LobbyKit.SetStars(1, 1, 2, 3, 1, 1);
        LobbyKit.SetStars(3, 3, 3, 3, 3, 0);
        lobby.Window.OpenPopup(EmWindow_Lobby.ePopupType.UserInfo);
        lobby.Host.Step();
        lobby.Click("UserInfoPopup/Card/BadgesButton");
        var badges = lobby.Window.UserInfoPopup.Badges!;
        Assert.True(badges.SceneObject.ActiveInHierarchy);
        Assert.Equal(EmStageBadges.Names[0], badges.Captions[0]!.Value);
        // A badge not yet earned shows only its stage number, not its name.
        Assert.Equal("3단계 배지", badges.Captions[2]!.Value);
        Assert.Equal(UiStyle.Gold, badges.Faces[0]!.Color);
        Assert.Equal(UiStyle.StarEmpty, badges.Faces[2]!.Color);
        AssertTextsFit(badges.SceneObject);

        // The unearned badge is clicked first, while no card is open, so a card opened by mistake
        // would be seen.
        lobby.Click("UserInfoPopup/BadgesPanel/Card/Badge3");
        Assert.Null(EmBadgeCard.Current);
        lobby.Click("UserInfoPopup/BadgesPanel/Card/Badge1");
        Assert.Equal(EmStageBadges.Names[0], EmBadgeCard.Current!.Title!.Value);
    }

    /// <summary>Every shown text lies whole inside its box.</summary>
    internal static void AssertTextsFit(SceneObject layer)
    {
        foreach (var text in layer.GetComponentsInChildren<Text>().Where(t => t.Value.Length > 0))
        {
            var box = text.RectTransform.ScreenRect;
            var lines = text.Lines;
            Assert.True(lines.Length > 0, $"'{text.Value}' shows nothing");
            var last = lines[^1];
            // The last laid-out line must reach the end of the text, trailing blanks aside. For a
            // text of 20 characters, a last line starting at 12 with 8 characters reaches 20 and
            // passes; one that stops at 15 means the rest did not fit.
            Assert.True(last.Start + last.Length == text.Value.TrimEnd().Length, $"'{text.Value}' is cut off in its box");
            // Half a unit of slack allows for rounding in the measured widths.
            foreach (var line in lines)
                Assert.True(line.Width <= box.Width + 0.5f, $"'{text.Value}' is wider than its box");
        }
    }

    /// <summary>
    /// Logs the pupil in on a portal the caller has already started. The uuid must have arrived
    /// before NetworkManager.Login is called, and the star data must be loaded before any level is
    /// cleared.
    /// </summary>
    private static async Task LogInAsync(FlowKit f, LocalPortalServer server)
    {
        PortalKit.Configure(server.BaseAddress.GetLeftPart(UriPartial.Authority), PortalKit.GuestId, PortalKit.GuestPw);
        var form = f.Host.Run(() =>
        {
            var canvas = new SceneObject("LoginCanvas").AddComponent<Canvas>();
            return EngineObject.Instantiate(LogInPanelTemplate.Build(), canvas.Transform).GetComponent<LogInPanel>()!;
        });
        form.idInput!.Text = PortalKit.PupilId;
        form.passwordInput!.Text = PortalKit.PupilPw;
        f.Host.Run(() => form.loginButton!.Press());
        Assert.True(f.Host.RunUntilNet(() => NetworkManager.uuid.Length > 0), "no login reply");
        f.Host.Run(NetworkManager.Login);
        Assert.True(f.Host.RunUntilNet(() => NetworkManager.isLogin && StarDataManager.Instance!.IsLoaded), "no session");
        f.Host.Run(() => form.SceneObject.Transform.Root.SceneObject.SetActive(false));
        await Task.CompletedTask;
    }

    /// <summary>The teacher's class page read over HTTP as a browser would: login form token, cookie, page.</summary>
    private static async Task<string> TeacherPageAsync(LocalPortalServer server)
    {
        var origin = server.BaseAddress.GetLeftPart(UriPartial.Authority);
        // The cookie container carries the session cookie from the login reply to later requests
        // by the same client.
        using var http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = new Uri(origin) };
        var login = await http.GetStringAsync("/teacher");
        // The token is taken from the login page just fetched and posted back with the name and
        // password.
        var token = Regex.Match(login, "name=\"formToken\" value=\"([^\"]+)\"").Groups[1].Value;
        using var form = new FormUrlEncodedContent([new("formToken", token), new("loginId", TeacherId), new("password", TeacherPw)]);
        using var reply = await http.PostAsync("/teacher/login", form);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        var page = await reply.Content.ReadAsStringAsync();
        // A status of OK alone would not tell the class page from a login form shown again, so the
        // page's own element is looked for.
        Assert.Contains("id=\"class\"", page);
        return page;
    }
}

/// <summary>
/// The badge names are held both in the game and in the portal's class report. The lists must agree
/// in order as well as in content, since a badge is looked up by stage number minus one.
/// </summary>
public class StageBadgeNameTests
{
    [Fact]
    public void TheTeachersPageNamesTheBadgesAsTheGameDoes()
    {
        Assert.Equal(EmStageBadges.Names, Tarn.LocalPortal.ClassReport.BadgeNames);
        Assert.Equal(StarDataManager.MAX_STAGE, EmStageBadges.Rules.Length);
        Assert.All(EmStageBadges.Rules, rules => Assert.Equal(3, rules.Length));
    }
}
