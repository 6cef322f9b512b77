using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Dresses the menu's farmer for the chosen mode: child 0 and one rig for mode 0, child 1 and the other for mode 1.</summary>
public sealed class Charecter_Selector : Behaviour
{
    public string pathan = "";
    public string cowboy = "";

    [NotSceneData]
    public Animator? anim;

    protected override void OnEnable()
    {
        anim = GetComponent<Animator>();
        if (MainMenu_Manager.ModeNum == 1)
        {
            if (anim is not null)
                anim.avatar = cowboy;
            ShowChild(1);
        }
        else if (MainMenu_Manager.ModeNum == 0)
        {
            if (anim is not null)
                anim.avatar = pathan;
            ShowChild(0);
        }
    }

    private void ShowChild(int index)
    {
        if (index < Transform.Children.Count)
            Transform.Children[index].GameObject.SetActive(true);
    }
}
