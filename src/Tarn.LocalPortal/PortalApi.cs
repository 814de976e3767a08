/*
 * Answers the game's portal calls: login, user info, level progress, game over, and storing or
 * fetching a star document. An endpoint method first reads its form fields through TryText, TryInt
 * or TryLong, then checks the account or session in the store, and only then writes; a failed step
 * returns a Refusal with a code and a text, success returns Accepted with code 1. Login hands out
 * the uuid that the later calls present as their session. Failed logins are counted in the
 * throttle held here, while Describe turns a form into masked fields for the request record.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Primitives;

namespace Tarn.LocalPortal;

/// <summary>The six endpoints: form fields in, reply JSON out. Never throws on bad input.</summary>
internal sealed class PortalApi(PortalStore store, PortalRuntime runtime, LocalPortalOptions options, ILogger logger)
{
    /// <summary>
    /// The target cost for new hashes, read once at construction. Login also uses it for the dummy
    /// hash of an unknown ID and to decide whether a stored hash is due for renewal.
    /// </summary>
    private readonly int passwordIterations = options.PasswordIterations;
    /// <summary>
    /// Lives in memory with this instance, so a new PortalApi starts with no failures and no holds.
    /// </summary>
    private readonly LoginThrottle _throttle = new(options.LoginFailuresBeforeLock, options.LoginLockTime);

    public const int MaxIdLength = 64;
    public const int MaxPasswordLength = 128;
    public const int MaxUuidLength = 64;
    /// <summary>
    /// Counted in UTF-16 characters, not bytes: 16 * 1024 = 16384.
    /// </summary>
    public const int MaxStarDocumentLength = 16 * 1024;

    // texts the game shows to the pupil as they come
    private const string WrongLogin = "아이디나 비밀번호가 맞지 않아요. 다시 확인해 주세요.";
    private const string AccountRefused = "이 계정은 쓸 수 없어요. 선생님께 물어봐 주세요.";
    private const string UnknownSession = "로그인 정보를 찾을 수 없어요. 다시 로그인해 주세요.";
    private const string UnknownUser = "사용자 정보를 찾을 수 없어요.";
    private const string BadRequest = "요청이 잘못되었어요.";
    private const string BadStarData = "별 기록의 형식이 맞지 않아요.";
    private const string TooManyTries = "로그인을 너무 여러 번 잘못했어요. 잠시 후 다시 해 보세요.";

    public JsonObject Login(IFormCollection form)
    {
        // An empty password passes (minimum 0) and is then judged like another wrong one. Fields
        // that fail here get the same text as a wrong password, but do not reach the throttle.
        if (!TryInt(form, "gameNo", 1, int.MaxValue, out var gameNo)
            || !TryText(form, "loginId", 1, MaxIdLength, out var loginId)
            || !TryText(form, "loginPw", 0, MaxPasswordLength, out var password))
            return Refusal(-1, WrongLogin);

        // Asked before the lookup and the slow hash, so a held login costs neither. While the hold
        // lasts even the right password is refused.
        if (_throttle.IsLocked(loginId))
        {
            logger.LogInformation("Login refused: too many wrong passwords in a row; held for now");
            return Refusal(-1, TooManyTries);
        }
        var account = store.FindAccount(loginId);
        if (account is null)
        {
            // The result is dropped; only the time spent matters. Without it an unknown ID would
            // answer faster than a wrong password and so reveal which IDs exist.
            PasswordHasher.SpendEqualTime(password, passwordIterations);
            _throttle.Failed(loginId);
            logger.LogInformation("Login refused: wrong ID or password");
            return Refusal(-1, WrongLogin);
        }
        // Uses the iteration count stored with the hash, not the current setting, as the same
        // password gives a different hash under another count.
        if (!PasswordHasher.Verify(password, account.Salt, account.Hash, account.Iterations))
        {
            _throttle.Failed(loginId);
            logger.LogInformation("Login refused: wrong ID or password");
            return Refusal(-1, WrongLogin);
        }
        _throttle.Succeeded(loginId);
        // Checked only after the password has proved right, so a wrong guess does not learn that
        // the account is disabled. Code -2 sets this refusal apart from the -1 of the others.
        if (account.Disabled)
        {
            logger.LogInformation("Login refused for good: user {UserNo} is disabled", account.UserNo);
            return Refusal(-2, AccountRefused);
        }
        // Hashes are only ever raised: with the setting at 100000, one stored at 50000 is redone,
        // while one stored at 200000 stays as it is.
        if (account.Iterations < passwordIterations)
        {
            // the clear password is at hand only now: store the stronger hash
            var (salt, hash) = PasswordHasher.Hash(password, passwordIterations);
            store.UpdatePassword(account.UserNo, salt, hash, passwordIterations);
            logger.LogInformation("Password hash of user {UserNo} strengthened to {Iterations} iterations", account.UserNo, passwordIterations);
        }

        // a pupil plays on one machine at a time; the shared guest account serves many
        var uuid = store.CreateSession(account.UserNo, gameNo, endOlder: !account.IsGuest);
        logger.LogInformation("Login accepted for user {UserNo}", account.UserNo);
        return Accepted(new JsonObject { ["uuid"] = uuid });
    }

    public JsonObject UserInfo(IFormCollection form)
    {
        if (!TryInt(form, "gameNo", 1, int.MaxValue, out var gameNo) || !TryText(form, "uuid", 1, MaxUuidLength, out var uuid))
            return Refusal(-1, UnknownSession);

        var session = store.FindSession(uuid);
        // An ended session and a disabled account get the same answer, so the game asks for a new
        // login in both cases.
        if (session is null || session.Disabled)
            return Refusal(-1, UnknownSession);

        // A pupil who has cleared nothing in this game gets grade, stage and level 0.
        var last = store.GetLastProgress(session.UserNo, gameNo) ?? new LastProgress(0, 0, 0);
        var (start, end) = runtime.ShutDownWindow;
        var reply = Accepted(new JsonObject
        {
            ["userNo"] = session.UserNo,
            ["uuid"] = session.Uuid,
            ["isGuest"] = session.IsGuest,
        });
        // These five fields sit beside "data" at the top level of the reply, not inside it. A
        // missing time is sent as JSON null.
        reply["startTime"] = FormatTime(start);
        reply["endTime"] = FormatTime(end);
        reply["lastGrade"] = last.Grade;
        reply["lastStage"] = last.Stage;
        reply["lastLevel"] = last.Level;
        return reply;
    }

    /// <summary>A level clear; <paramref name="sessionId"/> is the session the game sent beside the form, if any.</summary>
    public JsonObject SaveProgress(IFormCollection form, string? sessionId)
    {
        // The ranges are checked here because the store writes the numbers as they come. Grade may
        // be 0, but stage and level start at 1.
        if (!TryLong(form, "userNo", out var userNo)
            || !TryInt(form, "gameNo", 1, int.MaxValue, out var gameNo)
            || !TryInt(form, "grade", 0, 12, out var grade)
            || !TryInt(form, "stageNum", 1, 999, out var stage)
            || !TryInt(form, "level", 1, 999, out var level))
            return Refusal(-1, BadRequest);
        var account = store.FindAccount(userNo);
        if (account is null)
            return Refusal(-1, UnknownUser);
        if (account.Disabled)
            return Refusal(-1, AccountRefused);
        if (sessionId is not null)
        {
            // An id over 64 characters counts as not found without a query. A session that is
            // found must also belong to the userNo in the form.
            var session = sessionId.Length <= MaxUuidLength ? store.FindSession(sessionId) : null;
            if (session is null || session.UserNo != userNo)
                return Refusal(-1, UnknownSession);
        }

        store.SaveProgress(userNo, gameNo, grade, stage, level);
        logger.LogInformation("Progress saved for user {UserNo}: grade {Grade} stage {Stage} level {Level}", userNo, grade, stage, level);
        return Accepted();
    }

    public JsonObject GameOver(IFormCollection form)
    {
        if (!TryLong(form, "userNo", out var userNo)
            || !TryInt(form, "gameNo", 1, int.MaxValue, out var gameNo)
            || !TryText(form, "uuid", 1, MaxUuidLength, out var uuid))
            return Refusal(-1, BadRequest);

        var session = store.FindSession(uuid);
        // The uuid must name a live session of this very user; otherwise one user's play time
        // could be booked on another's session.
        if (session is null || session.UserNo != userNo || session.Disabled)
            return Refusal(-1, UnknownSession);

        store.RecordPlayReport(uuid, userNo, gameNo);
        return Accepted();
    }

    public JsonObject SaveStarDocument(IFormCollection form)
    {
        if (!TryInt(form, "gameId", 1, int.MaxValue, out var gameId)
            || !TryText(form, "uuid", 1, MaxUuidLength, out var uuid))
            return Refusal(-1, BadRequest);
        // The shape is checked before the session is looked up, so a malformed document is refused
        // without touching the database.
        if (!TryText(form, "starData", 1, MaxStarDocumentLength, out var document) || !IsJsonObject(document))
            return Refusal(-1, BadStarData);

        var session = store.FindSession(uuid);
        if (session is null || session.Disabled)
            return Refusal(-1, UnknownSession);

        store.SaveStarDocument(session.UserNo, gameId, document);
        logger.LogInformation("Star document saved for user {UserNo}", session.UserNo);
        return Accepted();
    }

    public JsonObject GetStarDocument(IFormCollection form)
    {
        if (!TryText(form, "uuid", 1, MaxUuidLength, out var uuid) || !TryInt(form, "gameId", 1, int.MaxValue, out var gameId))
            return Refusal(-1, BadRequest);

        var session = store.FindSession(uuid);
        if (session is null)
            return Refusal(-1, UnknownSession);

        // a pupil with nothing stored gets the empty text, as the school portal does
        var document = store.GetStarDocument(session.UserNo, gameId) ?? "";
        // The document goes out as a JSON string holding the stored text, not as a nested object.
        return Accepted(new JsonObject { ["progDetailContent"] = document });
    }

    /// <summary>
    /// Takes over the data object: a JsonNode can have only one parent, so callers must pass a
    /// newly built one. Without data the "data" key is left out.
    /// </summary>
    private static JsonObject Accepted(JsonObject? data = null)
    {
        var reply = new JsonObject { ["code"] = 1 };
        if (data is not null)
            reply["data"] = data;
        return reply;
    }

    private static JsonObject Refusal(int code, string error) => new() { ["code"] = code, ["error"] = error };

    private static string? FormatTime(TimeOnly? time) => time?.ToString("HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// A field must occur exactly once; a missing or repeated one fails. After a failed length
    /// check value still holds the text, so use it only when the result is true.
    /// </summary>
    private static bool TryText(IFormCollection form, string name, int minLength, int maxLength, out string value)
    {
        value = "";
        if (!form.TryGetValue(name, out var values) || values.Count != 1)
            return false;
        value = values[0] ?? "";
        return value.Length >= minLength && value.Length <= maxLength;
    }

    private static bool TryInt(IFormCollection form, string name, int min, int max, out int value)
    {
        value = 0;
        // 11 characters fit the longest int, -2147483648. A leading minus parses, but spaces and
        // separators do not; the range check comes last.
        return TryText(form, name, 1, 11, out var text)
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
            && value >= min && value <= max;
    }

    private static bool TryLong(IFormCollection form, string name, out long value)
    {
        value = 0;
        // 19 digits fit long.MaxValue, and a larger 19-digit number fails in TryParse.
        // NumberStyles.None allows digits only, so "+5" and "-5" are both refused.
        return TryText(form, name, 1, 19, out var text)
            && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value)
            && value > 0;
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            // a repeated key would make the document unreadable for the game
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16, AllowDuplicateProperties = false });
            // Valid JSON of another kind, such as [] or 5, is refused too. Nesting beyond 16
            // levels or a repeated key, as in {"a":1,"a":2}, throws and ends as false.
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Form fields for the request record, with password values hidden.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Describe(IFormCollection form)
    {
        var fields = new List<KeyValuePair<string, string>>(form.Count);
        foreach (var (key, values) in form)
            fields.Add(new(key, IsSecret(key) ? "***" : JoinValues(values)));
        return fields;
    }

    /// <summary>
    /// Matches any part of the name in any case, so "loginPw" is hidden through "pw".
    /// </summary>
    private static bool IsSecret(string key) =>
        key.Contains("pw", StringComparison.OrdinalIgnoreCase) || key.Contains("password", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Repeated values are joined with commas, so the record still shows a field that TryText
    /// refuses for occurring twice.
    /// </summary>
    private static string JoinValues(StringValues values) => values.Count == 1 ? values[0] ?? "" : string.Join(",", values.ToArray());
}
