/*
 * Checks the teacher's web page in a Chromium browser and the headless game against one and the
 * same portal, so that what one side changes is seen from the other. Each test gets its own portal
 * built from Options, launches a browser, and reads the rendered tables, the cookies or the raw
 * HTTP answers. The game's login state is static in NetworkManager: a logged-in pupil is a
 * non-empty uuid there. LogInAfresh therefore resets that state before it presses the login button
 * and waits for the portal's answer.
 */
using System.Text;
using Microsoft.Playwright;
using Tarn.Engine.Hosting;
using Tarn.Engine.UI;
using Tarn.Game.Tests.flow;
using Tarn.Game.Tests.ingame;
using Tarn.Game.Tests.Net;
using Tarn.Game.Tests.Portal;
using Tarn.LocalPortal;

namespace Tarn.Game.Tests.Teacher;

/// <summary>The teacher's page in a real chromium against the same local portal the game plays on.</summary>
public class TeacherPageBrowserTests
{
    private const string TeacherId = "teacher";
    private const string TeacherPw = "pw-teacher-secret";
    // the teacher's cookie name, as the page sets it
    private const string SessionCookie = "tarn_teacher";

    /// <summary>
    /// Adds one teacher and a grade-5 pupil to the kit's own accounts. The first test lists the
    /// whole class in order with its grade headings, so another pupil added here changes what it
    /// must expect.
    /// </summary>
    private static LocalPortalOptions Options()
    {
        var options = PortalKit.Options();
        options.Teachers.Add(new PortalTeacherAccount { LoginId = TeacherId, Name = "김선생", Password = TeacherPw });
        options.Pupils.Add(new PortalSeedAccount { LoginId = "pupil5", Password = "pw-pupil-5", Name = "정우주", SchoolGrade = 5 });
        return options;
    }

    /// <summary>
    /// Keeps only scheme, host and port, without a trailing slash, so callers can append "/teacher"
    /// directly. The portal must already be running, since Server is read without a null check.
    /// </summary>
    private static string Origin(PortalKit p) => p.Server!.BaseAddress.GetLeftPart(UriPartial.Authority);

    [ChromiumFact]
    public async Task TheTeacherSeesGameStarsDownloadsTheCsvAndResetsAPasswordThePupilThenLogsInWith()
    {
        // level 1-1 played through in the game by the logged-in pupil, against the portal the browser opens
        using var f = FlowKit.Boot();
        await using var server = await LevelPlaythroughTests.LogInAsync(f, guest: false, Options());
        LevelPlaythroughTests.PlayToTheShelter(f);
        // The stars earned depend on the timer at the end of the run, so the expected number is
        // computed here and reused in the star document, the table, the total and the CSV.
        int stars = EmNetDataCenter.StarCount((int)EmNetDataCenter.GameTimer);
        Assert.InRange(stars, 1, 3);
        // and two more results the game records the same way
        f.Host.Run(() =>
        {
            // Stage and level are zero-based in the second and third arguments, and the last one
            // is the stars: (0, 0, 1, 2) is two stars at 1-2, and (0, 1, 4, 1) is one star at 2-5.
            StarDataManager.Instance!.CheckNewRecord(0, 0, 1, 2);
            StarDataManager.Instance.CheckNewRecord(0, 1, 4, 1);
        });
        // The results reach the portal some time after the calls above, so the host is run until
        // both stages are stored. Without this wait the browser could load the table too early.
        Assert.True(f.Host.RunUntilNet(() => server.GetStarDocument(PortalKit.PupilId) is { } d && d.Contains("\"stage2\":[0,0,0,0,1]")
            && d.Contains($"\"stage1\":[{stars},2,")));
        f.Host.Run(NetworkManager.QuitGame);
        // The play table's last cell must hold something other than "-", so a play report has to
        // be stored before the page is opened.
        Assert.True(f.Host.RunUntilNet(() => server.CountPlayReports(PortalKit.PupilId) > 0));
        var origin = server.BaseAddress.GetLeftPart(UriPartial.Authority);

        await using var b = await TeacherBrowser.LaunchAsync();
        await b.LogInAsync(origin, TeacherId, TeacherPw);
        var row = b.Page.Locator("#class tr.pupil[data-login='pupil1']");
        var playRow = b.Page.Locator("#play tr.pupil[data-login='pupil1']");
        Assert.Equal(new string('★', stars), (await row.Locator("td[data-level='1-1']").InnerTextAsync()).Trim());
        Assert.Equal("★★", (await row.Locator("td[data-level='1-2']").InnerTextAsync()).Trim());
        Assert.Equal("★", (await row.Locator("td[data-level='2-5']").InnerTextAsync()).Trim());
        // A level without a result shows a middle dot, not an empty cell.
        Assert.Equal("·", (await row.Locator("td[data-level='6-5']").InnerTextAsync()).Trim());
        // The total is the played level plus the two recorded ones, 2 + 1: with 3 stars at 1-1 the
        // cell reads 6.
        Assert.Equal((stars + 3).ToString(), (await row.Locator("td.total").InnerTextAsync()).Trim());
        Assert.NotEqual("-", (await playRow.Locator("td.last").InnerTextAsync()).Trim());
        Assert.Equal("", (await playRow.Locator("td.badges").InnerTextAsync()).Trim());
        // pupils by school grade: each under its grade's heading, the grade-1 pupil before the grade-5 one
        var order = await b.Page.Locator("#class tr.pupil").EvaluateAllAsync<string[]>("rows => rows.map(r => r.dataset.login)");
        Assert.Equal(["gone", "pupil1", "pupil5"], order);
        Assert.Equal(["학년 미정", "1학년", "5학년"], (await b.Page.Locator("#class tr.grade th").AllInnerTextsAsync()).Select(t => t.Trim()).ToArray());
        await b.ShotAsync("teacher-class.png");

        // the CSV: UTF-8 with a byte-order mark, the same cells
        var download = await b.Page.RunAndWaitForDownloadAsync(() => b.Page.ClickAsync("#csv"));
        var file = Path.Combine(Path.GetTempPath(), $"tarn-class-{Guid.NewGuid():N}.csv");
        await download.SaveAsAsync(file);
        var bytes = await File.ReadAllBytesAsync(file);
        File.Delete(file);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes[..3]);
        // Decoding starts after the three mark bytes; otherwise the first header cell would begin
        // with an invisible U+FEFF and not match by name.
        var lines = Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3).Split("\r\n");
        var header = lines[0].Split(',');
        // The commas on both sides match the whole login cell, so an ID such as pupil10 would not
        // be taken for pupil1. Single also fails if the pupil is listed twice.
        var pupil = lines.Single(l => l.Contains(",pupil1,", StringComparison.Ordinal)).Split(',');
        // Cells are found through the header's names, so the columns may move; a renamed column
        // gives index -1 and the test throws.
        Assert.Equal("김하늘", pupil[Array.IndexOf(header, "이름")]);
        Assert.Equal(stars.ToString(), pupil[Array.IndexOf(header, "1-1")]);
        Assert.Equal("1", pupil[Array.IndexOf(header, "2-5")]);
        Assert.Equal((stars + 3).ToString(), pupil[Array.IndexOf(header, "별 합계")]);

        // a new password, shown once; the pupil logs in to the game with it and no longer with the old one
        b.Page.Dialog += async (_, dialog) => await dialog.AcceptAsync();
        await playRow.Locator("form.reset button").ClickAsync();
        var password = (await b.Page.Locator("#new-password").InnerTextAsync()).Trim();
        Assert.Equal(10, password.Length);
        await b.ShotAsync("teacher-new-password.png");
        await b.Page.ClickAsync("#back");
        // Once the teacher has gone back, neither the element nor the password text may remain
        // anywhere in the page's HTML.
        Assert.Equal(0, await b.Page.Locator("#new-password").CountAsync());
        Assert.DoesNotContain(password, await b.Page.ContentAsync());

        Assert.False(LogInAfresh(f.Host, origin, PortalKit.PupilId, PortalKit.PupilPw), "the old password still logs in");
        Assert.True(LogInAfresh(f.Host, origin, PortalKit.PupilId, password), "the new password did not log the pupil in");
        // Searched after both login attempts, so that whatever the login itself logged is covered
        // as well.
        Assert.DoesNotContain(f.Kit.LogSink.Entries, e => e.Message.Contains(password));
    }

    /// <summary>The game started again and the pupil typing into its login form; true when the portal let them in.</summary>
    private static bool LogInAfresh(HeadlessHost host, string origin, string id, string password)
    {
        // Must come first: the wait below takes a non-empty uuid for a successful login, so one
        // left from an earlier session would count as success.
        NetworkManager.ResetForNewRun();
        PortalKit.Configure(origin, PortalKit.GuestId, PortalKit.GuestPw);
        var form = host.Run(() =>
        {
            var canvas = new SceneObject("LoginCanvas").AddComponent<Canvas>();
            return EngineObject.Instantiate(LogInPanelTemplate.Build(), canvas.Transform).GetComponent<LogInPanel>()!;
        });
        form.idInput!.Text = id;
        form.passwordInput!.Text = password;
        host.Run(() => form.loginButton!.Press());
        // Ends on whichever comes first, a session id or the form's error. A refusal therefore
        // gives answered = true with an empty uuid, and the method returns false; a timeout
        // returns false too.
        bool answered = host.RunUntilNet(() => NetworkManager.uuid.Length > 0 || form.errorObject!.ActiveSelf);
        // Switches off the whole canvas made above, so this form does not stay active beside the
        // one a later call builds.
        host.Run(() => form.SceneObject.Transform.Root.SceneObject.SetActive(false));
        return answered && NetworkManager.uuid.Length > 0;
    }

    [ChromiumFact]
    public async Task APupilsSessionOrPasswordNeverOpensTheTeachersPage()
    {
        await using var p = await PortalKit.StartAsync(Options());
        // Leaves the pupil's live session id in NetworkManager.uuid, which becomes the cookie's
        // value below.
        p.LogInAndStartSession();
        await using var b = await TeacherBrowser.LaunchAsync();

        // the pupil's own game session put in the teacher's cookie
        await b.Context.AddCookiesAsync([new Cookie { Name = SessionCookie, Value = NetworkManager.uuid, Url = Origin(p) + "/teacher" }]);
        await b.Page.GotoAsync(Origin(p) + "/teacher");
        // The login form present and the class table absent together show a refused session, where
        // a missing table alone could also be an error page.
        Assert.Equal(1, await b.Page.Locator("#loginId").CountAsync());
        Assert.Equal(0, await b.Page.Locator("#class").CountAsync());
        // The request carries the browser context's cookies. With redirects followed, the status
        // would be that of the page at the end, so they are turned off to see the 302 itself.
        var csv = await b.Page.APIRequest.GetAsync(Origin(p) + "/teacher/class.csv", new() { MaxRedirects = 0 });
        Assert.Equal(302, csv.Status);

        // the pupil's ID and password on the teacher's form
        await b.LogInAsync(Origin(p), PortalKit.PupilId, PortalKit.PupilPw);
        Assert.Equal("아이디 또는 비밀번호가 맞지 않아요.", (await b.Page.Locator("#error").InnerTextAsync()).Trim());
        Assert.Equal(0, await b.Page.Locator("#class").CountAsync());
    }

    [ChromiumFact]
    public async Task TheSessionCookieIsHttpOnlyStrictAndExpiresAndAFormWithoutItsTokenIsRefused()
    {
        await using var p = await PortalKit.StartAsync(Options());
        await using var b = await TeacherBrowser.LaunchAsync();
        await b.LogInAsync(Origin(p), TeacherId, TeacherPw);
        Assert.Equal(1, await b.Page.Locator("#class").CountAsync());

        // The context's cookie list includes HttpOnly cookies, which the page's own script cannot
        // read; the document.cookie check below shows that other side.
        var cookie = Assert.Single(await b.Context.CookiesAsync(), c => c.Name == SessionCookie);
        Assert.True(cookie.HttpOnly);
        Assert.Equal(SameSiteAttribute.Strict, cookie.SameSite);
        // a cookie that expires (not one kept until the browser closes), about the session's 30 minutes away
        Assert.True(cookie.Expires > 0, "the session cookie has no expiry");
        var expires = DateTimeOffset.FromUnixTimeSeconds((long)cookie.Expires);
        Assert.InRange(expires, DateTimeOffset.UtcNow.AddMinutes(10), DateTimeOffset.UtcNow.AddMinutes(60));
        Assert.Equal("", await b.Page.EvaluateAsync<string>("() => document.cookie"));

        // the reset form posted with the teacher's cookie but a forged token changes nothing
        var forged = await b.Page.APIRequest.PostAsync(Origin(p) + "/teacher/pupils/reset",
            new() { Form = FormOf(b, ("formToken", "forged"), ("loginId", PortalKit.PupilId)) });
        Assert.Equal(400, forged.Status);
        // The same post without any formToken field, so that an absent token is refused just like
        // a wrong one.
        var missing = await b.Page.APIRequest.PostAsync(Origin(p) + "/teacher/pupils/reset",
            new() { Form = FormOf(b, ("loginId", PortalKit.PupilId)) });
        Assert.Equal(400, missing.Status);
        Assert.DoesNotContain("new-password", await forged.TextAsync() + await missing.TextAsync());
        // the pupil's password still works
        p.LogInAndStartSession();

        // after logging out the same cookie value opens nothing
        await b.Page.ClickAsync("#logout");
        // The saved value is put back by hand, so the missing table shows that the portal ended
        // the session, not merely that the browser lost its cookie.
        await b.Context.AddCookiesAsync([new Cookie { Name = SessionCookie, Value = cookie.Value, Url = Origin(p) + "/teacher" }]);
        await b.Page.GotoAsync(Origin(p) + "/teacher");
        Assert.Equal(0, await b.Page.Locator("#class").CountAsync());
    }

    [ChromiumFact]
    public async Task AnAddedPupilsNameIsShownAsTextAndTheirOneTimePasswordLogsThemIn()
    {
        await using var p = await PortalKit.StartAsync(Options());
        await using var b = await TeacherBrowser.LaunchAsync();
        await b.LogInAsync(Origin(p), TeacherId, TeacherPw);

        // Markup with an id of its own: if the page inserted it as HTML, the cell's text would be
        // just 한별 and an element #x would exist.
        const string name = "<b id=x>한별</b>";
        await b.Page.FillAsync("#add-pupil input[name=loginId]", "new.pupil");
        await b.Page.FillAsync("#add-pupil input[name=name]", name);
        await b.Page.SelectOptionAsync("#add-pupil select[name=grade]", "3");
        await b.Page.ClickAsync("#add-pupil button");
        // Read before going back, because the page shows the password only this once and the login
        // at the end needs it.
        var password = (await b.Page.Locator("#new-password").InnerTextAsync()).Trim();
        await b.Page.ClickAsync("#back");

        var row = b.Page.Locator("#class tr.pupil[data-login='new.pupil']");
        Assert.Equal(name, (await row.Locator("td.name").InnerTextAsync()).Trim());
        Assert.Equal(0, await b.Page.Locator("#x").CountAsync());
        // Nth counts from zero, so this is the row's third cell, the school grade chosen above.
        Assert.Equal("3", (await row.Locator("td").Nth(2).InnerTextAsync()).Trim());

        // the page's little script: finding a name hides the other pupils' rows
        await b.Page.FillAsync("#filter", "한별");
        Assert.True(await row.IsVisibleAsync());
        Assert.False(await b.Page.Locator("#class tr.pupil[data-login='pupil1']").IsVisibleAsync());
        await b.Page.FillAsync("#filter", "");
        Assert.True(await b.Page.Locator("#class tr.pupil[data-login='pupil1']").IsVisibleAsync());

        // the same ID twice is refused with a message
        await b.Page.FillAsync("#add-pupil input[name=loginId]", "new.pupil");
        // The name differs from the first pupil's, so it is the ID alone that causes the refusal.
        await b.Page.FillAsync("#add-pupil input[name=name]", "다른 아이");
        await b.Page.ClickAsync("#add-pupil button");
        Assert.Contains("이미 있어요", await b.Page.Locator("#notice").InnerTextAsync());

        // the game's own form, as a fresh run shows it
        p.Kit.Host.Run(() => p.Form.SceneObject.SetActive(false));
        // Coming after the refused second add, this login also shows that the attempt left the
        // first account's password as it was.
        Assert.True(LogInAfresh(p.Kit.Host, Origin(p), "new.pupil", password), "the added pupil could not log in");
    }

    /// <summary>
    /// Playwright creates form data through a request context, hence the browser argument. Set
    /// replaces an earlier value, so of two fields with the same name the last one counts.
    /// </summary>
    private static IFormData FormOf(TeacherBrowser b, params (string Name, string Value)[] fields)
    {
        var form = b.Page.APIRequest.CreateFormData();
        foreach (var (name, value) in fields) form.Set(name, value);
        return form;
    }
}
