/*
 * Writes one error to the static Log and checks that it is kept.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests;

[Collection("Engine statics")]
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
