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

    /// <summary>The game's content folder; file addresses may open pages below it only.</summary>
    public static string? ContentRoot { get => S.ContentRoot; set => S.ContentRoot = value; }

    /// <summary>Receives every address that passed the check; returns whether it opened.</summary>
    public static Func<string, bool> UrlOpener { get => S.UrlOpener; set => S.UrlOpener = value; }

    /// <summary>Every address handed to <see cref="UrlOpener"/> since the last reset.</summary>
    public static IReadOnlyList<string> OpenedUrls => S.OpenedUrls;

    public static void Quit() => QuitRequested = true;

    /// <summary>
    /// Opens an http or https page, or a file page shipped under <see cref="ContentRoot"/>.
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
        string root;
        string path;
        try
        {
            root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(ContentRoot)) + Path.DirectorySeparatorChar;
            path = Path.GetFullPath(uri.LocalPath);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = "the file address is not a valid path";
            return null;
        }
        StringComparison comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!path.StartsWith(root, comparison))
        {
            problem = "the file is outside the game's content folder";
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
}
