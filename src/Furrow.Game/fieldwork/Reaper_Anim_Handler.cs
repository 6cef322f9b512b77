using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Raises and lowers the reaper model on request (bound to the drive controls).</summary>
public sealed class Reaper_Anim_Handler : Behaviour
{
    private Animator? anim;

    /// <summary>True while raised: a raised implement is out of the ground and works no tiles.</summary>
    public bool Raised { get; private set; }

    protected override void OnEnable() => anim = GetComponent<Animator>();

    public void Anim_Handler()
    {
        Raised = true;
        if (anim.IsAlive())
            anim.Play("Reaper up");
    }

    // The clip is named this way in the reaper's animator.
    public void Anim_button()
    {
        Raised = false;
        if (anim.IsAlive())
            anim.Play("Repar Down");
    }
}
