using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Raises and lowers the reaper model on request (bound to the drive controls).</summary>
public sealed class Reaper_Anim_Handler : Behaviour
{
    private Animator? anim;

    protected override void OnEnable() => anim = GetComponent<Animator>();

    public void Anim_Handler()
    {
        if (anim.IsAlive())
            anim.Play("Reaper up");
    }

    // The clip is named this way in the reaper's animator.
    public void Anim_button()
    {
        if (anim.IsAlive())
            anim.Play("Repar Down");
    }
}
