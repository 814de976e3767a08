/*
 * Checks how teachers log in, how long their sessions last and how their accounts are read from
 * the settings. Tests build TeacherSessions through one helper and hand it a clock they move
 * themselves, so expiry and lockout are tested at the exact instant without waiting.
 */
using Microsoft.Extensions.Configuration;

namespace Tarn.LocalPortal.Tests;

public class TeacherSessionTests
{
    /// <summary>
    /// Time moves only when a test sets Now, so the sessions must take the time from GetUtcNow for
    /// these tests to hold.
    /// </summary>
    private sealed class Clock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2025, 3, 14, 9, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private static readonly PortalTeacherAccount Clear = new() { LoginId = "t1", Name = "김선생", Password = "pw-one" };

    /// <summary>
    /// Without accounts the helper uses Clear alone. Accounts that are passed replace it, so a test
    /// that also needs t1 must pass Clear itself.
    /// </summary>
    private static TeacherSessions Sessions(Clock clock, params PortalTeacherAccount[] accounts) =>
        new(accounts.Length == 0 ? [Clear] : accounts, 1_000, TimeSpan.FromMinutes(30), clock);

    [Fact]
    public void ASessionLastsWhileUsedAndEndsThirtyMinutesAfterItsLastUse()
    {
        var clock = new Clock();
        var sessions = Sessions(clock);
        var session = sessions.LogIn("t1", "pw-one")!;
        // Each Find moves the expiry. Login at 9:00 gives 9:30, Find at 9:29 gives 9:59, and Find
        // at 9:58 gives 10:28. At exactly 10:28 the session is already over.
        clock.Now += TimeSpan.FromMinutes(29);
        Assert.NotNull(sessions.Find(session.Token));
        clock.Now += TimeSpan.FromMinutes(29);
        Assert.Equal(clock.Now + TimeSpan.FromMinutes(30), sessions.Find(session.Token)!.ExpiresAt);
        clock.Now += TimeSpan.FromMinutes(30);
        Assert.Null(sessions.Find(session.Token));
    }

    [Theory]
    [InlineData("t1", "pw-one", true)]
    [InlineData("t1", "PW-ONE", false)]
    [InlineData("t2", "pw-one", false)]
    [InlineData("t2", "pw-two", true)]
    [InlineData("", "", false)]
    public void OnlyATeachersOwnPasswordLogsIn(string id, string password, bool accepted)
    {
        // t2 has only a hash and t1 only a plain password, so both kinds of account are checked
        // side by side.
        var hashed = new PortalTeacherAccount { LoginId = "t2", PasswordHash = PortalTeacherAccount.HashPassword("pw-two", 1_000) };
        var sessions = Sessions(new Clock(), Clear, hashed);
        Assert.Equal(accepted, sessions.LogIn(id, password) is not null);
    }

    [Fact]
    public void TokensAreFreshAndALoggedOutTokenOpensNothing()
    {
        var sessions = Sessions(new Clock());
        var a = sessions.LogIn("t1", "pw-one")!;
        var b = sessions.LogIn("t1", "pw-one")!;
        Assert.NotEqual(a.Token, b.Token);
        Assert.NotEqual(a.FormToken, a.Token);
        Assert.True(a.Token.Length >= 43);
        // Logging out ends this one session. The same teacher's other session stays open, and a
        // form token matches only the session it belongs to.
        sessions.LogOut(a.Token);
        Assert.Null(sessions.Find(a.Token));
        Assert.NotNull(sessions.Find(b.Token));
        Assert.False(TeacherSessions.FormTokenMatches(b.FormToken, a.FormToken));
        Assert.False(TeacherSessions.FormTokenMatches(b.FormToken, null));
        Assert.True(TeacherSessions.FormTokenMatches(b.FormToken, b.FormToken));
    }

    [Fact]
    public void FiveWrongPasswordsMakeTheIdWaitFiveMinutesEvenForTheRightOne()
    {
        var clock = new Clock();
        var sessions = Sessions(clock);
        // Stops one short of the limit, so the next wrong password is the one that locks the id.
        for (int i = 0; i < TeacherSessions.MaxFailures - 1; i++)
            Assert.Null(sessions.LogIn("t1", "wrong"));
        Assert.False(sessions.IsLocked("t1"));
        Assert.Null(sessions.LogIn("t1", "wrong"));
        Assert.True(sessions.IsLocked("t1"));
        Assert.Null(sessions.LogIn("t1", "pw-one"));
        // The wait ends at exactly five minutes, not just after.
        clock.Now += TimeSpan.FromMinutes(5);
        Assert.NotNull(sessions.LogIn("t1", "pw-one"));
        // a right password clears the count
        Assert.Null(sessions.LogIn("t1", "wrong"));
        Assert.False(sessions.IsLocked("t1"));
    }

    /// <summary>
    /// Three ways to be unusable: a last part that cannot be read as a hash, an unknown scheme
    /// name, and an empty hash with no password beside it. The constructor throws, so the mistake
    /// shows before anyone logs in.
    /// </summary>
    [Theory]
    [InlineData("pbkdf2-sha256$1000$AAAAAAAAAAA=$short")]
    [InlineData("md5$1000$AAAAAAAAAAA=$AAAA")]
    [InlineData("")]
    public void ATeacherWithoutAReadableHashOrPasswordStopsTheStart(string hash)
    {
        var bad = new PortalTeacherAccount { LoginId = "t3", PasswordHash = hash };
        Assert.Throws<ArgumentException>(() => Sessions(new Clock(), bad));
    }

    [Fact]
    public void TeacherAccountsAreReadFromTheSettings()
    {
        // The colon paths address list entry 0. The hash is only carried over here, not checked,
        // which is why a made-up one passes.
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Teachers:0:LoginId"] = "t9",
            ["Teachers:0:Name"] = "박선생",
            ["Teachers:0:PasswordHash"] = "pbkdf2-sha256$1000$a$b",
            ["TeacherSessionMinutes"] = "45",
        }).Build();
        var options = LocalPortalOptions.FromConfiguration(configuration);
        var teacher = Assert.Single(options.Teachers);
        Assert.Equal(("t9", "박선생", "pbkdf2-sha256$1000$a$b"), (teacher.LoginId, teacher.Name, teacher.PasswordHash));
        Assert.Equal(TimeSpan.FromMinutes(45), options.TeacherSessionLifetime);
    }
}
