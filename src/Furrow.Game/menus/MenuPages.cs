using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Opens the pages linked from the menu. A link is a web address or a page shipped under the
/// content folder ("pages/privacy.html"); either way the application's checked opener decides.
/// </summary>
public static class MenuPages
{
    public static void Open(string? link)
    {
        if (string.IsNullOrWhiteSpace(link))
        {
            Log.Warning("menu page: no address set");
            Notices.Show("Cannot open this page: it has no address");
            return;
        }
        if (link.Contains("://", StringComparison.Ordinal) || link.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            Application.OpenURL(link);
            return;
        }
        if (FileUrl(link) is { } url)
            Application.OpenURL(url);
    }

    /// <summary>The file address of a page below the content folder, or null (with a warning) when there is none.</summary>
    public static string? FileUrl(string relativePath)
    {
        string? root = Application.ContentRoot;
        if (string.IsNullOrEmpty(root))
        {
            Log.Warning($"menu page: no content folder to open '{LogText(relativePath)}' from");
            Notices.Show($"Cannot open {LogText(relativePath)}: the game's content folder is not known");
            return null;
        }
        try
        {
            // The opener checks again that the page lies inside the content folder.
            return new Uri(Path.GetFullPath(Path.Combine(root, relativePath))).AbsoluteUri;
        }
        catch (Exception ex) when (ex is ArgumentException or UriFormatException or NotSupportedException or PathTooLongException)
        {
            Log.Warning($"menu page: '{LogText(relativePath)}' is not a valid path");
            Notices.Show($"Cannot open {LogText(relativePath)}: it is not a valid path");
            return null;
        }
    }

    // The link comes from data: keep the log line one line.
    private static string LogText(string s)
    {
        var b = new System.Text.StringBuilder(Math.Min(s.Length, 80));
        foreach (char c in s)
        {
            if (b.Length >= 80)
                break;
            b.Append(char.IsControl(c) ? '?' : c);
        }
        return b.ToString();
    }
}
