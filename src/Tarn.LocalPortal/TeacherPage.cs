/*
 * Builds and answers the /teacher routes. A filter on the route group first sets the headers and
 * nonce and checks the transport, then a handler runs and answers with HTML, a CSV file or a
 * redirect. Login is guarded by a token held in a short-lived cookie, because no session exists
 * yet; the other posts go through CheckForm, which compares the form's token with the session's.
 * One page object and one TeacherSessions serve all requests, so per-request data travels in
 * HttpContext. Pupil data is read from the store anew for each table or CSV.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Tarn.LocalPortal;

/// <summary>
/// The teacher's page at /teacher: login, the class table, its CSV, adding a pupil and resetting a
/// pupil's password. Server-rendered; every form carries the session's token, every value is encoded.
/// </summary>
internal sealed partial class TeacherPage(PortalStore store, TeacherSessions sessions, int passwordIterations, ILogger logger, TimeProvider clock)
{
    public const string SessionCookie = "tarn_teacher";
    /// <summary>
    /// Holds the token of the login form until a session exists; LogIn compares it with the form's
    /// hidden copy and deletes it on success.
    /// </summary>
    public const string LoginCookie = "tarn_teacher_login";
    public const string FormTokenField = "formToken";
    /// <summary>
    /// Serves as route prefix, redirect target and cookie path at once. If the cookie path stopped
    /// covering the routes, the browser would no longer send the cookies back.
    /// </summary>
    private const string CookiePath = "/teacher";

    // letters and digits a pupil cannot confuse (no 0/O, 1/l/I)
    private const string PasswordAlphabet = "abcdefghjkmnpqrstuvwxyz23456789";
    /// <summary>
    /// Ten draws from the 31 characters above give 31^10, about 8 x 10^14, possible passwords;
    /// shortening either one shrinks that quickly.
    /// </summary>
    private const int NewPasswordLength = 10;

    [GeneratedRegex("^[A-Za-z0-9._-]{1,64}$")]
    private static partial Regex LoginIdPattern();

    public static void Map(WebApplication app, PortalStore store, LocalPortalOptions options, ILogger logger)
    {
        // The constructor throws on an unusable or repeated teacher account, so a bad
        // configuration stops the mapping here and not at the first login.
        var sessions = new TeacherSessions(options.Teachers, options.PasswordIterations, options.TeacherSessionLifetime, TimeProvider.System);
        var page = new TeacherPage(store, sessions, options.PasswordIterations, logger, TimeProvider.System);
        var group = app.MapGroup(CookiePath).AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            // Runs before the transport check because the refusal page also needs the nonce and
            // the headers.
            SetSafetyHeaders(http);
            if (!IsAllowedTransport(http))
                return Results.Content(TeacherHtml.Message(Nonce(http), "열 수 없어요",
                    "선생님 페이지는 이 컴퓨터에서(127.0.0.1) 또는 HTTPS로만 열 수 있어요."), "text/html; charset=utf-8", statusCode: StatusCodes.Status403Forbidden);
            return await next(context).ConfigureAwait(false);
        });
        // The cast to Delegate picks the overload that executes a returned IResult. Without it an
        // async handler taking only HttpContext could bind as a RequestDelegate, and its result
        // would be dropped.
        group.MapGet("", (Delegate)page.Show);
        group.MapPost("/login", (Delegate)page.LogIn);
        group.MapPost("/logout", (Delegate)page.LogOut);
        group.MapGet("/class.csv", (Delegate)page.Csv);
        group.MapPost("/pupils/add", (Delegate)page.AddPupil);
        group.MapPost("/pupils/reset", (Delegate)page.ResetPassword);
    }

    /// <summary>Plain HTTP only where it never leaves the machine.</summary>
    public static bool IsAllowedTransport(HttpContext http) =>
        http.Request.IsHttps || (IsLoopback(http.Connection.LocalIpAddress) && IsLoopback(http.Connection.RemoteIpAddress));

    private static bool IsLoopback(IPAddress? address) =>
        address is not null && IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);

    private IResult Show(HttpContext http)
    {
        var session = CurrentSession(http);
        return session is null ? LoginPage(http, null, "", StatusCodes.Status200OK) : ClassPage(http, session, null);
    }

    private async Task<IResult> LogIn(HttpContext http)
    {
        var form = await http.Request.ReadFormAsync(http.RequestAborted).ConfigureAwait(false);
        var loginId = Field(form, "loginId", PortalApi.MaxIdLength);
        var password = Field(form, "password", PortalApi.MaxPasswordLength);
        // Checked before the password, so a stale page does not add to the ID's failure count. A
        // missing cookie becomes "\0" so that an empty form field does not match it.
        if (!TeacherSessions.FormTokenMatches(http.Request.Cookies[LoginCookie] ?? "\0", Field(form, FormTokenField, 128)))
            return LoginPage(http, "페이지가 오래되었어요. 다시 로그인해 주세요.", loginId ?? "", StatusCodes.Status400BadRequest);
        // LogIn checks the lock too, but only returns null; asking here lets the reply be 429 with
        // the waiting time and not the general 401.
        if (loginId is not null && sessions.IsLocked(loginId))
        {
            logger.LogWarning("Teacher login refused: too many wrong passwords");
            return LoginPage(http, "비밀번호가 여러 번 틀렸어요. 5분 뒤에 다시 해 주세요.", loginId, StatusCodes.Status429TooManyRequests);
        }
        // A missing or over-long field skips LogIn, so it counts no failure, yet gets the same
        // reply as a wrong password.
        var session = loginId is null || password is null ? null : sessions.LogIn(loginId, password);
        if (session is null)
        {
            logger.LogInformation("Teacher login refused: wrong ID or password");
            return LoginPage(http, "아이디 또는 비밀번호가 맞지 않아요.", loginId ?? "", StatusCodes.Status401Unauthorized);
        }
        logger.LogInformation("Teacher {LoginId} logged in", session.LoginId);
        http.Response.Cookies.Delete(LoginCookie, CookieOptions(http, null));
        SetSessionCookie(http, session);
        // The redirect makes the browser fetch the page with GET, so a reload does not post the
        // password again.
        return Results.Redirect(CookiePath, permanent: false, preserveMethod: false);
    }

    private async Task<IResult> LogOut(HttpContext http)
    {
        // CheckForm returns either a session or a refusal, which is why the refusal can be used
        // without a null check once the session is null.
        var (session, refusal) = await CheckForm(http).ConfigureAwait(false);
        if (session is null)
            return refusal!;
        sessions.LogOut(session.Token);
        // CheckForm has already put a renewed session cookie on this response, so the deletion has
        // to come after it.
        http.Response.Cookies.Delete(SessionCookie, CookieOptions(http, null));
        return Results.Redirect(CookiePath);
    }

    private IResult Csv(HttpContext http)
    {
        var session = CurrentSession(http);
        if (session is null)
            return Results.Redirect(CookiePath);
        var bytes = Report().ToCsv();
        // Uses the portal's local date, matching the local time zone given to the report.
        var name = $"class-{clock.GetLocalNow():yyyy-MM-dd}.csv";
        return Results.File(bytes, "text/csv; charset=utf-8", name);
    }

    private async Task<IResult> AddPupil(HttpContext http)
    {
        var (session, refusal) = await CheckForm(http).ConfigureAwait(false);
        if (session is null)
            return refusal!;
        // CheckForm has read the body already; ASP.NET Core keeps the parsed form, so this second
        // read returns the same fields.
        var form = await http.Request.ReadFormAsync(http.RequestAborted).ConfigureAwait(false);
        // Field measures the length before Trim, so surrounding spaces count towards the limit.
        // Trim also removes a final newline, which the pattern's $ would let through.
        var loginId = Field(form, "loginId", PortalApi.MaxIdLength)?.Trim();
        var name = Field(form, "name", 20)?.Trim();
        var gradeText = Field(form, "grade", 2);
        if (loginId is null || !LoginIdPattern().IsMatch(loginId))
            return ClassPage(http, session, "아이디는 영어 글자, 숫자, 점(.), 밑줄(_), 빼기(-)로 64자까지 쓸 수 있어요.", StatusCodes.Status400BadRequest);
        // Covers a missing name, one of only spaces and one over 20 characters, since Field
        // returns null for the last.
        if (string.IsNullOrEmpty(name))
            return ClassPage(http, session, "이름을 20자까지 적어 주세요.", StatusCodes.Status400BadRequest);
        if (!int.TryParse(gradeText, out var grade) || grade is < 1 or > 6)
            return ClassPage(http, session, "학년은 1학년부터 6학년까지 고를 수 있어요.", StatusCodes.Status400BadRequest);

        var password = NewPassword();
        var seed = new PortalSeedAccount { LoginId = loginId, Name = name, SchoolGrade = grade, Password = password };
        // The store's own answer decides whether the ID is taken, so two posts for one ID need no
        // separate check beforehand.
        if (!store.SeedAccount(seed, isGuest: false, passwordIterations))
            return ClassPage(http, session, $"아이디 {loginId}는 이미 있어요.", StatusCodes.Status409Conflict);
        logger.LogInformation("Teacher {Teacher} added pupil {LoginId}", session.LoginId, loginId);
        // Built only to fill the password page; it is not read back from the store.
        var pupil = new PupilRecord(0, loginId, name, grade, false);
        return PasswordPage(http, "학생을 추가했어요", pupil, password);
    }

    private async Task<IResult> ResetPassword(HttpContext http)
    {
        var (session, refusal) = await CheckForm(http).ConfigureAwait(false);
        if (session is null)
            return refusal!;
        var form = await http.Request.ReadFormAsync(http.RequestAborted).ConfigureAwait(false);
        var loginId = Field(form, "loginId", PortalApi.MaxIdLength);
        // Compares the ID exactly, without trimming, against the listed pupils, so an ID outside
        // that list gets the 404 below.
        var pupil = loginId is null ? null : store.ListPupils().FirstOrDefault(p => p.LoginId == loginId);
        var password = NewPassword();
        if (pupil is null || !store.SetPupilPassword(pupil.LoginId, password, passwordIterations))
            return ClassPage(http, session, "그 학생을 찾을 수 없어요.", StatusCodes.Status404NotFound);
        logger.LogInformation("Teacher {Teacher} reset the password of pupil {LoginId}", session.LoginId, pupil.LoginId);
        return PasswordPage(http, "새 비밀번호를 만들었어요", pupil, password);
    }

    /// <summary>The session of a form post whose token matches; otherwise the reply that refuses it.</summary>
    private async Task<(TeacherSession? Session, IResult? Refusal)> CheckForm(HttpContext http)
    {
        // The session comes first because it holds the token the form is compared with.
        var session = CurrentSession(http);
        if (session is null)
            return (null, LoginPage(http, "다시 로그인해 주세요.", "", StatusCodes.Status401Unauthorized));
        var form = await http.Request.ReadFormAsync(http.RequestAborted).ConfigureAwait(false);
        if (!TeacherSessions.FormTokenMatches(session.FormToken, Field(form, FormTokenField, 128)))
        {
            logger.LogWarning("Teacher form refused: missing or wrong form token");
            return (null, Html(http, TeacherHtml.Message(Nonce(http), "보낼 수 없어요", "페이지가 오래되었어요. 선생님 페이지를 다시 열어 주세요."),
                StatusCodes.Status400BadRequest));
        }
        return (session, null);
    }

    private TeacherSession? CurrentSession(HttpContext http)
    {
        var session = sessions.Find(http.Request.Cookies[SessionCookie]);
        // Find has moved the expiry on, so the cookie is sent again with the new time; otherwise
        // the browser would drop it at the old one while the session still lived.
        if (session is not null)
            SetSessionCookie(http, session);
        return session;
    }

    private ClassReport Report() => ClassReport.Build(store.ListPupils(), store.ListStarDocuments(ClassReport.GameId),
        store.ListPlaySpans(), store.ListLastSeen(), clock.GetUtcNow(), clock.LocalTimeZone);

    private IResult ClassPage(HttpContext http, TeacherSession session, string? notice, int status = StatusCodes.Status200OK) =>
        Html(http, TeacherHtml.Class(Nonce(http), session, Report(), notice), status);

    private static IResult LoginPage(HttpContext http, string? error, string loginId, int status)
    {
        // Each login page replaces the cookie's token, so a login form still open in another tab
        // is refused with 400 and redrawn with a fresh token.
        var token = TeacherSessions.NewToken();
        http.Response.Cookies.Append(LoginCookie, token, CookieOptions(http, null));
        return Html(http, TeacherHtml.Login(Nonce(http), token, error, loginId), status);
    }

    private static IResult PasswordPage(HttpContext http, string heading, PupilRecord pupil, string password) =>
        Html(http, TeacherHtml.NewPassword(Nonce(http), heading, pupil, password), StatusCodes.Status200OK);

    private static IResult Html(HttpContext http, string html, int status) =>
        Results.Content(html, "text/html; charset=utf-8", statusCode: status);

    private void SetSessionCookie(HttpContext http, TeacherSession session) =>
        http.Response.Cookies.Append(SessionCookie, session.Token, CookieOptions(http, session.ExpiresAt));

    /// <summary>
    /// Deleting a cookie needs the same path as setting it, so both use these options. Secure
    /// follows the request because plain HTTP is allowed on loopback. A null expiry gives a cookie
    /// that lasts for the browser session.
    /// </summary>
    private static CookieOptions CookieOptions(HttpContext http, DateTimeOffset? expires) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = http.Request.IsHttps,
        Path = CookiePath,
        Expires = expires,
        IsEssential = true,
    };

    private static void SetSafetyHeaders(HttpContext http)
    {
        var nonce = TeacherSessions.NewToken();
        // Kept in Items so the page built later carries the same nonce as the header; with a
        // different one the browser would block its styles and scripts.
        http.Items[nameof(Nonce)] = nonce;
        var headers = http.Response.Headers;
        headers.ContentSecurityPolicy = $"default-src 'none'; style-src 'nonce-{nonce}'; script-src 'nonce-{nonce}'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers["Referrer-Policy"] = "no-referrer";
        // the class table and a new password must not stay in a shared computer's cache
        headers.CacheControl = "no-store";
    }

    private static string Nonce(HttpContext http) => http.Items[nameof(Nonce)] as string ?? "";

    /// <summary>
    /// Returns null for a field that is missing, repeated or too long: loginId=a&amp;loginId=b has
    /// a count of 2 and gives null. An empty field comes back as "", so callers must check for that
    /// themselves.
    /// </summary>
    private static string? Field(IFormCollection form, string name, int maxLength) =>
        form.TryGetValue(name, out var values) && values.Count == 1 && values[0] is { } value && value.Length <= maxLength ? value : null;

    private static string NewPassword() =>
        string.Create(NewPasswordLength, 0, (span, _) =>
        {
            // GetInt32 draws each index evenly from 0 to 30, which a random byte taken modulo 31
            // would not.
            for (var i = 0; i < span.Length; i++)
                span[i] = PasswordAlphabet[RandomNumberGenerator.GetInt32(PasswordAlphabet.Length)];
        });
}
