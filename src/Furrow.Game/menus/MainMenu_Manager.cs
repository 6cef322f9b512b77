/*
 * Runs the menu scene: it switches the full-screen panels, opens and closes the dialogs, shows the
 * balances and keeps the player's selection in static fields. The first live copy claims the
 * instance in Awake, and only that copy goes on to reset time, sound and balances in Start.
 * Navigation buttons record the new panel and then show it, which hides the other panels first.
 * Dialogs and settings are switched separately, so they lie over whichever panel is open.
 */
using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game;

/// <summary>
/// The menu scene's manager: one full-screen panel at a time, the dialogs over them, the
/// balances, the starting grant and the menu music. Its static fields are the player's
/// selection, read by the gameplay scene; they last for the whole run and are never stored.
/// </summary>
public partial class MainMenu_Manager : Behaviour
{
    public static MainMenu_Manager? instance;

    /// <summary>
    /// Counted from 0: the level list stores level 1 as 0.
    /// </summary>
    public static int LevelNum;
    /// <summary>
    /// The mode is held twice: this number picks the progress key and the farmer's outfit,
    /// CurrentMode the length of the level list. Change both together, or the list shows one mode
    /// with the other's progress.
    /// </summary>
    public static int ModeNum;
    public static int player_No;
    public static ModeType CurrentMode;
    public static tractor_Type current_Tracktor;

    /// <summary>
    /// Set by whoever changes the panel; PanelOn does not update it, so callers do both.
    /// </summary>
    [NotSceneData]
    public PanelState CurrentPanel;

    public GameObject? MainMenuPanel;
    public GameObject? ModeSelectionPanel;
    public GameObject? LevelSelectionPanel;
    public GameObject? PlayerSelectionPanel;
    public GameObject? RateUsPanel;
    public GameObject? MoreGamesPanel;
    public GameObject? PrivacyPolicyPanel;
    public GameObject? ExitPanel;
    public string MoreGameLink = "pages/more-games.html";
    public string PrivacyPolicyLink = "pages/privacy.html";
    public GameObject? SettingPanel;
    /// <summary>
    /// Every label listed here shows the same balance, so each panel can carry its own.
    /// </summary>
    public Text?[] CoinText = [];
    public Text?[] DiamondText = [];
    public int GameStartingCoins = 100000;
    public int GameStartingDiamonds = 100;

    /// <summary>Names this game's store page: pages/store/ID.html.</summary>
    public string ApplicationIdentifier = "furrow";
    public string OtherGame1Link = "pages/store/timber-haul.html";
    public string OtherGame2Link = "pages/store/harbour-crane.html";

    /// <summary>Back to the state of a fresh start; hosts call it between runs.</summary>
    public static void ResetSelection()
    {
        LevelNum = 0;
        ModeNum = 0;
        player_No = 0;
        CurrentMode = ModeType.TunnelConstruction;
        current_Tracktor = tractor_Type.Yellow;
    }

    protected override void Awake()
    {
        // A second copy removes itself and leaves the first in charge. Destruction waits for the
        // end of the frame, which is why Start checks the instance again.
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        // Only the owner clears the field; a duplicate being destroyed must not wipe out the live
        // manager.
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this))
            return;
        // The time scale outlives a scene change, so a level left while paused would otherwise
        // leave the menu's time stopped.
        Time.TimeScale = 1f;
        SoundManager.instance?.PlayBg_Music(SoundManager.instance.MainMenu_Music);
        GiveStartingCoinsAndDiamonds();
        Application.SleepTimeout = Application.SleepTimeoutNeverSleep;
        SoundManager.instance?.Resume_BgMusic();
        // Back from a paused level the listener is silent; a player who muted sound stays muted.
        AudioListener.Volume = PrefKeys.IsSound_Mute() ? 0f : 1f;
        AdsManagerCustom.instance?.ShowBanner();
        Analytics.Progression(ProgressionStatus.Start, "MainMenu_Started");
    }

    public void PanelOn(PanelState PanelName)
    {
        // Everything goes off first, so at most one of the four panels is on. A state without a
        // panel here leaves them all off.
        PanelsOff();
        GameObject? panel = PanelName switch
        {
            PanelState.MainMenu => MainMenuPanel,
            PanelState.ModeSelection => ModeSelectionPanel,
            PanelState.LevelSelection => LevelSelectionPanel,
            PanelState.PlyerSelection => PlayerSelectionPanel,
            _ => null,
        };
        panel?.SetActive(true);
    }

    public void PanelsOff()
    {
        MainMenuPanel?.SetActive(false);
        ModeSelectionPanel?.SetActive(false);
        LevelSelectionPanel?.SetActive(false);
        PlayerSelectionPanel?.SetActive(false);
    }

    public void Play()
    {
        CurrentPanel = PanelState.ModeSelection;
        PanelOn(PanelState.ModeSelection);
        NextSound();
    }

    public void Back_ModeSelection() => Back(PanelState.MainMenu);

    public void Back_LevelSelection() => Back(PanelState.ModeSelection);

    public void Back_PlayerSelection() => Back(PanelState.LevelSelection);

    /// <summary>
    /// Shared by the back buttons: records the panel, shows it and plays the plain click, where
    /// moving forward plays the "next" sound.
    /// </summary>
    private void Back(PanelState to)
    {
        CurrentPanel = to;
        PanelOn(to);
        BtnClickSound();
    }

    public void SettingBtnClick()
    {
        BtnClickSound();
        SettingPanel?.SetActive(true);
    }

    public void SettingSaveClick()
    {
        NextSound();
        SettingPanel?.SetActive(false);
    }

    /// <summary>
    /// Labels are not refreshed by themselves: call this after a balance changes while the menu is
    /// open.
    /// </summary>
    public void updateCashAndDiamondText()
    {
        string coins = PrefKeys.GetCoins().ToString(CultureInfo.InvariantCulture);
        string diamonds = PrefKeys.GetDiamonds().ToString(CultureInfo.InvariantCulture);
        foreach (Text? t in CoinText)
        {
            // Empty or destroyed labels are skipped, so one missing label does not stop the
            // others.
            if (t.IsAlive())
                t.Content = coins;
        }
        foreach (Text? t in DiamondText)
        {
            if (t.IsAlive())
                t.Content = diamonds;
        }
    }

    /// <summary>Once per device: the test is on the keys' existence, so a balance spent to 0 stays 0.</summary>
    public void GiveStartingCoinsAndDiamonds()
    {
        // Each currency is tested on its own, so a device that has only the coins key still gets
        // its diamonds. The labels are written last, to show the grant.
        if (!Prefs.HasKey(PrefKeys.Coins))
            PrefKeys.SetCoins(GameStartingCoins);
        if (!Prefs.HasKey(PrefKeys.Diamonds))
            PrefKeys.SetDiamonds(GameStartingDiamonds);
        updateCashAndDiamondText();
    }

    public void BtnClickSound() => SoundManager.instance?.ButtonClickSound_Play();

    private static void NextSound() => SoundManager.instance?.Next_ButtonClickSound_Play();

    public const string SavedText = "Your progress is saved.";

    public void ExitClick()
    {
        // The dialog tells the truth about the save: a failed write keeps progress only until the game closes.
        if (ExitPanel?.Transform.Find("Card/Description")?.GetComponent<Text>() is { } say)
        {
            var store = Furrow.Engine.Services.Prefs.Store;
            // Asked at each opening, so the wording follows the state of the store at that moment.
            // The folder is named so the player can see where writing failed.
            say.Content = store.Unsaved
                ? $"Your progress could not be saved to {Path.GetDirectoryName(store.FilePath)} and will be lost."
                : SavedText;
        }
        Show(ExitPanel, true);
    }

    public void ExitNo() => Show(ExitPanel, false);

    public void ExitYes()
    {
        Application.Quit();
        BtnClickSound();
    }

    public void RateUsClick() => Show(RateUsPanel, true);

    public void RateUsNo() => Show(RateUsPanel, false);

    /// <summary>
    /// With the default identifier this opens pages/store/furrow.html. The dialog stays open until
    /// its No button hides it.
    /// </summary>
    public void RateUsYes() => MenuPages.Open("pages/store/" + ApplicationIdentifier + ".html");

    public void MoreGamesClick() => Show(MoreGamesPanel, true);

    public void MoreNo() => Show(MoreGamesPanel, false);

    /// <summary>
    /// Opens the page without hiding the dialog, which is still there when the player returns; the
    /// privacy dialog works the same way.
    /// </summary>
    public void MoreYes()
    {
        MenuPages.Open(MoreGameLink);
        BtnClickSound();
    }

    public void PrivacyClick() => Show(PrivacyPolicyPanel, true);

    public void PrivacyNo() => Show(PrivacyPolicyPanel, false);

    public void PrivacyYes()
    {
        MenuPages.Open(PrivacyPolicyLink);
        BtnClickSound();
    }

    public void openOtherGame1()
    {
        MenuPages.Open(OtherGame1Link);
        BtnClickSound();
    }

    public void openOtherGame2()
    {
        MenuPages.Open(OtherGame2Link);
        BtnClickSound();
    }

    /// <summary>
    /// Used by the exit, rating, more-games and privacy dialogs. The click sounds even when the
    /// panel is not assigned, so the button still responds.
    /// </summary>
    private void Show(GameObject? panel, bool on)
    {
        panel?.SetActive(on);
        BtnClickSound();
    }
}
