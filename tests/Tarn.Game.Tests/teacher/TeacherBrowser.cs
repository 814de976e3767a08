/*
 * Gives browser tests a ready page in a headless chromium and skips them where none is installed.
 * Executable is looked up once, and ChromiumFactAttribute reads it to decide on skipping before a
 * test runs. A test then calls LaunchAsync, drives Page directly or through LogInAsync and
 * ShotAsync, and disposes the object to shut the browser down.
 */
using Microsoft.Playwright;

namespace Tarn.Game.Tests.Teacher;

/// <summary>
/// Debian's chromium driven headless through Playwright: the executable is the setting
/// TARN_CHROMIUM or the chromium on the PATH; Playwright never downloads a browser here.
/// </summary>
internal sealed class TeacherBrowser : IAsyncDisposable
{
    private TeacherBrowser(IPlaywright playwright, IBrowser browser, IBrowserContext context, IPage page)
    {
        Playwright = playwright;
        Browser = browser;
        Context = context;
        Page = page;
    }

    public IPlaywright Playwright { get; }
    public IBrowser Browser { get; }
    public IBrowserContext Context { get; }
    public IPage Page { get; }

    /// <summary>
    /// Found once, when the type is initialised; a later change to the environment variables has no
    /// effect in the same process.
    /// </summary>
    public static string? Executable { get; } = FindChromium();

    public const string SkipReason = "chromium is not installed (Debian package chromium; scripts/install-desktop-deps.sh installs it as root).";

    /// <summary>Where the tests leave their screenshots, for a person to look at.</summary>
    public static string ShotFolder
    {
        get
        {
            // A non-empty TARN_SHOTS replaces the default folder beside the test binaries. An
            // unset or empty one falls back to it.
            var folder = Environment.GetEnvironmentVariable("TARN_SHOTS") is { Length: > 0 } over
                ? over : Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    public static async Task<TeacherBrowser> LaunchAsync()
    {
        // The full name is needed because the property Playwright hides the class of that name
        // here.
        var playwright = await Microsoft.Playwright.Playwright.CreateAsync();
        try
        {
            var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
            {
                ExecutablePath = Executable ?? throw new InvalidOperationException(SkipReason),
                Headless = true,
                // the sandbox needs user namespaces that containers and root sessions often lack
                Args = ["--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage"],
            });
            var context = await browser.NewContextAsync(new BrowserNewContextOptions
            {
                AcceptDownloads = true,
                Locale = "ko-KR",
                ViewportSize = new ViewportSize { Width = 1280, Height = 800 },
            });
            // Milliseconds: a selector that does not appear fails the test after 15 s, not
            // Playwright's default 30 s.
            context.SetDefaultTimeout(15_000);
            var page = await context.NewPageAsync();
            return new TeacherBrowser(playwright, browser, context, page);
        }
        catch
        {
            // On failure the caller gets no object to dispose, so the driver has to be released
            // here. This also covers a missing executable, which throws inside the try.
            playwright.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Takes the origin without a trailing slash, as "/teacher" is appended. It does not check the
    /// outcome of the login, so the caller must wait for something on the page that shows it.
    /// </summary>
    public async Task LogInAsync(string origin, string loginId, string password)
    {
        await Page.GotoAsync(origin + "/teacher");
        await Page.FillAsync("#loginId", loginId);
        await Page.FillAsync("#password", password);
        await Page.ClickAsync("#login");
    }

    /// <summary>
    /// The name needs an image extension such as .png, from which Playwright picks the format.
    /// </summary>
    public Task ShotAsync(string name) => Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(ShotFolder, name), FullPage = true });

    public async ValueTask DisposeAsync()
    {
        // Goes from the inside out: closing the context and the browser needs the driver, so
        // Playwright comes last.
        await Context.DisposeAsync();
        await Browser.DisposeAsync();
        Playwright.Dispose();
    }

    private static string? FindChromium()
    {
        // A non-empty TARN_CHROMIUM decides alone: if its file does not exist the result is null
        // and the tests are skipped, without a search of the PATH.
        if (Environment.GetEnvironmentVariable("TARN_CHROMIUM") is { Length: > 0 } set)
            return File.Exists(set) ? set : null;
        // Folder order wins over name order, so a chromium-browser in an earlier folder is chosen
        // before a chromium in a later one.
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in new[] { "chromium", "chromium-browser" })
                if (File.Exists(Path.Combine(folder, name)))
                    return Path.Combine(folder, name);
        return null;
    }
}

/// <summary>A test that needs the Debian chromium; skipped with the reason where it is missing.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        // xUnit skips a test whose Skip is not null and reports the text as the reason.
        if (TeacherBrowser.Executable is null) Skip = TeacherBrowser.SkipReason;
    }
}
