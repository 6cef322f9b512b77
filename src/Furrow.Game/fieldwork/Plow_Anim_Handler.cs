using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Raises and lowers the plow model on request (bound to the drive controls).</summary>
public sealed class Plow_Anim_Handler : Behaviour
{
    private Animator? anim;

    protected override void OnEnable() => anim = GetComponent<Animator>();

    public void Anim_Handler()
    {
        if (anim.IsAlive())
            anim.Play("Plow up");
    }

    public void Anim_button()
    {
        if (anim.IsAlive())
            anim.Play("Plow Down");
    }
}
