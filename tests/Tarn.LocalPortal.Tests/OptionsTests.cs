/*
 * Checks how LocalPortalOptions is built from configuration and which values are refused. Most
 * tests feed key and value pairs through Settings into FromConfiguration and compare the resulting
 * properties; one reads the shipped JSON file instead. Malformed settings fail while the options
 * are being read, whereas a seed account with an empty password, added to the options in code,
 * fails when the server starts.
 */
using System.Net;
using Microsoft.Extensions.Configuration;

namespace Tarn.LocalPortal.Tests;

public sealed class OptionsTests
{
    /// <summary>
    /// A colon in a key marks nesting, so "Pupils:0:LoginId" is the LoginId of the first entry in
    /// the Pupils list.
    /// </summary>
    private static IConfiguration Settings(params (string Key, string Value)[] values) =>
        new ConfigurationBuilder().AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value))).Build();

    [Fact]
    public void Settings_are_read_from_configuration()
    {
        var options = LocalPortalOptions.FromConfiguration(Settings(
            ("Url", "http://localhost:8051"),
            ("DatabasePath", "/tmp/p.db"),
            ("PathPrefix", "school/"),
            ("ShutDownStart", "9:30"),
            ("ShutDownEnd", "18:00"),
            ("SlowDelayMs", "1500"),
            ("Guest:LoginId", "guest"),
            ("Guest:Password", "g"),
            ("Pupils:0:LoginId", "a"),
            ("Pupils:0:Password", "pa"),
            ("Pupils:0:SchoolGrade", "3"),
            ("Pupils:1:LoginId", "b"),
            ("Pupils:1:Password", "pb"),
            ("Pupils:1:Disabled", "true")));

        // The one Url setting is split in two: "localhost" becomes the IPv4 loopback address and
        // 8051 becomes the port.
        Assert.Equal(IPAddress.Loopback, options.ListenAddress);
        Assert.Equal(8051, options.Port);
        Assert.Equal("/tmp/p.db", options.DatabasePath);
        // The prefix is kept as written, with its trailing slash and without a leading one.
        Assert.Equal("school/", options.PathPrefix);
        Assert.Equal(new TimeOnly(9, 30), options.ShutDownStart);
        Assert.Equal(new TimeOnly(18, 0), options.ShutDownEnd);
        Assert.Equal(TimeSpan.FromMilliseconds(1500), options.SlowDelay);
        Assert.Equal("g", options.Guest?.Password);
        Assert.Equal(["a", "b"], options.Pupils.Select(p => p.LoginId));
        Assert.Equal(3, options.Pupils[0].SchoolGrade);
        // The first pupil has no Disabled key, so false is the default.
        Assert.Equal([false, true], options.Pupils.Select(p => p.Disabled));
    }

    [Fact]
    public void Empty_settings_give_no_window_no_seeds_and_the_user_data_folder()
    {
        // An empty time counts as not set, while text such as "noon" is refused as malformed.
        var options = LocalPortalOptions.FromConfiguration(Settings(("ShutDownStart", ""), ("ShutDownEnd", "")));

        Assert.Null(options.ShutDownStart);
        Assert.Null(options.ShutDownEnd);
        Assert.Null(options.Guest);
        Assert.Empty(options.Pupils);
        Assert.Equal(0, options.Port);
        Assert.Equal(LocalPortalOptions.DefaultDatabasePath, options.DatabasePath);
        Assert.EndsWith(Path.Combine("Tarn", "portal.db"), options.DatabasePath);
    }

    /// <summary>
    /// The rows are an hour out of range, a word in place of a time, an https address, and a host
    /// name other than localhost.
    /// </summary>
    [Theory]
    [InlineData("ShutDownStart", "25:00")]
    [InlineData("ShutDownEnd", "noon")]
    [InlineData("Url", "https://127.0.0.1:8051")]
    [InlineData("Url", "http://portal.example:8051")]
    public void A_bad_setting_is_refused(string key, string value)
    {
        Assert.Throws<FormatException>(() => LocalPortalOptions.FromConfiguration(Settings((key, value))));
    }

    [Fact]
    public void The_shipped_settings_file_seeds_a_guest_and_pupils()
    {
        // AddJsonFile treats the file as required here, so a missing file fails the test at Build.
        var options = LocalPortalOptions.FromConfiguration(new ConfigurationBuilder().AddJsonFile(LocalPortalOptions.DefaultSettingsFile).Build());

        Assert.False(string.IsNullOrEmpty(options.Guest?.Password));
        Assert.NotEmpty(options.Pupils);
        Assert.All(options.Pupils, p => Assert.False(string.IsNullOrEmpty(p.Password)));
    }

    [Fact]
    public async Task A_seed_account_without_a_password_stops_the_start()
    {
        var options = Portal.Options();
        options.Pupils.Add(new PortalSeedAccount { LoginId = "nopw", Password = "" });

        // ThrowsAsync accepts exactly ArgumentException, not a derived type. The other seeds come
        // from Portal.Options, which other tests start with, so the empty password is the only
        // difference.
        await Assert.ThrowsAsync<ArgumentException>(() => LocalPortalServer.StartAsync(options));
    }
}
