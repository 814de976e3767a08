/*
 * Checks the teacher's class report, the rule for plain HTTP and the stored play data behind the
 * report. The report tests hand ClassReport pupils, star documents, play spans and last-seen times
 * keyed by user number, together with a fixed time and UTC, so every expected figure can be worked
 * out by hand. The storage tests at the end run PortalStore itself on an in-memory database and
 * check that play history outlives the sessions it came from.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Tarn.LocalPortal.Tests;

public class TeacherReportTests
{
    /// <summary>
    /// User number 7 ties this pupil to the star documents and play spans in the tests below.
    /// </summary>
    private static readonly PupilRecord Pupil = new(7, "p7", "김하늘", 3, false);
    /// <summary>
    /// With a fixed 15:00 UTC, 14 March is always the report's last day and the minute sums stay
    /// the same on every run.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2025, 3, 14, 15, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The 30 slots are six stages of five levels, at (stage - 1) * 5 + (level - 1), so stage 6
    /// level 5 lands in slot 29. Values are held to 0 to 3: 9 becomes 3 and -1 becomes 0. A list
    /// longer than five entries must not change the array's length.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0, 0)]
    [InlineData("", 0, 0, 0)]
    [InlineData("not json", 0, 0, 0)]
    [InlineData("[1,2]", 0, 0, 0)]
    [InlineData("{\"grade1\":{\"stage1\":[3,2]}}", 3, 2, 0)]
    [InlineData("{\"grade1\":{\"stage1\":[9,-1,\"x\",1,1,1,1]}}", 3, 0, 0)]
    [InlineData("{\"grade2\":{\"stage1\":[3,3,3,3,3]}}", 0, 0, 0)]
    [InlineData("{\"grade1\":{\"stage6\":[0,0,0,0,2]}}", 0, 0, 2)]
    public void StarsAreReadFromTheGradeOneKeyAndAnythingUnreadableCountsZero(string? document, int first, int second, int last)
    {
        var stars = ClassReport.ReadStars(document);
        Assert.Equal(30, stars.Length);
        Assert.Equal((first, second, last), (stars[0], stars[1], stars[29]));
    }

    /// <summary>
    /// Stage 2 has 12 stars but a zero on its last level, so it earns no badge, while stage 6 earns
    /// one with only 5. Its stars still count: 8 + 12 + 5 = 25.
    /// </summary>
    [Fact]
    public void ABadgeNeedsAStarOnEveryLevelOfItsStage()
    {
        var docs = new Dictionary<long, string>
        {
            [7] = "{\"grade1\":{\"stage1\":[1,2,3,1,1],\"stage2\":[3,3,3,3,0],\"stage6\":[1,1,1,1,1]}}",
        };
        var report = ClassReport.Build([Pupil], docs, [], new Dictionary<long, DateTimeOffset>(), Now, TimeZoneInfo.Utc);
        var row = Assert.Single(report.Rows);
        Assert.Equal([1, 6], row.BadgeStages);
        Assert.Equal(8 + 12 + 5, row.TotalStars);
    }

    [Fact]
    public void PlayTimeCountsOnTheDaysItFellOnIncludingAcrossMidnight()
    {
        // Today gets 30 + 20 = 50 minutes and yesterday 10. Each remaining span would spoil a sum
        // if it were let in: pupil 8 would add 60 minutes, and the reversed span would take 5
        // away.
        var spans = new List<PlaySpan>
        {
            new(7, Now.AddMinutes(-40), Now.AddMinutes(-10)),                               // 30 min today
            new(7, new(2025, 3, 13, 23, 50, 0, TimeSpan.Zero), new(2025, 3, 14, 0, 20, 0, TimeSpan.Zero)), // 10 yesterday, 20 today
            new(7, Now.AddDays(-30), Now.AddDays(-30).AddHours(1)),                         // outside the seven days
            new(8, Now.AddHours(-1), Now),                                                  // another pupil
            new(7, Now, Now.AddMinutes(-5)),                                                // a report before its login counts nothing
        };
        var report = ClassReport.Build([Pupil], new Dictionary<long, string>(), spans, new Dictionary<long, DateTimeOffset>(), Now, TimeZoneInfo.Utc);
        Assert.Equal(new DateOnly(2025, 3, 14), report.Days[^1]);
        Assert.Equal(7, report.Days.Count);
        // Days run from oldest to newest, so ^1 is today, ^2 is yesterday and the first five are 8
        // to 12 March.
        var perDay = report.Rows[0].PlayPerDay;
        Assert.Equal(TimeSpan.FromMinutes(50), perDay[^1]);
        Assert.Equal(TimeSpan.FromMinutes(10), perDay[^2]);
        Assert.All(perDay.Take(5), t => Assert.Equal(TimeSpan.Zero, t));
    }

    [Fact]
    public void PupilsAreOrderedBySchoolGradeThenName()
    {
        // The input order differs from the expected one. Grade 2 comes first, then within grade 5
        // the name 나 goes before 하.
        PupilRecord[] pupils = [new(1, "a", "하", 5, false), new(2, "b", "가", 2, false), new(3, "c", "나", 5, false)];
        var report = ClassReport.Build(pupils, new Dictionary<long, string>(), [], new Dictionary<long, DateTimeOffset>(), Now, TimeZoneInfo.Utc);
        Assert.Equal(["b", "c", "a"], report.Rows.Select(r => r.Pupil.LoginId));
    }

    [Fact]
    public void TheCsvIsUtf8WithABomAndCrlfAndItsCellsAreQuotedAndDisarmed()
    {
        // One name starts with an equals sign and contains quotes, the other contains a comma.
        // Both pupils are in grade 3, so the name order puts p7 on the first data line.
        PupilRecord[] pupils = [new(7, "p7", "=HYPERLINK(\"x\")", 3, false), new(8, "p8", "김, 하늘", 3, false)];
        var docs = new Dictionary<long, string> { [7] = "{\"grade1\":{\"stage1\":[3,3,3,3,3]}}" };
        var seen = new Dictionary<long, DateTimeOffset> { [7] = Now };
        var csv = ClassReport.Build(pupils, docs, [], seen, Now, TimeZoneInfo.Utc).ToCsv();
        Assert.Equal(Encoding.UTF8.Preamble.ToArray(), csv[..3]);
        // The three BOM bytes are skipped because GetString would keep them as a character in
        // front of the header.
        var lines = Encoding.UTF8.GetString(csv, 3, csv.Length - 3).Split("\r\n");
        Assert.Equal(4, lines.Length); // header, two pupils, the empty end
        Assert.StartsWith("학년,이름,아이디,1-1,1-2,", lines[0]);
        // The apostrophe makes a spreadsheet read the name as text rather than a formula. Then
        // inner quotes are doubled and the cell is wrapped in quotes.
        Assert.StartsWith("3,\"'=HYPERLINK(\"\"x\"\")\",p7,3,3,3,3,3,0,", lines[1]);
        // Five levels of 3 stars give 15 and the stage 1 badge title, followed by seven days
        // without play and the last-seen time.
        Assert.EndsWith(",15,주방 안전 지킴이,0,0,0,0,0,0,0,2025-03-14 15:00", lines[1]);
        Assert.StartsWith("3,\"김, 하늘\",p8,", lines[2]);
    }

    /// <summary>
    /// Plain HTTP needs more than a loopback remote address, as the fifth case shows with its LAN
    /// local address. IPv4 loopback mapped into IPv6 counts as loopback, and HTTPS passes between
    /// LAN addresses.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1", false, true)]
    [InlineData("::1", "::1", false, true)]
    [InlineData("::ffff:127.0.0.1", "::ffff:127.0.0.1", false, true)]
    [InlineData("192.168.0.10", "192.168.0.20", false, false)]
    [InlineData("192.168.0.10", "127.0.0.1", false, false)]
    [InlineData("192.168.0.10", "192.168.0.20", true, true)]
    public void PlainHttpIsServedOnlyOnLoopback(string local, string remote, bool https, bool allowed)
    {
        var http = new DefaultHttpContext();
        http.Connection.LocalIpAddress = IPAddress.Parse(local);
        http.Connection.RemoteIpAddress = IPAddress.Parse(remote);
        http.Request.Scheme = https ? "https" : "http";
        Assert.Equal(allowed, TeacherPage.IsAllowedTransport(http));
    }
}

/// <summary>
/// Each test opens its own store and seeds one pupil, then reads the results back through the
/// store's own queries.
/// </summary>
public sealed class TeacherPlayTimeStorageTests
{
    [Fact]
    public void PlayTimeAndLastPlayOutliveTheSessionThatTheNextLoginEnds()
    {
        using var store = new PortalStore(LocalPortalOptions.InMemoryDatabase);
        store.SeedAccount(new PortalSeedAccount { LoginId = "p1", Password = "pw-1", Name = "김하늘", SchoolGrade = 3 }, false, PasswordHasher.MinIterations);
        var userNo = store.FindAccount("p1")!.UserNo;
        var first = store.CreateSession(userNo, 16, endOlder: true);
        store.RecordPlayReport(first, userNo, 16);
        store.RecordPlayReport(first, userNo, 16);

        var second = store.CreateSession(userNo, 16, endOlder: true);
        Assert.Null(store.FindSession(first));

        // Two reports in one session must give one span, not two, and the second session adds none
        // because it has no report.
        var span = Assert.Single(store.ListPlaySpans());
        Assert.Equal(userNo, span.UserNo);
        Assert.True(span.End >= span.Start);
        Assert.True(store.ListLastSeen().ContainsKey(userNo));
        Assert.NotNull(store.FindSession(second));
    }

    [Fact]
    public void AResetPasswordEndsThePupilsSessions()
    {
        using var store = new PortalStore(LocalPortalOptions.InMemoryDatabase);
        store.SeedAccount(new PortalSeedAccount { LoginId = "p1", Password = "pw-1", Name = "김하늘", SchoolGrade = 3 }, false, PasswordHasher.MinIterations);
        var userNo = store.FindAccount("p1")!.UserNo;
        var uuid = store.CreateSession(userNo, 16);

        // True means the account was found and changed; an unknown login id gives false rather
        // than an exception. A session opened before the change must no longer be found.
        Assert.True(store.SetPupilPassword("p1", "new-pw-22", PasswordHasher.MinIterations));
        Assert.Null(store.FindSession(uuid));
        Assert.False(store.SetPupilPassword("nobody", "x", PasswordHasher.MinIterations));
    }
}
