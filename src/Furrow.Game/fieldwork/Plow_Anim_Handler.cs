using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Raises and lowers the plow model on request (bound to the drive controls).</summary>
public sealed class Plow_Anim_Handler : Behaviour
{
    private Animator? anim;

    /// <summary>True while raised: a raised implement is out of the ground and works no tiles.</summary>
    public bool Raised { get; private set; }

    protected override void OnEnable() => anim = GetComponent<Animator>();

    public void Anim_Handler()
    {
        Raised = true;
        if (anim.IsAlive())
            anim.Play("Plow up");
    }

    public void Anim_button()
    {
        Raised = false;
        if (anim.IsAlive())
            anim.Play("Plow Down");
    }
}
