/*
 * Runs the ambient sound manager over five child emitters and counts which are active at chosen
 * moments, to check its timing in game time.
 */
using Furrow.Engine;

namespace Furrow.Game.Tests.Audio;

[Collection("Engine statics")]
public sealed class AmbientAudioTests
{
    [Fact]
    public void One_of_the_first_four_emitters_sounds_from_five_to_eight_seconds_then_at_twenty()
    {
        using var host = new HeadlessHost(null, null, 3, new GameModule());
        var root = new GameObject("Ambience");
        // Kept inactive until the emitters are in place, so the manager starts with its children
        // present.
        root.SetActive(false);
        var emitters = Enumerable.Range(0, 5).Select(i =>
        {
            var e = new GameObject("Emitter" + i);
            e.Transform.SetParent(root.Transform);
            e.SetActive(i == 4); // a fifth emitter is never picked but is switched off
            return e;
        }).ToArray();
        root.AddComponent<Surrond_Audio_Manager>();
        root.SetActive(true);
        int On() => emitters.Count(e => e.ActiveSelf);
        host.RunSeconds(4.9, 0.05);
        // The one active here is the fifth emitter, switched on above; the next check counts the
        // first four only.
        Assert.Equal(1, On());
        host.RunSeconds(0.2, 0.05);
        Assert.Equal(1, emitters.Take(4).Count(e => e.ActiveSelf));
        host.RunSeconds(3, 0.05);
        Assert.Equal(0, On());
        Assert.False(emitters[4].ActiveSelf);
        Time.TimeScale = 0f;
        host.RunSeconds(30, 0.05);
        Assert.Equal(0, On()); // a paused game makes no ambient sound
        Time.TimeScale = 1f;
        host.RunSeconds(11.9, 0.05);
        // Game time is 4.9 + 0.2 + 3 + 11.9 = 20 seconds; the paused 30 do not count.
        Assert.Equal(1, On());
    }
}
