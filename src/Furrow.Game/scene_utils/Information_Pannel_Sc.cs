using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Shows the menu's information panel until the player has dismissed it once this run.</summary>
public sealed class Information_Pannel_Sc : Behaviour
{
    public static bool pannel_On;

    public GameObject? information_pannel;
    public GameObject? BG;
    public GameObject? MainMenu;

    protected override void OnEnable()
    {
        information_pannel?.SetActive(!pannel_On);
        BG?.SetActive(pannel_On);
        MainMenu?.SetActive(pannel_On);
    }

    public void DeActive_bool() => pannel_On = true;
}
