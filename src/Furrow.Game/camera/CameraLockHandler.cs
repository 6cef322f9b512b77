/*
 * Polls the mouse axes each frame: movement unlocks the camera and quickens its smoothing, while
 * stillness starts one-second waits that lock it again and slow the smoothing.
 */
using System.Collections;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Dragging frees the on-foot camera; a second after the last drag it locks behind the character again.</summary>
public class CameraLockHandler : Behaviour
{
    public ThirdPersonCamera? gameCamera;

    protected override void OnEnable() => StartCoroutine(lockCamera(1f));

    protected override void Update()
    {
        if (CheckCameraConditions())
        {
            if (gameCamera is not null)
            {
                gameCamera.RotationSmoothing = 20f;
                gameCamera.LockToTarget = false;
            }
            // Drops waits begun before this drag; otherwise one would lock the camera while the
            // player is still dragging.
            StopAllCoroutines();
        }
        else
        {
            // Each still frame starts another wait; the earliest to finish does the locking.
            StartCoroutine(lockCamera(1f));
        }
    }

    protected override void OnDisable() => StopAllCoroutines();

    public IEnumerator lockCamera(float seconds)
    {
        yield return WaitForSeconds.Of(seconds);
        if (gameCamera is not null)
        {
            gameCamera.LockToTarget = true;
            gameCamera.RotationSmoothing = 2f;
        }
    }

    public bool CheckCameraConditions() => Input.GetAxis(Input.MouseX) != 0f || Input.GetAxis(Input.MouseY) != 0f;
}
