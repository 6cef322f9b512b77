/*
 * Covers buying and selecting the second mode and the tractor colours, together with the prices
 * behind them. Two tests check the prices against what levels pay. The others set a balance, press
 * a locked card, answer the dialog, then compare coins, stored unlocks, static selection and
 * highlights. The last one checks that keys stay inside an open purchase dialog.
 */
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game.Tests.Menus;

[Collection("Engine statics")]
public sealed class MenuUnlockTests : IDisposable
{
    private readonly MenuScene _m = new();

    public void Dispose() => _m.Dispose();

    private string Description(GameObject dialog) => dialog.GetComponent<PanelDecription>()!.DescritpionTxt!.Content;

    [Fact]
    public void Prices_take_a_few_levels_of_play_beyond_the_starting_grant()
    {
        _m.Open();
        ModeSelectionManager modes = _m.Menu.ModeSelectionPanel!.GetComponent<ModeSelectionManager>()!;
        Player_Selec tractors = _m.Menu.PlayerSelectionPanel!.GetComponent<Player_Selec>()!;
        int grant = _m.Menu.GameStartingCoins;
        // The first mode and the first tractor are left out, as they come unlocked. The bounds are
        // sums of level pay: levels 1 and 2 give 500 + 1000 = 1500, and levels 1 to 6 give 500 *
        // 21 = 10500.
        foreach (int price in new[] { modes.ModePrices[1], tractors.TractorPrices[1], tractors.TractorPrices[2] })
        {
            // Level n pays 500 n: two to six levels on top of the grant.
            Assert.InRange(price - grant, 500 + 1000, 500 * 21);
        }
        // Other tests write keys such as ModeUnlock1 and Tractor2 by hand, so these prefixes must
        // keep matching them.
        Assert.Equal("ModeUnlock", modes.ModePref);
        Assert.Equal("Tractor", tractors.TractorPref);
    }

    [Fact]
    public void A_player_who_buys_each_unlock_once_affordable_meets_them_a_few_levels_apart()
    {
        _m.Open();
        ModeSelectionManager modes = _m.Menu.ModeSelectionPanel!.GetComponent<ModeSelectionManager>()!;
        Player_Selec tractors = _m.Menu.PlayerSelectionPanel!.GetComponent<Player_Selec>()!;
        // Sorted so that left[0] is the cheapest unlock still to buy, which is the order this
        // imagined player follows.
        var left = new List<int> { modes.ModePrices[1], tractors.TractorPrices[1], tractors.TractorPrices[2] };
        left.Sort();
        // Each card shows what its unlock costs.
        Assert.Equal(modes.ModePrices[1].ToString(System.Globalization.CultureInfo.InvariantCulture), _m.Part("ModeSelectionPanel/Modes/Mode1/Card/Lock/Price/Amount").GetComponent<Text>()!.Content);
        for (int v = 1; v <= 2; v++)
            Assert.Equal(tractors.TractorPrices[v].ToString(System.Globalization.CultureInfo.InvariantCulture), _m.Part($"PlayerSelectionPanel/Tractors/Tractor{v}/Card/Lock/Price/Amount").GetComponent<Text>()!.Content);

        // Nothing is affordable from the grant alone; then level n pays 500 n (the last level pays nothing).
        int balance = _m.Menu.GameStartingCoins;
        Assert.True(balance < left[0], "an unlock is bought before any level is played");
        var boughtAfter = new List<int>();
        // Plays out the economy in numbers only, without running levels. It stops at 14 because
        // the fifteenth level pays nothing.
        for (int level = 1; level <= 14 && left.Count > 0; level++)
        {
            balance += 500 * level;
            // A loop and not a single check, since one payment could cover two unlocks. Both would
            // then be noted for the same level.
            while (left.Count > 0 && balance >= left[0])
            {
                balance -= left[0];
                left.RemoveAt(0);
                boughtAfter.Add(level);
            }
        }
        // An unlock still left here could not be afforded even after all the paying levels.
        Assert.Empty(left);
        int previous = 0;
        foreach (int level in boughtAfter)
        {
            // The gap counts levels since the last purchase, starting from 0. After a purchase at
            // level 3, the next must fall between levels 5 and 9, and two purchases at one level
            // give a gap of 0 and fail.
            Assert.InRange(level - previous, 2, 6);
            previous = level;
        }
    }

    [Theory]
    [InlineData(0, true)]    // exactly the price
    [InlineData(-1, false)]  // one coin short
    public void Unlocking_the_second_mode_with_exactly_enough_and_one_short(int offset, bool unlocks)
    {
        _m.Open();
        ModeSelectionManager modes = _m.Menu.ModeSelectionPanel!.GetComponent<ModeSelectionManager>()!;
        int price = modes.ModePrices[1];
        // Set after Open, so the starting grant has already been dealt with and cannot change the
        // amount under test. The offset puts the balance at the price or one coin below it.
        Prefs.SetInt(PrefKeys.Coins, price + offset);
        _m.Press("MainMenuPanel/Play");
        _m.Press("ModeSelectionPanel/Modes/Mode1/Card");
        Assert.True(modes.ModeUnlockPanel!.ActiveSelf);
        Assert.Equal($"Would you like to purchase this mode for {price} Coins", Description(modes.ModeUnlockPanel));
        // The offer alone must not change the selection: mode 0 stays chosen and highlighted until
        // the purchase goes through.
        Assert.Equal(0, MainMenu_Manager.ModeNum);
        Assert.True(_m.Part("ModeSelectionPanel/Modes/Mode0/Highlight").ActiveSelf);

        _m.Press("ModeUnlockPanel/Card/Yes");
        Assert.False(modes.ModeUnlockPanel.ActiveSelf);
        if (unlocks)
        {
            // The balance equalled the price, so paying leaves exactly zero. This would catch a
            // comparison that asked for more than the price.
            Assert.Equal(0, PrefKeys.GetCoins());
            Assert.Equal("0", _m.Coins);
            Assert.Equal(1, Prefs.GetInt("ModeUnlock1"));
            // A purchase also selects the mode, so the player does not have to press the card a
            // second time.
            Assert.Equal((1, ModeType.CareerMode), (MainMenu_Manager.ModeNum, MainMenu_Manager.CurrentMode));
            Assert.False(_m.Part("ModeSelectionPanel/Modes/Mode1/Card/Lock").ActiveSelf);
            Assert.True(_m.Part("ModeSelectionPanel/Modes/Mode1/Highlight").ActiveSelf);
            Assert.False(modes.InsufficientPanel!.ActiveSelf);

            // Stays open on every later showing, and in a later run.
            _m.Reopen();
            _m.Menu.PanelOn(PanelState.ModeSelection);
            Assert.False(_m.Part("ModeSelectionPanel/Modes/Mode1/Card/Lock").ActiveSelf);
        }
        else
        {
            Assert.True(modes.InsufficientPanel!.ActiveSelf);
            Assert.Equal("you dont have sufficient amount to buy this mode.", Description(modes.InsufficientPanel));
            // This branch runs only for the offset of -1, so the untouched balance is one below
            // the price. HasKey is stricter than reading a zero, as it shows that nothing was
            // written.
            Assert.Equal(price - 1, PrefKeys.GetCoins());
            Assert.False(Prefs.HasKey("ModeUnlock1"));
            Assert.Equal(0, MainMenu_Manager.ModeNum);
            _m.Press("ModeInsufficientPanel/Card/No");
            Assert.False(modes.InsufficientPanel.ActiveSelf);
        }
    }

    [Fact]
    public void Cancelling_the_mode_offer_keeps_mode_zero_chosen()
    {
        _m.Open();
        _m.Press("MainMenuPanel/Play");
        _m.Press("ModeSelectionPanel/Modes/Mode1/Card");
        _m.Press("ModeUnlockPanel/Card/No");
        // The number and the enum are separate static fields, so both are checked to have stayed
        // with the first mode.
        Assert.Equal((0, ModeType.TunnelConstruction), (MainMenu_Manager.ModeNum, MainMenu_Manager.CurrentMode));
        Assert.True(_m.Part("ModeSelectionPanel/Modes/Mode0/Highlight").ActiveSelf);
        Assert.False(_m.Part("ModeSelectionPanel/Modes/Mode1/Highlight").ActiveSelf);
        // The starting grant is still whole, so answering No has cost nothing.
        Assert.Equal(500, PrefKeys.GetCoins());
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, -1, false)]
    [InlineData(2, 0, true)]
    [InlineData(2, -1, false)]
    public void Unlocking_a_tractor_colour_with_exactly_enough_and_one_short(int variant, int offset, bool unlocks)
    {
        _m.Open();
        Player_Selec tractors = _m.Menu.PlayerSelectionPanel!.GetComponent<Player_Selec>()!;
        // The price is read from the component and not written as a number, so the test keeps
        // working when prices change.
        int price = tractors.TractorPrices[variant];
        Prefs.SetInt(PrefKeys.Coins, price + offset);
        _m.Menu.PanelOn(PanelState.PlyerSelection);
        Assert.True(_m.Part("PlayerSelectionPanel/Tractors/Tractor0/Highlight").ActiveSelf);
        Assert.True(_m.Part("PlayerSelectionPanel/Tractors/Tractor1/Card/Lock").ActiveSelf);
        Assert.True(_m.Part("PlayerSelectionPanel/Tractors/Tractor2/Card/Lock").ActiveSelf);

        _m.Press($"PlayerSelectionPanel/Tractors/Tractor{variant}/Card");
        Assert.Equal($"Would you like to purchase this Tractor for {price} Coins", Description(tractors.TractorUnlockPanel!));
        _m.Press("TractorUnlockPanel/Card/Yes");
        if (unlocks)
        {
            Assert.Equal(0, PrefKeys.GetCoins());
            // The balance appears in more than one label, and all of them have to follow the
            // purchase.
            Assert.All(_m.Menu.CoinText, t => Assert.Equal("0", t!.Content));
            Assert.Equal(1, Prefs.GetInt("Tractor" + variant));
            // The variant number doubles as the enum value, so the order of tractor_Type has to
            // match the order of the cards.
            Assert.Equal((variant, (tractor_Type)variant), (MainMenu_Manager.player_No, MainMenu_Manager.current_Tracktor));
            Assert.True(_m.Part($"PlayerSelectionPanel/Tractors/Tractor{variant}/Highlight").ActiveSelf);
            Assert.False(_m.Part($"PlayerSelectionPanel/Tractors/Tractor{variant}/Card/Lock").ActiveSelf);
        }
        else
        {
            Assert.True(tractors.InsufficientPanel!.ActiveSelf);
            Assert.Contains("coins", Description(tractors.InsufficientPanel), StringComparison.Ordinal);
            Assert.Equal(price - 1, PrefKeys.GetCoins());
            Assert.False(Prefs.HasKey("Tractor" + variant));
            // After a failed purchase the selection and its highlight must both remain on the
            // first tractor.
            Assert.Equal(0, MainMenu_Manager.player_No);
            Assert.True(_m.Part("PlayerSelectionPanel/Tractors/Tractor0/Highlight").ActiveSelf);
        }
    }

    [Fact]
    public void The_chosen_colour_is_selected_again_when_the_menu_comes_back()
    {
        // Marks the blue tractor as owned before the menu opens, so its card selects at once and
        // no coins are involved.
        Prefs.SetInt("Tractor1", 1);
        _m.Open();
        _m.Menu.PanelOn(PanelState.PlyerSelection);
        _m.Press("PlayerSelectionPanel/Tractors/Tractor1/Card");
        Assert.Equal(1, MainMenu_Manager.player_No);
        // The choice is held in static fields that outlive the scene, and the new menu has to
        // highlight it in place of the first tractor.
        _m.Reopen();
        _m.Menu.PanelOn(PanelState.PlyerSelection);
        Assert.True(_m.Part("PlayerSelectionPanel/Tractors/Tractor1/Highlight").ActiveSelf);
        Assert.False(_m.Part("PlayerSelectionPanel/Tractors/Tractor0/Highlight").ActiveSelf);
        Assert.Equal(tractor_Type.Blue, MainMenu_Manager.current_Tracktor);
    }

    [Fact]
    public void Keyboard_and_gamepad_stay_inside_an_open_dialog()
    {
        _m.Open();
        _m.Press("MainMenuPanel/Play");
        _m.Press("ModeSelectionPanel/Modes/Mode1/Card");
        // These two buttons are the only places the focus may be while the offer is open.
        Selectable[] dialog = [_m.Part("ModeUnlockPanel/Card/Yes").GetComponent<Button>()!, _m.Part("ModeUnlockPanel/Card/No").GetComponent<Button>()!];
        foreach (KeyCode k in new[] { KeyCode.Return, KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.GamepadDpadDown, KeyCode.RightArrow, KeyCode.DownArrow })
        {
            _m.Key(k);
            // Checked after each key and not only at the end, because a later key could bring a
            // stray focus back into the dialog.
            Assert.Contains(UiSystem.Focused, dialog);
        }
        // B (or Escape) answers No, not Back under the dialog.
        _m.Key(KeyCode.GamepadB);
        // The mode panel must still be showing. Had the key also reached the Back button beneath,
        // the menu would have left it.
        Assert.False(_m.Part("ModeUnlockPanel").ActiveSelf);
        Assert.True(_m.Menu.ModeSelectionPanel!.ActiveSelf);
    }
}
