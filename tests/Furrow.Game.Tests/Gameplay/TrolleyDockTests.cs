using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Gameplay;

[Collection("Engine statics")]
public sealed class TrolleyDockTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0f, 0f, 180f, true)]  // tail in or nose in, both count
    [InlineData(0f, 0f, 8f, true)]    // a little off square still fits the floor
    [InlineData(0f, -2f, 0f, false)]  // its tail sticks out of the dock
    [InlineData(1f, 0f, 0f, false)]   // one wheel over the wall line
    [InlineData(0f, 0f, 15f, false)]  // skewed past the allowance
    public void A_dock_counts_only_a_trolley_wholly_inside_and_square_for_its_stay(float x, float z, float yaw, bool docks)
    {
        using var host = new HeadlessHost(null, null, 1, new GameModule());
        var trolley = new GameObject("Trolley");
        trolley.Transform.SetPositionAndRotation(new Vector3(x, 1f, z), Rotations.Euler(0f, yaw, 0f));
        var go = new GameObject("Dock");
        go.SetActive(false);
        TrolleyDock dock = go.AddComponent<TrolleyDock>();
        dock.Load = trolley.Transform;
        dock.Size = new Vector2(3.9f, 7.2f);
        dock.StayTime = 2f;
        var docked = 0;
        dock.Docked.AddListener(() => docked++);
        go.SetActive(true);

        Assert.Equal(docks, dock.Inside());
        host.RunSeconds(1.9, 0.05);
        Assert.False(dock.Completed);
        host.RunSeconds(0.3, 0.05);
        Assert.Equal(docks, dock.Completed);
        Assert.Equal(docks ? 1 : 0, docked);
        Assert.Equal(!docks, go.ActiveSelf);
    }
}
