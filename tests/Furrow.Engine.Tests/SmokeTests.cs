/*
 * Checks that a logged error can be found again through Log.Contains.
 */
namespace Furrow.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void Log_keeps_entries_for_tests()
    {
        Log.EchoToConsole = false;
        Log.Error("x");
        Assert.True(Log.Contains(LogLevel.Error, "x"));
    }
}
