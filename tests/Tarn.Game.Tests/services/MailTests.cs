/*
 * Checks the mail settings and the two ways a send can fail: no settings at all, and a server that
 * refuses the connection. In both cases SendEMail returns false and writes to the log. The
 * settings are static on KUtil, so Dispose clears them after each test.
 */
using System.Net;
using System.Net.Sockets;
using Tarn.Game.Tests.Framework;

namespace Tarn.Game.Tests.Services;

public sealed class MailTests : FrameworkTest, IDisposable
{
    [Fact]
    public void Without_settings_nothing_is_sent_and_the_log_says_so()
    {
        KUtil.MailSettings = null;

        Assert.False(KUtil.SendEMail("a@example.com", "b@example.com", "불", "본문"));

        Assert.True(Log.Contains("Mail is not configured"));
    }

    [Fact]
    public void Settings_come_from_the_mail_keys_and_a_missing_host_means_none()
    {
        var values = new Dictionary<string, string?>
        {
            ["Mail:Host"] = "smtp.school.example",
            ["Mail:Port"] = "465",
            ["Mail:User"] = "teacher",
            ["Mail:Password"] = "pw-123",
            ["Mail:From"] = "game@school.example",
        };

        var s = KMailSettings.FromSettings(k => values.GetValueOrDefault(k))!;

        Assert.Equal(("smtp.school.example", 465, "teacher", "pw-123", "game@school.example"), (s.Host, s.Port, s.User, s.Password, s.From));
        // The text form leaves the password out, so logging the settings does not reveal it.
        Assert.DoesNotContain("pw-123", s.ToString());
        // A blank host counts the same as a missing one.
        values["Mail:Host"] = " ";
        Assert.Null(KMailSettings.FromSettings(k => values.GetValueOrDefault(k)));
    }

    [Fact]
    public void A_failed_send_is_logged_without_the_password()
    {
        // a loopback port that was just free refuses the connection
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        KUtil.MailSettings = new KMailSettings { Host = "127.0.0.1", Port = port, User = "teacher", Password = "secret-pw-9", From = "game@school.example" };

        Assert.False(KUtil.SendEMail("", "pupil@school.example", "불", "본문"));

        Assert.Contains(Errors, e => e.Message.Contains($"127.0.0.1:{port}"));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("secret-pw-9"));
    }

    /// <summary>
    /// Listing IDisposable again on this class makes the interface call reach this method, although
    /// it only hides the one in the base class.
    /// </summary>
    public new void Dispose()
    {
        KUtil.MailSettings = null;
        base.Dispose();
    }
}
