/*
 * Drives tweens through a HeadlessHost in small fixed steps and compares the animated value with
 * where it should stand at that time. Gauge supplies a plain float to animate, and the shake test
 * uses a Transform. A fresh host per test runs the frames, and disposing it ends the run.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Tweening;

[Collection("Engine statics")]
public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Gauge : Behaviour
    {
        public float Fill;
    }

    [Fact]
    public void A_value_reaches_its_end_over_scaled_time_and_holds_while_paused()
    {
        Gauge g = new GameObject("g").AddComponent<Gauge>();
        bool done = false;
        Tweens.To(g, () => g.Fill, v => g.Fill = v, 0.5f, 0.5f).OnComplete(() => done = true);
        // Half of the 0.5 s duration gives half of the way from 0 to 0.5, so 0.25.
        _host.RunSeconds(0.25, 0.05);
        Assert.Equal(0.25f, g.Fill, 3);
        Time.TimeScale = 0f;
        _host.RunSeconds(1, 0.05);
        Assert.Equal(0.25f, g.Fill, 3);
        Time.TimeScale = 1f;
        // Running time is now 0.25 + 0.3 = 0.55 s, past the end. The value must land on exactly
        // 0.5, without overshoot.
        _host.RunSeconds(0.3, 0.05);
        Assert.Equal(0.5f, g.Fill);
        Assert.True(done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_on_a_destroyed_target_ends_quietly()
    {
        Gauge g = new GameObject("g").AddComponent<Gauge>();
        bool done = false;
        Tween t = Tweens.To(g, () => g.Fill, v => g.Fill = v, 1f, 1f).OnComplete(() => done = true);
        _host.RunSeconds(0.2, 0.05);
        EngineObject.Destroy(g.GameObject);
        _host.RunSeconds(1, 0.05);
        Assert.False(t.IsActive);
        // Ending because the target is gone is not completion, so the callback must not run.
        Assert.False(done);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_new_tween_on_the_same_value_takes_over_from_where_it_stands()
    {
        Gauge g = new GameObject("g").AddComponent<Gauge>();
        Tweens.To(g, () => g.Fill, v => g.Fill = v, 1f, 1f);
        _host.RunSeconds(0.5, 0.05);
        // Without this the first tween would go on writing Fill alongside the new one. The new
        // tween starts from the current 0.5, so half its time leaves 0.25.
        Tweens.Kill(g);
        Tweens.To(g, () => g.Fill, v => g.Fill = v, 0f, 0.5f);
        _host.RunSeconds(0.25, 0.05);
        Assert.Equal(0.25f, g.Fill, 3);
    }

    [Fact]
    public void A_rotation_shake_moves_then_returns_to_the_start()
    {
        Transform t = new GameObject("cab").Transform;
        t.LocalEulerAngles = new Vector3(0, 30, 0);
        Quaternion start = t.LocalRotation;
        Tweens.ShakeRotation(t, 1f, new Vector3(5, 5, 5), vibrato: 10, randomness: 90, fadeOut: true);
        float peak = 0f;
        for (int i = 0; i < 50; i++)
        {
            _host.Step(0.02);
            peak = MathF.Max(peak, Rotations.Angle(start, t.LocalRotation));
        }
        // The lower bound shows that the shake moved at all, the upper that it stayed near its
        // strength of 5 degrees per axis.
        Assert.InRange(peak, 1f, 12f);
        // The loop covers 50 × 0.02 = 1 s, the whole duration; the extra time makes sure that the
        // tween has ended.
        _host.RunSeconds(0.2, 0.02);
        Assert.True(Rotations.Angle(start, t.LocalRotation) < 0.01f);
    }
}
