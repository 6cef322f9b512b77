/*
 * Checks which addresses Application.OpenURL hands to the desktop, which it refuses, and how a
 * failure is reported. The constructor starts an engine, swaps the opener for one that records
 * into _handed, and builds a folder tree of allowed pages, forbidden neighbours and symbolic
 * links. Most tests then open an address and compare _handed, Application.OpenedUrls, the log and
 * the on-screen notices. Others drive DesktopUrlOpener directly, with planted programs and a fake
 * script. Application and DesktopUrlOpener hold static state, so the host must start before the
 * settings are made, and Dispose puts the opener program back.
 */
using Furrow.Engine.Services;

namespace Furrow.Engine.Tests.Services;

[Collection("Engine statics")]
public sealed class ApplicationTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly List<string> _handed = [];

    public ApplicationTests()
    {
        _host = new HeadlessHost();
        // Returning true reports the page as opened, so no warning or notice comes from the opener
        // itself.
        Application.UrlOpener = url =>
        {
            _handed.Add(url);
            return true;
        };
        Directory.CreateDirectory(_dir.File("content/pages"));
        // The name begins with "content", so a check that merely compared the start of the path
        // text would take this folder for part of the content folder.
        Directory.CreateDirectory(_dir.File("content-other"));
        File.WriteAllText(_dir.File("content/pages/privacy.html"), "<p>privacy</p>");
        File.WriteAllText(_dir.File("content-other/page.html"), "<p>not ours</p>");
        File.WriteAllText(_dir.File("secret.txt"), "x");
        // This file is inside content but outside pages, while style.css below is inside pages but
        // is not an HTML page. Both must be refused.
        File.WriteAllText(_dir.File("content/build.json"), "{}");
        File.WriteAllText(_dir.File("content/pages/style.css"), "p {}");
        File.WriteAllText(_dir.File("content-other/other.html"), "<p>not ours</p>");
        Directory.CreateDirectory(_dir.File("content/pages/store"));
        // Links inside the pages folder: one out of it (to a file and to a folder), one within.
        File.CreateSymbolicLink(_dir.File("content/pages/leak.html"), _dir.File("content-other/other.html"));
        Directory.CreateSymbolicLink(_dir.File("content/pages/linked"), _dir.File("content-other"));
        // A relative link target is resolved from the link's own folder, so this one leads from
        // pages/store back to pages/privacy.html.
        File.CreateSymbolicLink(_dir.File("content/pages/store/privacy.html"), "../privacy.html");
        // Must come after the host has started, because starting an engine sets ContentRoot back
        // to null.
        Application.ContentRoot = _dir.File("content");
    }

    private readonly HeadlessHost _host;

    public void Dispose()
    {
        _host.Dispose();
        // The program name is static and some tests replace it, so without this the next test
        // would start with a path into a deleted directory.
        DesktopUrlOpener.Program = "xdg-open";
        _dir.Dispose();
    }

    [Theory]
    [InlineData("http://example.com/", "http://example.com/")]
    [InlineData("https://example.com/store?id=com.example.game&hl=en", "https://example.com/store?id=com.example.game&hl=en")]
    [InlineData("HTTPS://Example.COM/more", "https://example.com/more")]
    [InlineData("https://example.com", "https://example.com/")]
    public void Web_addresses_are_handed_on(string url, string expected)
    {
        Application.OpenURL(url);

        Assert.Equal([expected], _handed);
        Assert.Equal([expected], Application.OpenedUrls);
        Assert.Equal(0, Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_page_in_the_content_folder_opens_as_a_file_address()
    {
        string page = _dir.File("content/pages/privacy.html");

        Application.OpenURL(new Uri(page).AbsoluteUri);

        Assert.Equal([new Uri(page).AbsoluteUri], _handed);
    }

    /// <summary>
    /// Attribute arguments must be constants, but the temporary directory is known only at run
    /// time, so {content} and {long} are placeholders that the test body fills in. For instance,
    /// {content}-other/page.html becomes the file address of the neighbouring folder, and the %2f
    /// row tries to climb out with encoded slashes.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("relative/page.html")]
    [InlineData("/etc/passwd")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData("-flag")]
    [InlineData("--help")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("https://example.com/\r")]
    [InlineData("https://example.com/\u0000")]
    [InlineData("https://example.com/a b")]
    [InlineData(" https://example.com/")]
    [InlineData("http://")]
    [InlineData("https:///no-host")]
    [InlineData("file:///etc/passwd")]
    [InlineData("file://server/share/page.html")]
    [InlineData("{content}/../secret.txt")]
    [InlineData("{content}/pages/..%2f..%2fsecret.txt")]
    [InlineData("{content}/pages/missing.html")]
    [InlineData("{content}-other/page.html")]
    [InlineData("{content}")]
    [InlineData("{content}/build.json")]
    [InlineData("{content}/pages/style.css")]
    [InlineData("{content}/pages/leak.html")]
    [InlineData("{content}/pages/linked/page.html")]
    [InlineData("{long}")]
    public void Anything_else_is_refused_with_one_warning(string url)
    {
        url = url.Replace("{content}", new Uri(_dir.File("content")).AbsoluteUri, StringComparison.Ordinal)
            .Replace("{long}", "https://example.com/" + new string('a', Application.MaxUrlLength), StringComparison.Ordinal);

        Application.OpenURL(url);

        Assert.Empty(_handed);
        Assert.Empty(Application.OpenedUrls);
        Assert.Equal(1, Log.Count(LogLevel.Warning));
        // One of the addresses contains a line break, and a log entry that quoted it raw would
        // spread over two lines.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains('\n', StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_that_stays_in_the_pages_folder_opens_its_target()
    {
        Application.OpenURL(new Uri(_dir.File("content/pages/store/privacy.html")).AbsoluteUri);

        // The address handed on names the resolved target, not the link that was asked for.
        Assert.Equal([new Uri(_dir.File("content/pages/privacy.html")).AbsoluteUri], _handed);
    }

    [Fact]
    public void The_opener_is_found_on_the_absolute_directories_of_PATH_only()
    {
        // The test relies on ':' as the PATH separator and on Unix file modes.
        if (!OperatingSystem.IsLinux())
            return;
        // A planted program in the working directory ("" and "." in PATH) and in a relative entry.
        string bin = _dir.File("bin");
        Directory.CreateDirectory(bin);
        foreach (string dir in new[] { Environment.CurrentDirectory, bin })
            Plant(Path.Combine(dir, "furrow-test-opener"));
        string real = _dir.File("system");
        Directory.CreateDirectory(real);
        Plant(Path.Combine(real, "furrow-test-opener"));
        string relativeBin = Path.GetRelativePath(Environment.CurrentDirectory, bin);
        try
        {
            // The first three entries each lead to a planted program but are not absolute, and the
            // fourth does not exist. The search must pass over all four and stop at the last.
            string path = string.Join(':', "", ".", relativeBin, _dir.File("missing"), real);
            Assert.Equal(Path.Combine(real, "furrow-test-opener"), DesktopUrlOpener.Resolve("furrow-test-opener", path));
            Assert.Null(DesktopUrlOpener.Resolve("furrow-test-opener", string.Join(':', "", ".", relativeBin)));
            // A name with a directory part is refused even though the working directory does hold
            // that file.
            Assert.Null(DesktopUrlOpener.Resolve("./furrow-test-opener", path));
        }
        finally
        {
            // The working directory lies outside the temporary one, so Dispose would not remove
            // this copy.
            File.Delete(Path.Combine(Environment.CurrentDirectory, "furrow-test-opener"));
        }
    }

    /// <summary>
    /// File.SetUnixFileMode is not supported on Windows. The attribute passes that limit on to
    /// callers, which must check the platform first.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Plant(string path)
    {
        File.WriteAllText(path, "#!/bin/sh\nexit 0\n");
        // The execute permission makes the file a runnable program; WriteAllText alone does not
        // set it.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    [Fact]
    public void File_addresses_are_refused_when_no_content_folder_is_set()
    {
        // Undoes the constructor's setting, so a page that would otherwise open is now refused.
        Application.ContentRoot = null;

        Application.OpenURL(new Uri(_dir.File("content/pages/privacy.html")).AbsoluteUri);

        Assert.Empty(_handed);
        Assert.Equal(1, Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void An_opener_that_fails_does_not_reach_the_game()
    {
        Application.UrlOpener = _ => throw new InvalidOperationException("no desktop");

        Application.OpenURL("https://example.com/");

        Assert.Equal(1, Log.Count(LogLevel.Warning));
        // The address counts as opened although the opener threw: OpenedUrls records what was
        // passed on, not what succeeded.
        Assert.Equal(["https://example.com/"], Application.OpenedUrls);
    }

    /// <summary>
    /// The last column is text the notice must contain. For the refused address it is the address
    /// itself, since the opener's result plays no part in that row.
    /// </summary>
    [Theory]
    [InlineData("throws", "https://example.com/a", "no desktop")]
    [InlineData("refuses", "https://example.com/b", "no program to open it")]
    [InlineData("refused address", "javascript:alert(1)", "javascript:alert(1)")]
    public void A_page_that_cannot_open_says_so_on_screen_with_its_address_and_why(string how, string url, string reason)
    {
        Application.UrlOpener = how == "throws" ? _ => throw new InvalidOperationException("no desktop") : _ => false;

        Application.OpenURL(url);
        // The second call repeats the same failure, and the single notice expected below shows
        // that an equal message is not added twice.
        Application.OpenURL(url);

        Notice said = Assert.Single(Notices.All);
        Assert.Contains(url, said.Text);
        Assert.Contains(reason, said.Text);
        Assert.Contains(said, Notices.Visible());
    }

    [Fact]
    public void A_missing_desktop_opener_logs_one_warning()
    {
        // An absolute path to a file that does not exist, so the start fails whatever is installed
        // on the machine.
        DesktopUrlOpener.Program = _dir.File("no-such-opener");

        Assert.False(DesktopUrlOpener.Open("https://example.com/"));
        Assert.Equal(1, Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_desktop_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        if (OperatingSystem.IsWindows())
            return;
        string record = _dir.File("args.txt");
        string script = _dir.File("fake-opener");
        // The script writes its argument count and first argument to a .part file and then renames
        // it. The record therefore appears complete or not at all, and the waiting test cannot
        // read half of it.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}.part' && mv '{record}.part' '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        DesktopUrlOpener.Program = script;
        // Holds a space, quotes, '&', ';' and a command substitution. A shell would split the
        // address and create the file "pwned"; a direct start passes it as one plain argument.
        string url = $"https://example.com/?a=1&b=$(touch {_dir.File("pwned")});c='x' d";

        Assert.True(DesktopUrlOpener.Open(url));

        // The script runs on its own; wait for its record rather than for a set time.
        SpinWait.SpinUntil(() => File.Exists(record), TimeSpan.FromSeconds(30));
        // The "1" is the argument count, which would be higher if the address had been split at
        // its space.
        Assert.Equal(["1", url], File.ReadAllLines(record));
        Assert.False(File.Exists(_dir.File("pwned")));
    }

    [Fact]
    public void Quit_sleep_timeout_and_reset()
    {
        Assert.False(Application.QuitRequested);
        Assert.Equal(Application.SleepTimeoutSystemSetting, Application.SleepTimeout);

        Application.Quit();
        Application.SleepTimeout = Application.SleepTimeoutNeverSleep;
        Application.OpenURL("https://example.com/");
        Assert.True(Application.QuitRequested);
        Assert.Equal(-1, Application.SleepTimeout);

        using GameEngine fresh = GameEngine.Start(new EngineSetup { EchoLog = false });
        // Starting a second engine while the first host is still alive is what resets these
        // statics. SleepTimeout goes from -1, never sleep, back to -2, the system setting.
        Assert.False(Application.QuitRequested);
        Assert.Equal(-2, Application.SleepTimeout);
        Assert.Empty(Application.OpenedUrls);
        Assert.Null(Application.ContentRoot);
    }
}
