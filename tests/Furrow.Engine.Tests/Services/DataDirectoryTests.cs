/*
 * Checks how DataDirectory.Resolve chooses the data folder: an explicit override first, then the
 * XDG directory, then a default below the home directory. Each test passes the three values as
 * arguments, so the real environment is not read or changed.
 */
using Furrow.Engine.Services;

namespace Furrow.Engine.Tests.Services;

public class DataDirectoryTests
{
    [Theory]
    [InlineData("override", "xdg", "home", "override")]
    [InlineData(null, "xdg", "home", "xdg/furrow")]
    [InlineData("", "xdg", "home", "xdg/furrow")]
    [InlineData(null, null, "home", "home/.local/share/furrow")]
    [InlineData(null, "", "home", "home/.local/share/furrow")]
    [InlineData(null, "relative/xdg", "home", "home/.local/share/furrow")]
    public void Picks_and_creates_the_directory(string? overrideDir, string? xdg, string home, string expected)
    {
        using var root = new TempDirectory();
        // Null, empty and relative inputs go through unchanged, because they are the cases under
        // test; the other names become absolute paths below the temporary root.
        string Abs(string? p) => p is null or "" or "relative/xdg" ? p! : Path.Combine(root.Path, p);

        string dir = DataDirectory.Resolve(Abs(overrideDir), Abs(xdg), Abs(home));

        Assert.Equal(Path.Combine(root.Path, expected), dir);
        Assert.True(Directory.Exists(dir));
    }

    [Fact]
    public void An_impossible_path_gives_a_message_naming_it()
    {
        using var root = new TempDirectory();
        string file = root.File("a-file");
        File.WriteAllText(file, "");
        // A directory cannot be created beneath an ordinary file, so this path fails whatever the
        // user's permissions are.
        string wanted = Path.Combine(file, "furrow");

        var ex = Assert.Throws<IOException>(() => DataDirectory.Resolve(wanted, null, root.Path));

        Assert.Contains(wanted, ex.Message, StringComparison.Ordinal);
        Assert.StartsWith("cannot create the data directory", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void No_home_and_no_xdg_is_a_clear_error()
    {
        var ex = Assert.Throws<IOException>(() => DataDirectory.Resolve(null, null, ""));
        // The message must name the option that lets the user get past the error.
        Assert.Contains("--data-dir", ex.Message, StringComparison.Ordinal);
    }
}
