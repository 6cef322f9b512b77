using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Levels;

/// <summary>The vehicles' chase camera, watched through whole levels that drive into bays, docks and yards.</summary>
[Collection("Engine statics")]
public sealed class ChaseCameraLevelTests
{
    /// <summary>
    /// Bay roofs drawn without colliders (the world's gin canopy, the elevator's dump-pit roof, the
    /// warehouse's dock canopy): footprint and underside. A camera at or above the underside looks
    /// through the roof's slab, so the chase camera must stay below them.
    /// </summary>
    private static readonly (string Name, Vector2 Min, Vector2 Max, float Under)[] Roofs =
    [
        ("gin canopy", new(84f, -162.5f), new(106f, -155f), 6.425f),
        ("elevator pit roof", new(162.5f, -62f), new(173.5f, -50f), 6.025f),
        ("dock canopy", new(61f, -122.4f), new(99f, -118f), 5.275f),
    ];

    /// <summary>Each frame: is the camera inside something solid, and can it see what it follows?</summary>
    private sealed class CameraWatch : Behaviour
    {
        public VehicleCamera? Camera;
        public string? Inside;
        public int Frames;
        public int Hidden;
        public string? UnderRoof;
        public string? FirstHidden;
        private readonly Collider[] _near = new Collider[16];

        protected internal override void Update()
        {
            if (Camera is null || !Camera.GameObject.ActiveInHierarchy || Camera.Target is not { } target || Camera.View != VehicleCameraView.Chase)
                return;
            Frames++;
            Transform root = target.Root;
            Vector3 at = Camera.Transform.Position;
            int n = Physics.OverlapSphereNonAlloc(at, 0.1f, _near, includeTriggers: false);
            for (int i = 0; i < n; i++)
            {
                Collider c = _near[i];
                _near[i] = null!;
                if (Inside is null && c.Transform.Root != root)
                    Inside = $"{c.GameObject.Name} at {Time.Elapsed:F1} s, camera {at}, following {target.Name} at {target.Position}";
            }
            Vector3 look = target.Position + new Vector3(0f, Camera.LookHeight, 0f);
            foreach ((string name, Vector2 min, Vector2 max, float under) in Roofs)
            {
                if (UnderRoof is null && at.X > min.X && at.X < max.X && at.Z > min.Y && at.Z < max.Y && at.Y > under - 0.25f)
                    UnderRoof = $"{name} at {Time.Elapsed:F1} s, camera {at}";
            }
            if (Physics.Linecast(at, look, out RaycastHit hit, root))
            {
                Hidden++;
                FirstHidden ??= $"{hit.Collider!.GameObject.Name} at {Time.Elapsed:F1} s, camera {at}, following {target.Name} at {target.Position}";
            }
        }
    }

    [Theory]
    [InlineData(ModeType.TunnelConstruction, 7)] // the silo pit in the yard
    [InlineData(ModeType.TunnelConstruction, 10)] // the mill yard
    [InlineData(ModeType.CareerMode, 5)] // the gin's receiving bay
    [InlineData(ModeType.CareerMode, 6)] // backing into a warehouse dock
    [InlineData(ModeType.CareerMode, 9)] // the delivery run: docks, co-op and market
    [InlineData(ModeType.CareerMode, 11)] // the elevator's dump pit bay
    [InlineData(ModeType.CareerMode, 13)] // the fair in the market square
    public void The_chase_camera_never_sits_inside_a_wall_and_keeps_the_vehicle_in_sight(ModeType mode, int level)
    {
        using var game = new ShippedGame();
        CameraWatch? watch = null;
        LevelResult r = LevelRunner.Play(game.Host, mode, level, new Autopilot(), gm =>
        {
            watch = new GameObject("CameraWatch").AddComponent<CameraWatch>();
            watch.Camera = gm.VehiclesCamera;
        });
        Assert.True(r.Completed, r.Reason);
        Assert.True(watch!.Frames > 600, "the chase camera was hardly used");
        Assert.True(watch.Inside is null, watch.Inside);
        Assert.True(watch.UnderRoof is null, watch.UnderRoof);
        // A post may cross the view for a moment; a camera stuck behind a wall may not.
        Assert.True(watch.Hidden < watch.Frames / 50, $"hidden {watch.Hidden} of {watch.Frames} frames, first behind {watch.FirstHidden}");
    }
}
