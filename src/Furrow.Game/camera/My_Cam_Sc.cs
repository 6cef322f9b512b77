/*
 * Update turns the camera to the player's horizontal heading and eases it towards a place behind
 * the player, or in front of a wall when one is held. The wall is shared state: a coroutine sets
 * and clears it by line of sight, trigger callbacks do so on contact, and Update drops it once it
 * no longer limits the distance.
 */
using System.Collections;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Chase camera a fixed depth behind its target that steps in front of walls.</summary>
public class My_Cam_Sc : Behaviour
{
    [SceneData]
    private Transform? _player = null;

    [SceneData]
    private float _distance = 10f;

    [SceneData]
    private float _speedMovement = 5f;

    [SceneData]
    private float _speedRotation = 5f;

    [SceneData]
    private float _wallOffset = 0.5f;

    /// <summary>
    /// Where the camera would sit with no wall; the coroutine also tests the view from here.
    /// </summary>
    private Vector3 _desiredPosition;
    private Vector3 _adjustedPosition;
    /// <summary>
    /// The wall now holding the camera forward, or null.
    /// </summary>
    private Collider? _collider;
    /// <summary>
    /// While true, the sight check may not drop the wall.
    /// </summary>
    private bool _inTrigger;
    private RaycastHit _hit;

    protected override void Start()
    {
        if (_player is null)
            Log.Error("You need to assign a Player Object!");
        // Runs even without a player, since each pass checks for one again.
        StartCoroutine(LineOfSight());
    }

    protected override void Update()
    {
        if (!_player.IsAlive())
            return;
        float dt = Time.DeltaTime;
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, _player!.Rotation);
        heading.Y = 0f;
        heading = heading.Length() > 0f ? heading / heading.Length() : Vector3.UnitZ;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotations.LookRotation(heading, Rotations.WorldUp), Mathf.Clamp01(_speedRotation * dt));

        Vector3 target = _player.Position;
        // Depth is measured along world Z, not the player's heading, and the camera keeps its own
        // height.
        _desiredPosition = new Vector3(target.X, Transform.Position.Y, target.Z - _distance);
        _adjustedPosition = _desiredPosition;
        if (_collider.IsAlive())
        {
            Vector3 nearest = _collider!.ClosestPoint(target);
            // Only Z is pulled in, to just past the wall's nearest point to the player.
            _adjustedPosition.Z = nearest.Z + _wallOffset;
            // With the player at Z 50, a nearest point at 39 and offset 0.5, the gap is 10.5,
            // beyond a distance of 10, so the wall is let go.
            if (target.Z - _adjustedPosition.Z > _distance)
                _collider = null;
        }
        Vector3 current = Transform.Position;
        Transform.Position = current + ((_adjustedPosition - current) * Mathf.Clamp01(dt * _speedMovement));
    }

    // The target's own colliders are not walls: the line ends inside them.
    private IEnumerator LineOfSight()
    {
        while (true)
        {
            if (_player.IsAlive())
            {
                Transform root = _player!.Root;
                if (Physics.Linecast(Transform.Position, _player.Position, out _hit, root))
                {
                    // A living wall already held is kept, so the camera does not hop between
                    // obstacles.
                    if (!_collider.IsAlive())
                        _collider = _hit.Collider!.GameObject.GetComponent<Collider>();
                }
                else if (!_inTrigger && !Physics.Linecast(_desiredPosition, _player.Position, out _hit, root))
                {
                    // Needs a clear view from the desired place too; otherwise the camera would
                    // drift back behind the wall and be pulled out again.
                    _collider = null;
                }
            }
            yield return WaitForSeconds.Of(0.1f);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Contact replaces whatever wall the sight check had found.
        _collider = other;
        _inTrigger = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        _collider = null;
        _inTrigger = false;
    }
}
