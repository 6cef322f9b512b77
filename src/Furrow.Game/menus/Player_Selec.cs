/*
 * Lets the player pick a tractor, buy a locked one and start the level. SelectTractor buttons call
 * TractorSelect through Instance; an open variant is written to MainMenu_Manager's static fields,
 * from which TractorShowcase picks the model each frame. A locked variant leaves those fields
 * alone and opens the unlock dialog, with dummyNumber remembering it for TractorUnlockYes. A
 * purchase stores coins and flag, then selects the variant by the ordinary path. Next reports the
 * level start and loads the game scene.
 */
using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game;

/// <summary>
/// The tractor panel: yellow is always open, the other colours are bought once with coins;
/// Next starts the chosen level. Every showing re-reads the unlocks and re-selects the variant.
/// </summary>
public sealed class Player_Selec : Behaviour
{
    public static Player_Selec? Instance;

    public Button?[] TractorBtns = [];
    public GameObject?[] TractorHighlighters = [];
    public GameObject?[] TractorLockBtns = [];
    /// <summary>
    /// Indexed by variant like the button, lock and highlighter arrays; a variant without an entry
    /// here cannot be bought.
    /// </summary>
    public int[] TractorPrices = [];
    public string TractorPref = "Tractor";
    public GameObject? TractorUnlockPanel;
    public GameObject? InsufficientPanel;
    public PanelDecription? InSufficientDesc;
    public PanelDecription? TractorP_Description;
    public GameObject? NextBtn;

    /// <summary>
    /// The variant last asked for, locked or not; 0 means there is nothing to buy.
    /// </summary>
    [NotSceneData]
    public int dummyNumber;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    protected override void OnEnable()
    {
        checkUnlockTractor();
        // Runs the full selection, so dummyNumber, the highlighter and the Next button agree with
        // the stored variant again.
        TractorSelect(MainMenu_Manager.current_Tracktor);
    }

    public bool IsUnlocked(int variant) => variant == 0 || Prefs.GetInt(PrefKeys.FormKey(TractorPref, variant), 0) == 1;

    public void checkUnlockTractor()
    {
        // Starts at 1 because variant 0 needs no lock. The inner check allows fewer lock objects
        // than buttons.
        for (int i = 1; i < TractorBtns.Length; i++)
        {
            if (i < TractorLockBtns.Length)
                TractorLockBtns[i]?.SetActive(!IsUnlocked(i));
        }
    }

    public void HighlightersOn(int OnNumber)
    {
        foreach (GameObject? h in TractorHighlighters)
            h?.SetActive(false);
        if (OnNumber >= 0 && OnNumber < TractorHighlighters.Length)
            TractorHighlighters[OnNumber]?.SetActive(true);
    }

    public void TractorSelect(tractor_Type modeName)
    {
        switch (modeName)
        {
            case tractor_Type.Blue or tractor_Type.Green:
                // The enum value doubles as array index and unlock number: Green is 2, so it uses
                // TractorPrices[2] and the key formed with 2.
                int v = (int)modeName;
                dummyNumber = v;
                if (IsUnlocked(v))
                {
                    MainMenu_Manager.player_No = v;
                    MainMenu_Manager.current_Tracktor = modeName;
                    NextBtn?.SetActive(true);
                }
                else
                {
                    TractorUnlockPanel?.SetActive(true);
                    if (TractorP_Description?.DescritpionTxt is { } d)
                        d.Content = "Would you like to purchase this Tractor for " + Price(v).ToString(CultureInfo.InvariantCulture) + " Coins";
                }
                break;
            case tractor_Type.Yellow:
                dummyNumber = 0;
                MainMenu_Manager.player_No = 0;
                MainMenu_Manager.current_Tracktor = tractor_Type.Yellow;
                NextBtn?.SetActive(true);
                break;
        }
        BtnClickSound();
        // After a press on a locked variant player_No is unchanged, so the highlight stays on the
        // tractor still in use.
        HighlightersOn(MainMenu_Manager.player_No);
    }

    public void TractorUnlockYes()
    {
        int variant = dummyNumber;
        // Refuses yellow and variants without a price, which also keeps the array read below in
        // range.
        if (variant <= 0 || variant >= TractorPrices.Length)
        {
            TractorUnlockPanel?.SetActive(false);
            BtnClickSound();
            return;
        }
        // Already bought (a second confirm): select it, never charge twice.
        if (IsUnlocked(variant))
        {
            TractorUnlockPanel?.SetActive(false);
            TractorSelect((tractor_Type)variant);
            return;
        }
        int price = TractorPrices[variant];
        // An exact balance is enough: 500 coins against a price of 500 buys the tractor and leaves
        // 0. On a shortfall nothing is written, and the insufficient-coins panel replaces the
        // unlock dialog.
        if (PrefKeys.GetCoins() < price)
        {
            TractorUnlockPanel?.SetActive(false);
            InsufficientPanel?.SetActive(true);
            if (InSufficientDesc?.DescritpionTxt is { } d)
                d.Content = "You don't have enough coins to unlock this tractor. Play more levels to earn them.";
        }
        else
        {
            Prefs.SetInt(PrefKeys.Coins, PrefKeys.GetCoins() - price);
            // The flag has to be in place before checkUnlockTractor and TractorSelect, since both
            // read it back to decide what is locked.
            Prefs.SetInt(PrefKeys.FormKey(TractorPref, variant), 1);
            if (variant < TractorLockBtns.Length)
                TractorLockBtns[variant]?.SetActive(false);
            if (variant < TractorBtns.Length && TractorBtns[variant] is { } b)
                b.Interactable = true;
            TractorUnlockPanel?.SetActive(false);
            checkUnlockTractor();
            TractorSelect((tractor_Type)variant);
            // Comes after the coins are written, so the menu can show the reduced balance.
            MainMenu_Manager.instance?.updateCashAndDiamondText();
        }
        BtnClickSound();
    }

    public void TractorUnlockNo()
    {
        TractorUnlockPanel?.SetActive(false);
        BtnClickSound();
    }

    public void InsufficientNo()
    {
        InsufficientPanel?.SetActive(false);
        BtnClickSound();
    }

    public void Next()
    {
        // The switch yields a prefix or null, and null becomes an empty name, which skips the
        // event. In CareerMode with LevelNum 3 the name is "Modern_FarmingLevel No: 3".
        string name = MainMenu_Manager.CurrentMode switch
        {
            ModeType.TunnelConstruction => "Traditional_FarmingLevel No: ",
            ModeType.CareerMode => "Modern_FarmingLevel No: ",
            _ => null,
        } is { } prefix ? prefix + MainMenu_Manager.LevelNum.ToString(CultureInfo.InvariantCulture) : "";
        if (name.Length > 0)
            Analytics.Progression(ProgressionStatus.Start, name);
        SoundManager.instance?.Next_ButtonClickSound_Play();
        // Loading does not depend on the mode or the event; without a LoadingScript instance the
        // press only sounds.
        LoadingScript.instance?.loadScene("GamePlay", false);
    }

    public void BtnClickSound() => SoundManager.instance?.ButtonClickSound_Play();

    /// <summary>
    /// Only for the dialog's wording; the charge itself reads TractorPrices directly after its own
    /// range check.
    /// </summary>
    private int Price(int variant) => variant < TractorPrices.Length ? TractorPrices[variant] : 0;
}
