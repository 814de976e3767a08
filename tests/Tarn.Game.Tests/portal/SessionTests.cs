/*
 * Runs the game's session code against a portal on loopback and checks the shut-down window, the
 * last stage, the user number, the play-time report, retries and accepted origins.
 * PortalKit.LogInAndStartSession fills the form, waits for a uuid, then calls NetworkManager.Login
 * and waits for isLogin. Tests that need a hand-written reply use the Kestrel peer instead, fill
 * Replies before Login runs, and may set NetworkManager.uuid themselves. NetworkManager holds its
 * state in static members, so each test builds its own kit first. Time has two sources:
 * PortalKit.Now is the wall clock for the window, while Host steps advance the engine time that
 * reports and retries wait on.
 */
using Tarn.Engine.Net;
using Tarn.LocalPortal;

namespace Tarn.Game.Tests.Portal;

public sealed class SessionTests
{
    /// <summary>
    /// Equal to the starting value of PortalKit.Now, so a test that leaves the clock alone also
    /// logs in on this day at 10:00, outside the windows used here.
    /// </summary>
    private static readonly DateTime LoginDay = new(2025, 3, 14, 10, 0, 0);

    /// <summary>
    /// The window is dated from the login day and holds both end minutes: 13:00 still prompts,
    /// 13:01 does not, and 12:30 a day later is past it. When the end is earlier than the start it
    /// falls on the next day, so 22:00 to 06:00 covers 03:00 with daysLater 1 but not 15:00 on the
    /// login day.
    /// </summary>
    [Theory]
    [InlineData("12:00", "13:00", 0, "12:00", true)]
    [InlineData("12:00", "13:00", 0, "13:00", true)]
    [InlineData("12:00", "13:00", 0, "13:01", false)]
    [InlineData("12:00", "13:00", 0, "11:59", false)]
    [InlineData("12:00", "13:00", 1, "12:30", false)]
    [InlineData("22:00", "06:00", 0, "22:00", true)]
    [InlineData("22:00", "06:00", 1, "03:00", true)]
    [InlineData("22:00", "06:00", 0, "15:00", false)]
    public async Task The_shut_down_window_brings_up_the_quit_prompt_only_while_it_is_on(string start, string end, int daysLater, string at, bool prompts)
    {
        await using var p = await PortalKit.StartAsync();
        p.Server!.SetShutDownWindow(TimeOnly.Parse(start), TimeOnly.Parse(end));
        p.Now = LoginDay;
        p.LogInAndStartSession();
        p.Kit.Host.Step(2);
        // Shows that login alone opens nothing, so a prompt found later comes from moving the
        // clock. HasInstance is asked first, so Instance is not touched when there is no popup.
        Assert.False(PopupManager.HasInstance && PopupManager.Instance.IsOpen);

        p.Now = LoginDay.Date.AddDays(daysLater) + TimeOnly.Parse(at).ToTimeSpan();
        p.Kit.Host.Step(2);

        bool open = PopupManager.HasInstance && PopupManager.Instance.IsOpen;
        Assert.Equal(prompts, open);
        if (open) Assert.Equal(NetworkManager.ShutDownMessage, PopupManager.Instance.message!.Value);
    }

    [Fact]
    public async Task The_prompt_stays_until_the_pupil_confirms_and_then_the_game_quits()
    {
        await using var p = await PortalKit.StartAsync();
        p.Server!.SetShutDownWindow(new TimeOnly(12, 0), new TimeOnly(13, 0));
        p.LogInAndStartSession();
        p.Now = LoginDay.Date.AddHours(12.5);
        p.Kit.Host.Step(2);
        // The altered text is a marker: if the prompt were opened again on a later frame inside
        // the window, its message would be set anew and the marker lost.
        PopupManager.Instance.message!.Value = "changed";
        p.Kit.Host.Step(2);
        Assert.Equal("changed", PopupManager.Instance.message!.Value);

        var confirm = PopupManager.Instance.popupBox!.Transform.Find("Panel/ConfirmButton")!.SceneObject.GetComponent<Tarn.Engine.UI.Button>()!;
        p.Kit.Host.Run(confirm.Press);
        Assert.True(p.Kit.World.QuitRequested);
    }

    [Fact]
    public async Task With_only_one_time_of_the_window_the_game_never_prompts()
    {
        await using var p = await PortalKit.StartAsync();
        // A start without an end counts as no window at all, so the start must stay at
        // DateTime.MinValue as well, even when the clock passes 12:00.
        p.Server!.SetShutDownWindow(new TimeOnly(12, 0), null);
        p.LogInAndStartSession();
        foreach (var hour in new[] { 0, 12, 18, 23 })
        {
            p.Now = LoginDay.Date.AddHours(hour);
            p.Kit.Host.Step(2);
        }
        Assert.False(PopupManager.HasInstance && PopupManager.Instance.IsOpen);
        Assert.Equal(DateTime.MinValue, NetworkManager.shutDownStartDateTime);
    }

    // an unreadable time once left the start unset beside a set end: the window opened at login
    [Theory]
    [InlineData("9:00", "13:00")]
    [InlineData("12:00", "1pm")]
    [InlineData("", "13:00")]
    public async Task An_unreadable_time_of_the_window_sets_no_window_and_the_session_goes_on(string start, string end)
    {
        await using var p = await PortalKit.StartWithPeerAsync();
        p.Replies["game/userInfo"] = $$"""{"code":1,"data":{"userNo":"41","uuid":"u-9","isGuest":false},"startTime":"{{start}}","endTime":"{{end}}","lastGrade":0,"lastStage":3,"lastLevel":2}""";
        // With the start left at DateTime.MinValue and an end of 13:00, 10:00 would lie inside the
        // window, so this clock exposes a window that was only half set.
        p.Now = LoginDay.Date.AddHours(10);
        NetworkManager.uuid = "u-9";
        p.Kit.Host.Run(NetworkManager.Login);
        // The star request shows that the session went on after the bad time. The pause that
        // follows gives a wrong prompt frames in which to appear.
        Assert.True(p.Until(() => p.PeerForms("game/get/prog/detail").Count == 1), "the stars were not asked for");
        p.Settle();

        Assert.True(NetworkManager.isLogin);
        Assert.Equal([3], p.SelectedStages);
        Assert.Equal((DateTime.MinValue, DateTime.MinValue), (NetworkManager.shutDownStartDateTime, NetworkManager.shutDownEndDateTime));
        Assert.False(PopupManager.HasInstance && PopupManager.Instance.IsOpen, "the shut-down prompt opened");
        Assert.True(p.Kit.LogSink.Contains("is not two HH:mm times", Tarn.Engine.Logging.LogLevel.Warning));
    }

    [Fact]
    public async Task The_last_stage_played_is_selected_in_the_lobby_on_the_next_session()
    {
        await using var p = await PortalKit.StartAsync();
        p.LogInAndStartSession();
        Assert.Empty(p.SelectedStages);
        p.Kit.Host.Run(() => NetworkManager.StageClear(0, 3, 2));
        // The portal must have stored the progress before the next session starts, because its
        // session reply is where the game learns the last stage.
        Assert.True(p.Until(() => p.Server!.GetProgress(PortalKit.PupilId).Count == 1));

        // Starts a second session in the same world, with the uuid still in place from the form
        // login.
        NetworkManager.isLogin = false;
        p.Kit.Host.Run(NetworkManager.Login);
        Assert.True(p.Until(() => p.SelectedStages.Count == 1));
        Assert.Equal(3, p.SelectedStages[0]);
        Assert.Equal(3, EmNetDataCenter.Stage);
        var save = Assert.Single(p.Received("game/prog/save"));
        Assert.Equal(["userNo", "gameNo", "grade", "stageNum", "level"], save.Fields.Select(f => f.Key));
    }

    /// <summary>
    /// The rows are zero, a negative number, a number too high, 2147483648, which is one more than
    /// an int can hold, and a 3 sent as a JSON string instead of a number. Each must be passed over
    /// without stopping the rest of the session.
    /// </summary>
    [Theory]
    [InlineData("0", "1")]
    [InlineData("-2", "0")]
    [InlineData("7", "0")]
    [InlineData("2147483648", "0")]
    [InlineData("\"3\"", "0")]
    public async Task A_last_stage_that_is_no_stage_leaves_the_lobby_and_still_loads_the_stars(string lastStage, string lastGrade)
    {
        await using var p = await PortalKit.StartWithPeerAsync();
        p.Replies["game/userInfo"] = $$"""{"code":1,"data":{"userNo":7,"uuid":"u-1","isGuest":false},"lastGrade":{{lastGrade}},"lastStage":{{lastStage}},"lastLevel":1}""";
        p.Replies["game/get/prog/detail"] = """{"code":1,"data":{"progDetailContent":""}}""";
        // A value set beforehand lets the test tell a stage left alone from one that was
        // overwritten.
        EmNetDataCenter.Stage = 2;
        p.Kit.Host.Run(NetworkManager.Login);
        Assert.True(p.Until(() => p.Stars.IsLoaded));

        Assert.Empty(p.SelectedStages);
        Assert.Equal(2, EmNetDataCenter.Stage);
        Assert.True(p.Kit.LogSink.Contains("is not a stage of this game"));
    }

    /// <summary>
    /// A JSON string keeps its leading zeros, so "0012" stays four characters, and a number becomes
    /// its digits. A boolean, an object or null gives no user number, and then no play-time report
    /// may be sent.
    /// </summary>
    [Theory]
    [InlineData("\"0012\"", "0012")]
    [InlineData("12", "12")]
    [InlineData("true", null)]
    [InlineData("{\"n\":1}", null)]
    [InlineData("null", null)]
    public async Task The_user_number_is_kept_as_text_and_reports_go_out_only_with_one(string json, string? expected)
    {
        await using var p = await PortalKit.StartWithPeerAsync();
        p.Replies["game/userInfo"] = $$"""{"code":1,"data":{"userNo":{{json}},"uuid":"u-1","isGuest":true},"lastGrade":0,"lastStage":0,"lastLevel":0}""";
        p.Kit.Host.Run(NetworkManager.Login);
        Assert.True(p.Until(() => NetworkManager.isLogin));
        // With a number, the one report is awaited; without one there is nothing to wait for, so
        // only the pause below gives a wrong report time to arrive.
        if (expected is not null) Assert.True(p.Until(() => p.PeerForms("game/over").Count == 1));
        p.Settle();

        Assert.Equal(expected, NetworkManager.userNo);
        var reports = p.PeerForms("game/over");
        Assert.Equal(expected is null ? 0 : 1, reports.Count);
        if (expected is not null) Assert.Equal(expected, reports[0]["userNo"]);
    }

    [Fact]
    public async Task The_play_time_report_repeats_every_minute_of_engine_time()
    {
        await using var p = await PortalKit.StartAsync();
        p.LogInAndStartSession();
        // The first report goes out when the session starts, and the minute is counted from there.
        Assert.True(p.Until(() => p.Server!.CountPlayReports(PortalKit.PupilId) == 1));
        p.Kit.Host.StepSeconds(59f);
        // Gives an early report real time to reach the portal before the count is checked. The
        // next step brings the engine time to at least 60.1 seconds, just past the minute.
        p.Settle(5);
        Assert.Equal(1, p.Server!.CountPlayReports(PortalKit.PupilId));
        p.Kit.Host.StepSeconds(1.1f);
        Assert.True(p.Until(() => p.Server!.CountPlayReports(PortalKit.PupilId) == 2));
    }

    [Fact]
    public async Task QuitGame_before_the_session_reply_sends_nothing()
    {
        await using var p = await PortalKit.StartAsync();
        p.Kit.Host.Run(NetworkManager.QuitGame);
        p.Kit.Host.Run(() => p.Kit.World.Quit());
        // Neither call may leave a routine running, as it could still post after the game has
        // quit.
        Assert.Equal(0, p.Kit.World.Routines.Count);
        Assert.Empty(p.Server!.ReceivedRequests);
    }

    [Fact]
    public async Task A_request_that_fails_61_times_makes_exactly_61_posts_and_reports_the_status()
    {
        await using var p = await PortalKit.StartAsync();
        p.Server!.Misbehaviour = PortalMisbehaviour.Fail500;
        var form = new WebForm();
        form.AddField("userNo", "1");
        string? status = null;
        bool replied = false;
        p.Kit.Host.Run(() => NetworkManager.Instance.StartRoutine(NetworkManager.GameConnect("game/over", form, _ => replied = true, s => status = s)));
        // One first attempt and 60 retries make 61 posts. The kit sets the retry delay to 0, but
        // the round trips still take real time, hence the limit of 60 seconds instead of 15.
        Assert.True(p.Until(() => status is not null, 60));
        // Leaves time for a 62nd post, which the exact count below would catch.
        p.Settle();

        Assert.Equal("500", status);
        Assert.False(replied);
        Assert.Equal(61, p.Received("game/over").Count);
    }

    [Fact]
    public async Task Retries_wait_the_configured_engine_time_between_attempts()
    {
        await using var p = await PortalKit.StartAsync();
        // Replaces the kit's delay of 0 while keeping its origin. Delay and maximum are both 10,
        // so the wait is 10 seconds.
        Assert.True(NetworkManager.Configure(new PortalSettings { Origin = NetworkManager.serverUrl, RetryDelaySeconds = 10f, RetryMaxDelaySeconds = 10f }));
        p.Server!.Misbehaviour = PortalMisbehaviour.Fail500;
        p.Kit.Host.Run(() => NetworkManager.Instance.StartRoutine(NetworkManager.GameConnect("game/over", null, null, null)));
        Assert.True(p.Until(() => p.Received("game/over").Count == 1));
        // These frames give real time but less than 10 seconds of engine time, so a second post
        // here would mean that the retry did not wait for the engine clock.
        p.Settle(60);
        Assert.Single(p.Received("game/over"));
        p.Kit.Host.StepSeconds(10f);
        Assert.True(p.Until(() => p.Received("game/over").Count == 2));
    }

    [Theory]
    [InlineData("http://portal.school.example", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("https://portal.school.example/api", false)]
    [InlineData("https://portal.school.example", true)]
    [InlineData("http://127.0.0.1:8051", true)]
    [InlineData("http://[::1]:8051", true)]
    [InlineData("http://localhost:8051", true)]
    public void Plain_http_origins_are_accepted_only_on_loopback(string origin, bool accepted)
    {
        using var kit = GameKit.Empty();
        Assert.Equal(accepted, NetworkManager.Configure(new PortalSettings { Origin = origin }));
        // An accepted origin gets "/api/" added to form gameUrl; after a refusal gameUrl must not
        // end that way.
        Assert.Equal(accepted, NetworkManager.gameUrl.EndsWith("/api/", StringComparison.Ordinal));
        if (!accepted) Assert.True(kit.LogSink.Contains("The portal origin was refused", Tarn.Engine.Logging.LogLevel.Error));
    }
}
