/*
 * Checks the order in which InputScript.Load and Due hand out events, the numbers a place line
 * needs, and the error for an unreadable line. One temp file is rewritten for each case and loaded
 * afresh, so no case sees another's events.
 */
namespace Furrow.Desktop.Tests.Window;

public sealed class InputScriptTests
{
    [Fact]
    public void Events_of_one_frame_keep_their_file_order_and_bad_lines_are_located()
    {
        string path = Path.Combine(Path.GetTempPath(), "furrow-script-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            // Many events, so an unstable sort would be free to shuffle equal frames.
            var lines = new List<string>();
            for (int i = 0; i < 40; i++)
            {
                lines.Add($"{10 + (i % 3)} axis Horizontal {(i % 2 == 0 ? "1" : "-1")}");
                lines.Add($"{10 + (i % 3)} axis Vertical 0.{i % 10}");
            }
            // Written after the other frame 10 lines, with a value none of them uses, so finding
            // 0.25 last shows that file order survived.
            lines.Add("10 axis Horizontal 0.25");
            // Last in the file but earliest by frame: Due(10) must also return frame 5, and put it
            // first.
            lines.Add("5 screenshot shot.png");
            File.WriteAllLines(path, lines);
            InputScript script = InputScript.Load(path);
            ScriptEvent[] first = [.. script.Due(10)];
            Assert.Equal("shot.png", Path.GetFileName(first[0].Path));
            ScriptEvent lastHorizontal = first.Last(e => e.Action == "axis" && e.Path == "Horizontal" && e.Frame == 10);
            Assert.Equal(0.25f, lastHorizontal.Position.X);

            File.WriteAllLines(path, ["7 place Tractor 45 1.4 14.5 90"]);
            ScriptEvent place = Assert.Single(InputScript.Load(path).Due(7));
            Assert.Equal(("place", "Tractor"), (place.Action, place.Path));
            Assert.Equal([45f, 1.4f, 14.5f, 90f], place.Place);
            // Two of the four numbers are missing, so loading itself must throw, before any event
            // is asked for.
            File.WriteAllLines(path, ["7 place Tractor 45 1.4"]);
            Assert.Throws<FormatException>(() => InputScript.Load(path));

            File.WriteAllLines(path, ["3 axis Sideways 1"]);
            FormatException ex = Assert.Throws<FormatException>(() => InputScript.Load(path));
            Assert.Contains(":1: cannot read '3 axis Sideways 1'", ex.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
