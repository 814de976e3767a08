using System.Globalization;
using System.Text.Json.Nodes;
using Tarn.Engine.Logging;
using Tarn.Engine.Net;

namespace Tarn;

// Login, session start, play-time and quit reports, stage clears and the shut-down window.
public partial class NetworkManager
{
    /// <summary>Shown in the login form when the portal cannot be reached after every retry.</summary>
    public const string NoConnectionMessage = "포털에 연결할 수 없어요. 잠시 뒤에 다시 해 주세요.";

    /// <summary>
    /// A login is retried this often before the pupil is told and the button answers again: the
    /// pupil is waiting at the form, and can press again.
    /// </summary>
    public const int LoginRetries = 2;

    /// <summary>Play-time reports go out this often, in engine seconds.</summary>
    public const float LogTimeInterval = 60f;

    /// <summary>ID/password login (<paramref name="isGuest"/> false) or guest login; ignored while one is under way.</summary>
    public static void AndroidLogin(bool isGuest)
    {
        if (isLoginning) return;
        Instance.StartRoutine(LoginRoutine(isGuest));
    }

    private static IEnumerator LoginRoutine(bool isGuest)
    {
        isLoginning = true;
        var panel = World.Current?.FindFirst<LogInPanel>();
        string loginId, loginPw;
        if (isGuest)
        {
            loginId = guestLoginId;
            loginPw = guestLoginPw;
        }
        else if (panel is not null && panel.idInput.Exists() && panel.passwordInput.Exists())
        {
            // sent as typed: the portal decides
            loginId = panel.idInput.Text;
            loginPw = panel.passwordInput.Text;
        }
        else
        {
            Log.Error("[Portal] The login form is missing; the login was not sent.");
            isLoginning = false;
            yield break;
        }

        var form = new WebForm();
        form.AddField("gameNo", gameId);
        form.AddField("loginId", loginId);
        form.AddField("loginPw", loginPw);
        yield return GameConnect("game/login", form, reply => OnLoginReply(reply, isGuest, panel), _ => OnLoginDropped(panel),
            new Sending(LoginRetries, null));
    }

    private static void OnLoginReply(string reply, bool isGuest, LogInPanel? panel)
    {
        JsonObject o;
        try { o = PortalReply.ParseObject(reply); }
        catch (System.Text.Json.JsonException ex)
        {
            // an answer that cannot be read is as good as none: the button must answer again
            Log.Warning($"[Portal] The login reply could not be read: {ex.Message}");
            OnLoginDropped(panel);
            return;
        }
        switch (PortalReply.Int(o["code"]))
        {
            case -2:
                Popup().PopupOpen(false, PortalReply.Error(o), QuitApplication, null);
                break;
            case -1:
                if (panel.Exists()) panel.ErrorPopup(PortalReply.Error(o));
                isLoginning = false;
                break;
            case 1:
                var id = PortalReply.Text(o["data"]?["uuid"]);
                if (id is null) Log.Warning("[Portal] The login reply carries no uuid.");
                else uuid = id;
                if (panel.Exists()) panel.SceneObject.SetActive(false);
                if (!isGuest) LoadStars();
                break;
        }
    }

    // without this the login button would stay dead for the rest of the run
    private static void OnLoginDropped(LogInPanel? panel)
    {
        isLoginning = false;
        if (panel.Exists()) panel.ErrorPopup(NoConnectionMessage);
    }

    /// <summary>Starts the portal session from <see cref="uuid"/>.</summary>
    public static void Login() => Instance.StartRoutine(SessionRoutine());

    private static IEnumerator SessionRoutine()
    {
        if (uuid.Length == 0) uuid = getUUid();
        var form = new WebForm();
        form.AddField("gameNo", gameId);
        form.AddField("uuid", uuid);
        yield return GameConnect("game/userInfo", form, OnSessionReply, null);
    }

    private static void OnSessionReply(string reply)
    {
        var o = PortalReply.ParseObject(reply);
        switch (PortalReply.Int(o["code"]))
        {
            case -1:
                Popup().PopupOpen(false, PortalReply.Error(o), QuitApplication, null);
                return;
            case 1:
                break;
            default:
                return;
        }

        var data = o["data"] as JsonObject;
        isLogin = true;
        userNo = PortalReply.Text(data?["userNo"]);
        if (userNo is null) Log.Warning("[Portal] The session reply's userNo is neither text nor a number; no reports will be sent.");
        uuid = PortalReply.Text(data?["uuid"]) ?? uuid;

        LogTime();
        isGuestLogin = PortalReply.IsTrue(data?["isGuest"]);

        if (PortalReply.IsPresent(o, "endTime") && PortalReply.IsPresent(o, "startTime"))
        {
            // both or neither: a start left unset beside a set end would open the window at once
            if (TodayAt(o["startTime"]) is { } start && TodayAt(o["endTime"]) is { } end)
            {
                shutDownStartDateTime = start;
                shutDownEndDateTime = end;
            }
            else
            {
                shutDownStartDateTime = shutDownEndDateTime = DateTime.MinValue;
                Log.Warning($"[Portal] The shut-down window {Describe(o["startTime"])} to {Describe(o["endTime"])} is not two HH:mm times; no shut-down window is set.");
            }
        }

        // missing counts as 0; a value that is not an integer counts as "not 0" and is then refused below
        int? Last(string key) => PortalReply.IsPresent(o, key) ? PortalReply.Int(o[key]) : 0;
        int? grade = Last("lastGrade"), stage = Last("lastStage"), level = Last("lastLevel");
        if (grade != 0 || stage != 0 || level != 0)
        {
            if (stage is >= 1 and <= StarDataManager.MAX_STAGE)
            {
                EmNetDataCenter.Stage = stage.Value;
                var select = SelectLobbyStage ?? throw new InvalidOperationException("The lobby window is missing.");
                select(EmNetDataCenter.Stage);
            }
            else
            {
                Log.Warning($"[Portal] lastStage {Describe(o["lastStage"])} is not a stage of this game; the lobby stays as it is.");
            }
        }

        if (!isGuestLogin) LoadStars();
    }

    /// <summary>Today's date with the portal's "HH:mm"; null for any other text.</summary>
    private static DateTime? TodayAt(JsonNode? time)
    {
        var text = time is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String ? v.GetValue<string>() : time?.ToJsonString() ?? "";
        var stamp = string.Format(CultureInfo.InvariantCulture, "{0:yyyy-MM-dd} {1}", LocalClock(), text);
        return DateTime.TryParseExact(stamp, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.None, out var at) ? at : null;
    }

    /// <summary>Reports play time now and every minute of engine time for the rest of the run.</summary>
    public static void LogTime() => Instance.StartRoutine(LogTimeRoutine());

    private static IEnumerator LogTimeRoutine()
    {
        while (true)
        {
            QuitGame();
            yield return new WaitSeconds(LogTimeInterval);
        }
    }

    /// <summary>The end-of-play report; nothing before the session has a user number.</summary>
    public static void QuitGame()
    {
        if (string.IsNullOrEmpty(userNo)) return;
        Instance.StartRoutine(QuitRoutine(userNo));
    }

    private static IEnumerator QuitRoutine(string user)
    {
        var form = new WebForm();
        form.AddField("userNo", user);
        form.AddField("gameNo", gameId);
        form.AddField("uuid", uuid);
        yield return GameConnect("game/over", form, reply => PortalReply.Int(PortalReply.ParseObject(reply)["code"]), null);
    }

    /// <summary>Records a cleared level (1-based stage and level) at the portal.</summary>
    public static void StageClear(int grade, int stage, int level) => Instance.StartRoutine(StageClearRoutine(grade, stage, level));

    private static IEnumerator StageClearRoutine(int grade, int stage, int level)
    {
        var form = new WebForm();
        form.AddField("userNo", userNo ?? "");
        form.AddField("gameNo", gameId);
        form.AddField("grade", grade);
        form.AddField("stageNum", stage);
        form.AddField("level", level);
        // the form has no field for the session; the portal checks it from a header when it comes
        yield return GameConnect("game/prog/save", form,
            reply => KLogger.Write(Redact(PortalReply.Cut(PortalReply.ParseObject(reply).ToJsonString(), 2000))), null,
            new Sending(MaxRetries, uuid.Length > 0 ? uuid : null));
    }

    /// <summary>True while the shut-down window of the session's day is on.</summary>
    public static bool IsShutDownTime(DateTime now)
    {
        var s = shutDownStartDateTime;
        var e = shutDownEndDateTime;
        return s > e ? s <= now || now <= e : s <= now && now <= e;
    }

    private static void CheckShutDownWindow()
    {
        if (!isLogin) return;
        if (IsShutDownTime(LocalClock())) Popup().PopupOpen(false, ShutDownMessage, QuitApplication, null);
    }

    private static PopupManager Popup() => PopupManager.Instance;

    private static void LoadStars()
    {
        var stars = StarDataManager.Instance;
        if (stars.Exists()) stars.GetStarData();
        else Log.Warning("[Portal] No star results component is placed; the stars were not loaded.");
    }

    private static string Describe(JsonNode? node) => node?.ToJsonString() ?? "null";
}
