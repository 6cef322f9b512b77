/*
 * Selects the current game mode and sells locked ones. A press reaches ModeSelect through the
 * static instance; it makes an open mode current, while a locked one only brings up the unlock
 * dialog. dummyNumber carries the requested mode from there to ModeUnlockYes, so a selection must
 * come before the confirm. A purchase stores the new balance and the unlock flag, then goes back
 * through ModeSelect, which now finds the mode open. Buttons, locks, highlighters and prices are
 * all indexed by mode number.
 */
using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game;

/// <summary>
/// The mode panel: mode 0 is always open, the others are bought once with coins. Every showing
/// re-reads the unlocks and re-selects the current mode.
/// </summary>
public sealed class ModeSelectionManager : Behaviour
{
    public static ModeSelectionManager? instance;

    public Button?[] ModeBtns = [];
    public GameObject?[] ModeHighlighters = [];
    public GameObject?[] ModeLockBtns = [];
    /// <summary>
    /// Coins by mode number. Slot 0 is never charged, and the length limits which modes
    /// ModeUnlockYes will sell.
    /// </summary>
    public int[] ModePrices = [];
    public string ModePref = "ModeUnlock";
    public GameObject? ModeUnlockPanel;
    public GameObject? InsufficientPanel;
    public PanelDecription? InSufficientDesc;
    public PanelDecription? ModeP_Description;
    public GameObject? NextBtn;

    [NotSceneData]
    public int dummyNumber;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer panel may have taken the field in its own Awake; only the current holder clears
        // it.
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void OnEnable()
    {
        checkUnlockMode();
        // Takes the same path as a press, so it plays the click, and a locked current mode brings
        // up the unlock dialog.
        ModeSelect(MainMenu_Manager.CurrentMode);
    }

    /// <summary>
    /// A key that was never written reads as 0, which means locked.
    /// </summary>
    public bool IsUnlocked(int mode) => mode == 0 || Prefs.GetInt(PrefKeys.FormKey(ModePref, mode), 0) == 1;

    public void checkUnlockMode()
    {
        for (int i = 1; i < ModeBtns.Length; i++)
        {
            if (i < ModeLockBtns.Length)
                ModeLockBtns[i]?.SetActive(!IsUnlocked(i));
        }
    }

    public void HighlightersOn(int OnNumber)
    {
        // Clearing all first leaves at most one lit; a number outside the array leaves none.
        foreach (GameObject? h in ModeHighlighters)
            h?.SetActive(false);
        if (OnNumber >= 0 && OnNumber < ModeHighlighters.Length)
            ModeHighlighters[OnNumber]?.SetActive(true);
    }

    public void ModeSelect(ModeType modeName)
    {
        switch (modeName)
        {
            case ModeType.CareerMode:
                // Set before the lock check, because the confirm button has no argument and reads
                // the mode from here.
                dummyNumber = 1;
                if (IsUnlocked(1))
                {
                    MainMenu_Manager.ModeNum = 1;
                    MainMenu_Manager.CurrentMode = ModeType.CareerMode;
                    NextBtn?.SetActive(true);
                }
                else
                {
                    ModeUnlockPanel?.SetActive(true);
                    if (ModeP_Description?.DescritpionTxt is { } d)
                        d.Content = "Would you like to purchase this mode for " + Price(1).ToString(CultureInfo.InvariantCulture) + " Coins";
                }
                break;
            case ModeType.TunnelConstruction:
                MainMenu_Manager.ModeNum = 0;
                MainMenu_Manager.CurrentMode = ModeType.TunnelConstruction;
                dummyNumber = 0;
                NextBtn?.SetActive(true);
                break;
        }
        BtnClickSound();
        // Uses the mode in force, not the one asked for: with mode 0 current, pressing a locked
        // mode 1 keeps highlighter 0 lit.
        HighlightersOn(MainMenu_Manager.ModeNum);
    }

    public void ModeUnlockYes()
    {
        int mode = dummyNumber;
        // With two prices only mode 1 passes; 0 or 2 just closes the dialog.
        if (mode <= 0 || mode >= ModePrices.Length)
        {
            ModeUnlockPanel?.SetActive(false);
            BtnClickSound();
            return;
        }
        // Already bought (a second confirm): select it, never charge twice.
        if (IsUnlocked(mode))
        {
            ModeUnlockPanel?.SetActive(false);
            ModeSelect((ModeType)mode);
            return;
        }
        int price = ModePrices[mode];
        if (PrefKeys.GetCoins() < price)
        {
            ModeUnlockPanel?.SetActive(false);
            InsufficientPanel?.SetActive(true);
            if (InSufficientDesc?.DescritpionTxt is { } d)
                d.Content = "you dont have sufficient amount to buy this mode.";
        }
        else
        {
            Prefs.SetInt(PrefKeys.Coins, PrefKeys.GetCoins() - price);
            // Must be stored before ModeSelect below, which reads it again and would otherwise
            // reopen the unlock dialog.
            Prefs.SetInt(PrefKeys.FormKey(ModePref, mode), 1);
            if (mode < ModeLockBtns.Length)
                ModeLockBtns[mode]?.SetActive(false);
            if (mode < ModeBtns.Length && ModeBtns[mode] is { } b)
                b.Interactable = true;
            ModeUnlockPanel?.SetActive(false);
            checkUnlockMode();
            ModeSelect((ModeType)mode);
            MainMenu_Manager.instance?.updateCashAndDiamondText();
        }
        BtnClickSound();
    }

    public void ModeUnlockNo()
    {
        ModeUnlockPanel?.SetActive(false);
        BtnClickSound();
    }

    public void InsufficientNo()
    {
        InsufficientPanel?.SetActive(false);
        BtnClickSound();
    }

    public void Next()
    {
        // Without a menu manager no panel changes, but the sound and the analytics event still go
        // out.
        if (MainMenu_Manager.instance is { } menu)
        {
            menu.CurrentPanel = PanelState.LevelSelection;
            menu.PanelOn(PanelState.LevelSelection);
        }
        SoundManager.instance?.Next_ButtonClickSound_Play();
        Analytics.Progression(ProgressionStatus.Start,
            MainMenu_Manager.CurrentMode == ModeType.TunnelConstruction ? "Traditional_Farming_Selected" : "Modern_Farming_Selected");
    }

    public void BtnClickSound() => SoundManager.instance?.ButtonClickSound_Play();

    /// <summary>
    /// Feeds only the dialog's text; a price array that is too short gives 0 instead of throwing.
    /// </summary>
    private int Price(int mode) => mode < ModePrices.Length ? ModePrices[mode] : 0;
}
