using Furrow.Engine.Services;

namespace Furrow.Engine;

/// <summary>
/// What the game asks of the application around it: open a page, quit, keep the screen awake.
/// The host reads these and acts; tests read them directly.
/// </summary>
public static class Application
{
    private static readonly CurrentSlot<ServicesModule> s_module = new();

    private static ServicesModule S => s_module.Value;

    internal static void Use(ServicesModule? module) => s_module.Use(module);

    public const int SleepTimeoutNeverSleep = -1;
    public const int SleepTimeoutSystemSetting = -2;

    /// <summary>True once the game has asked to quit; the host ends the loop.</summary>
    public static bool QuitRequested { get => S.QuitRequested; private set => S.QuitRequested = value; }

    /// <summary>Screen sleep timeout in seconds, or one of the two constants.</summary>
    public static int SleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }

    /// <summary>Longer addresses are not links anyone wrote; they are refused before the opener starts.</summary>
    public const int MaxUrlLength = 2048;

    /// <summary>The folder under <see cref="ContentRoot"/> that holds the shipped pages.</summary>
    public const string PagesFolder = "pages";

    /// <summary>The game's content folder; file addresses open only the HTML pages in its pages folder.</summary>
    public static string? ContentRoot { get => S.ContentRoot; set => S.ContentRoot = value; }

    /// <summary>Receives every address that passed the check; returns whether it opened.</summary>
    public static Func<string, bool> UrlOpener { get => S.UrlOpener; set => S.UrlOpener = value; }

    /// <summary>Every address handed to <see cref="UrlOpener"/> since the last reset.</summary>
    public static IReadOnlyList<string> OpenedUrls => S.OpenedUrls;

    public static void Quit() => QuitRequested = true;

    /// <summary>
    /// Opens an http or https page, or an HTML page shipped under <see cref="ContentRoot"/>/pages.
    /// Anything else is refused with one warning: the address comes from data, and the opener
    /// will do whatever a scheme tells it to.
    /// </summary>
    public static void OpenURL(string url)
    {
        string? checkedUrl = Check(url, out string problem);
        if (checkedUrl is null)
        {
            Log.Warning($"not opening \"{LogText.Printable(url ?? "")}\": {problem}");
            Notices.Show($"Cannot open {LogText.Printable(url ?? "")}: {problem}");
            return;
        }
        S.OpenedUrls.Add(checkedUrl);
        try
        {
            if (!UrlOpener(checkedUrl))
                Notices.Show($"Cannot open {LogText.Printable(checkedUrl)}: this desktop has no program to open it");
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            Log.Warning($"cannot open {LogText.Printable(checkedUrl)}: {ex.Message}");
            Notices.Show($"Cannot open {LogText.Printable(checkedUrl)}: {ex.Message}");
        }
    }

    /// <summary>The address to hand to the opener, in canonical form, or null with the reason.</summary>
    internal static string? Check(string? url, out string problem)
    {
        if (string.IsNullOrEmpty(url))
        {
            problem = "the address is empty";
            return null;
        }
        if (url.Length > MaxUrlLength)
        {
            problem = $"the address is longer than {MaxUrlLength} characters";
            return null;
        }
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                problem = "the address contains a control or space character";
                return null;
            }
        }
        if (url.StartsWith('-'))
        {
            problem = "the address looks like an option";
            return null;
        }

        // Checked on the text itself: Uri also takes a bare "/path" as an absolute file address.
        bool web = url.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        bool file = url.StartsWith("file:", StringComparison.OrdinalIgnoreCase);
        if (!web && !file)
        {
            problem = "only http, https and the game's own file pages are opened";
            return null;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            problem = "the address is not a valid absolute address";
            return null;
        }

        if (web)
        {
            if ((uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
            {
                problem = "the address has no host";
                return null;
            }
            problem = "";
            return uri.AbsoluteUri;
        }
        return CheckFile(uri, out problem);
    }

    private static string? CheckFile(Uri uri, out string problem)
    {
        if (!uri.IsFile || uri.IsUnc)
        {
            problem = "only local file pages are opened";
            return null;
        }
        if (string.IsNullOrEmpty(ContentRoot))
        {
            problem = "file pages are opened only from the game's content folder, and none is set";
            return null;
        }
        string pages;
        string? path;
        try
        {
            // Both sides with links resolved: a link inside the pages folder may not lead out of it.
            pages = RealPath(Path.Combine(Path.GetFullPath(ContentRoot), PagesFolder), 0) ?? "";
            path = RealPath(Path.GetFullPath(uri.LocalPath), 0);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException or IOException or UnauthorizedAccessException)
        {
            problem = "the file address is not a valid path";
            return null;
        }
        if (path is null)
        {
            problem = "the file address goes through too many links";
            return null;
        }
        StringComparison comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (pages.Length == 0 || !path.StartsWith(Path.TrimEndingDirectorySeparator(pages) + Path.DirectorySeparatorChar, comparison))
        {
            problem = "only the game's own pages are opened, and the file is not one of them";
            return null;
        }
        string ext = Path.GetExtension(path);
        if (!ext.Equals(".html", StringComparison.OrdinalIgnoreCase) && !ext.Equals(".htm", StringComparison.OrdinalIgnoreCase))
        {
            problem = "only HTML pages are opened";
            return null;
        }
        if (!File.Exists(path))
        {
            problem = "the file does not exist";
            return null;
        }
        problem = "";
        // Rebuilt from the checked path, so the opener sees exactly what was checked.
        return new Uri(path).AbsoluteUri;
    }

    // The path with every link on the way resolved; null after too many links (a loop).
    private static string? RealPath(string full, int hops)
    {
        string root = Path.GetPathRoot(full) ?? "";
        string[] parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        string current = root;
        for (int i = 0; i < parts.Length; i++)
        {
            string next = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is { } target)
            {
                if (hops >= 40)
                    return null;
                string resolved = Path.GetFullPath(target, current);
                string rest = string.Join(Path.DirectorySeparatorChar, parts[(i + 1)..]);
                return RealPath(rest.Length == 0 ? resolved : Path.Combine(resolved, rest), hops + 1);
            }
            current = next;
        }
        return current;
    }
}
