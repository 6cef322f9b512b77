/*
 * Drives the menu scene through a MenuScene fixture and checks what a player would see: panel
 * changes, the level list, page links, quit and save messages, bad preference files and layout at
 * several screen sizes. Tests put preferences and static selections in place, open the scene,
 * press parts by path, then read back widgets, preferences, analytics events and notices.
 * Preferences, input, the screen and the current menu are reached through static members, so the
 * three classes join one collection and do not run side by side. State that the menu reads while
 * opening has to be stored before Open is called.
 */
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game.Tests.Menus;

[Collection("Engine statics")]
public sealed class MenuFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row gets its own
    /// scene and data folder, and Dispose ends it even when an assertion fails.
    /// </summary>
    private readonly MenuScene _m = new();

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// The order matters: a panel's index here has to equal its PanelState value, because the
    /// PanelOn test compares the two. The panels are read from the current menu on each call.
    /// </summary>
    private GameObject[] Panels() =>
        [_m.Menu.MainMenuPanel!, _m.Menu.ModeSelectionPanel!, _m.Menu.LevelSelectionPanel!, _m.Menu.PlayerSelectionPanel!];

    [Fact]
    public void The_starting_grant_comes_once_per_device_and_a_balance_spent_to_zero_stays_zero()
    {
        // The data folder is new, so this first opening must pay the grant. The label on screen is
        // checked beside the stored value, since the two could drift apart.
        _m.Open();
        Assert.Equal((500, 100), (PrefKeys.GetCoins(), PrefKeys.GetDiamonds()));
        Assert.Equal("500", _m.Coins);
        Assert.Equal("100", _m.Part("TopBar/DiamondPill/Diamonds").GetComponent<Text>()!.Content);

        // Written straight to the preferences to stand for a player who has spent everything. If
        // the menu took a balance of zero for a new device, reopening would pay 500 again.
        Prefs.SetInt(PrefKeys.Coins, 0);
        _m.Reopen();
        Assert.Equal((0, 100), (PrefKeys.GetCoins(), PrefKeys.GetDiamonds()));
        Assert.Equal("0", _m.Coins);
        Assert.Contains(Analytics.Events, e => e is { Status: ProgressionStatus.Start, Event: "MainMenu_Started" });
        Assert.Equal(Application.SleepTimeoutNeverSleep, Application.SleepTimeout);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]   // no such panel: all four stay hidden
    [InlineData(-1)]
    public void PanelOn_shows_only_the_panel_named(int panel)
    {
        // The cast accepts numbers outside the enum, so the rows 7 and -1 reach PanelOn unchanged.
        // No index in the loop equals them, so all four panels are expected hidden. With panel 2,
        // only all[2], the level panel, may be active.
        _m.Open();
        _m.Menu.PanelOn((PanelState)panel);
        GameObject[] all = Panels();
        for (int i = 0; i < all.Length; i++)
            Assert.Equal(i == panel, all[i].ActiveSelf);
    }

    [Fact]
    public void Play_mode_level_and_back_walk_the_panels_and_back_re_selects_the_mode()
    {
        _m.Open();
        Assert.True(_m.Menu.MainMenuPanel!.ActiveSelf);
        // Mode 0 is highlighted without any card being pressed, and Next is already showing, so a
        // player can go on with the default mode at once. Mode 1 shows its lock because no unlock
        // is stored.
        _m.Press("MainMenuPanel/Play");
        Assert.Equal(PanelState.ModeSelection, _m.Menu.CurrentPanel);
        Assert.True(_m.Part("ModeSelectionPanel/Modes/Mode0/Highlight").ActiveSelf);
        Assert.False(_m.Part("ModeSelectionPanel/Modes/Mode1/Highlight").ActiveSelf);
        Assert.True(_m.Part("ModeSelectionPanel/Modes/Mode1/Card/Lock").ActiveSelf);
        Assert.True(_m.Part("ModeSelectionPanel/NextBtn").ActiveSelf);

        _m.Press("ModeSelectionPanel/NextBtn");
        Assert.Equal(PanelState.LevelSelection, _m.Menu.CurrentPanel);
        Assert.Contains(Analytics.Events, e => e.Event == "Traditional_Farming_Selected");
        // Back leads one panel up at a time, from levels to modes to the main panel. The highlight
        // is checked again because showing the mode panel a second time has to restore the
        // selection.
        _m.Press("LevelSelectionPanel/Back");
        Assert.True(_m.Menu.ModeSelectionPanel!.ActiveSelf);
        Assert.True(_m.Part("ModeSelectionPanel/Modes/Mode0/Highlight").ActiveSelf);
        _m.Press("ModeSelectionPanel/Back");
        Assert.True(_m.Menu.MainMenuPanel.ActiveSelf);
    }

    /// <summary>
    /// Each row gives the mode, the stored progress, the highest open index and the number of
    /// levels shown. Progress is a zero-based index: 4 opens indices 0 to 4, which are levels 1 to
    /// 5. Career mode shows 14 levels and tunnel construction 15, so the rows with 13 and 14 test
    /// the end of each list.
    /// </summary>
    [Theory]
    [InlineData(ModeType.TunnelConstruction, 0, 0, 15)]
    [InlineData(ModeType.TunnelConstruction, 4, 4, 15)]
    [InlineData(ModeType.TunnelConstruction, 14, 14, 15)]
    [InlineData(ModeType.CareerMode, 4, 4, 14)]
    [InlineData(ModeType.CareerMode, 13, 13, 14)]
    public void Level_list_opens_up_to_the_stored_progress_and_scrolls_towards_it(ModeType mode, int progress, int open, int shown)
    {
        // The selection is set by hand because the test goes straight to the level panel without
        // passing the mode panel. Both static fields must name the same mode, and the progress key
        // is formed from that mode's number.
        Prefs.SetInt(PrefKeys.FormKey(LevelSelectionManager.LevelUnlockPref, (int)mode), progress);
        MainMenu_Manager.CurrentMode = mode;
        MainMenu_Manager.ModeNum = (int)mode;
        _m.Open();
        _m.Menu.PanelOn(PanelState.LevelSelection);
        LevelSelectionManager list = _m.Menu.LevelSelectionPanel!.GetComponent<LevelSelectionManager>()!;
        // The loop runs over all 15 buttons even when the mode shows 14. In career mode with
        // progress 13, index 14 is hidden and still counts as locked, since 14 > 13 and ActiveSelf
        // reports the lock's own flag whatever its parent does.
        for (int i = 0; i < 15; i++)
        {
            Assert.Equal(i > open, list.LockImages[i]!.ActiveSelf);
            Assert.Equal(i < shown, list.LevelBtns[i]!.GameObject.ActiveSelf);
            // Labels count from one while indices count from zero. The label is found as the
            // button's first child, so reordering the children in the scene would break this line.
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), list.LevelBtns[i]!.Transform.Children[0].GameObject.GetComponent<Text>()!.Content);
        }
        Assert.True(list.Highlighters[0]!.ActiveSelf);  // the level chosen last (the first)
        // The list ends at the last shown level, with the same margin as before the first.
        RectTransform firstRect = list.LevelBtns[0]!.GetComponent<RectTransform>()!, lastRect = list.LevelBtns[shown - 1]!.GetComponent<RectTransform>()!;
        RectTransform content = lastRect.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        // The first button's left offset serves as the margin. The content must therefore be as
        // wide as the last button's right edge plus that margin, or hidden career levels would
        // leave empty space to scroll into.
        Assert.Equal(lastRect.AnchoredPosition.X + lastRect.SizeDelta.X + firstRect.AnchoredPosition.X, content.SizeDelta.X, 3);
        // The scroller starts at zero and moves only while frames run. This has to be read before
        // RunSeconds, which gives the scrolling time to finish.
        Assert.Equal(0f, list.LevelsScroller!.Value);
        _m.Host.RunSeconds(0.6);
        // Scrolled just far enough to show the furthest open level; level 1 stays while both fit.
        UiRect view = _m.Part("LevelSelectionPanel/List").GetComponent<RectTransform>()!.ScreenRect;
        UiRect furthest = list.LevelBtns[progress]!.GetComponent<RectTransform>()!.ScreenRect;
        UiRect one = firstRect.ScreenRect;
        Assert.True(furthest.X >= view.X && furthest.Right <= view.Right, $"level {progress + 1} out of view");
        // Measures from the left edge of level 1 to the right edge of the furthest open level. If
        // that span fits the view, nothing needs to scroll and level 1 stays visible. Otherwise
        // its left edge must have moved out of view.
        bool bothFit = furthest.Right - one.X <= view.Width;
        Assert.Equal(bothFit, one.X >= view.X);
        // The value 1 suits rows whose furthest level is the last one shown, as scrolling to it
        // reaches the end of the range. A new row with a level in the middle that does not fit
        // could need a value in between.
        Assert.Equal(bothFit ? 0f : 1f, list.LevelsScroller.Value, 3);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_level_list_along()
    {
        // Progress 14 opens the whole list of mode 0, so opening the panel scrolls to the far end
        // and leaves the wheel room to move back.
        Prefs.SetInt("UnlockLevel0", 14);
        _m.Open();
        _m.Menu.PanelOn(PanelState.LevelSelection);
        _m.Host.RunSeconds(0.6);
        LevelSelectionManager list = _m.Menu.LevelSelectionPanel!.GetComponent<LevelSelectionManager>()!;
        float end = list.LevelsScroller!.Value;
        // The pointer is placed over the middle of the list before the wheel turns, so that the
        // list is what lies under it.
        Input.MousePosition = _m.Part("LevelSelectionPanel/List").GetComponent<RectTransform>()!.ScreenRect.Center;
        Input.MouseScroll = 3f; // wheel up: back towards level 1
        _m.Host.Step();
        // The scroll amount is set by hand and has to be cleared by hand, or the next frame would
        // count the same turn again.
        Input.MouseScroll = 0f;
        _m.Host.Step();
        Assert.True(list.LevelsScroller.Value < end - 0.01f, $"the wheel left the list at {list.LevelsScroller.Value}");
        // The same amount the other way must bring the list back to where it started, to three
        // decimals, so both directions have to move by equal steps.
        Input.MouseScroll = -3f;
        _m.Host.Step();
        Input.MouseScroll = 0f;
        _m.Host.Step();
        Assert.Equal(end, list.LevelsScroller.Value, 3);
    }

    [Fact]
    public void Progress_of_one_mode_opens_nothing_in_the_other_and_the_fifteenth_level_comes_back()
    {
        // Progress is stored for mode 0 only, and mode 1 is marked as bought so that pressing its
        // card selects it instead of offering a purchase.
        Prefs.SetInt("UnlockLevel0", 6);
        Prefs.SetInt(PrefKeys.FormKey("ModeUnlock", 1), 1);
        _m.Open();
        _m.Press("MainMenuPanel/Play");
        _m.Press("ModeSelectionPanel/Modes/Mode1/Card");
        Assert.Equal(1, MainMenu_Manager.ModeNum);
        _m.Press("ModeSelectionPanel/NextBtn");
        LevelSelectionManager list = _m.Menu.LevelSelectionPanel!.GetComponent<LevelSelectionManager>()!;
        // Mode 1 has no stored progress, so only its first level is open. If the two modes shared
        // a key, index 1 would be open here as well.
        Assert.False(list.LockImages[0]!.ActiveSelf);
        Assert.True(list.LockImages[1]!.ActiveSelf);
        Assert.False(list.LevelBtns[14]!.GameObject.ActiveSelf);

        _m.Press("LevelSelectionPanel/Back");
        // The same list object now serves mode 0 again. Index 14, hidden for career mode, has to
        // be switched back on, and progress 6 must again open indices 0 to 6 and lock index 7.
        _m.Press("ModeSelectionPanel/Modes/Mode0/Card");
        _m.Press("ModeSelectionPanel/NextBtn");
        Assert.True(list.LevelBtns[14]!.GameObject.ActiveSelf);
        Assert.False(list.LockImages[6]!.ActiveSelf);
        Assert.True(list.LockImages[7]!.ActiveSelf);
    }

    [Fact]
    public void A_lock_keeps_its_level_from_the_pointer_and_the_keyboard_alike()
    {
        _m.Open();
        _m.Menu.PanelOn(PanelState.LevelSelection);
        _m.Host.Step();
        LevelSelectionManager list = _m.Menu.LevelSelectionPanel!.GetComponent<LevelSelectionManager>()!;
        // A click on a locked level lands on its lock.
        UiRect r = list.LevelBtns[2]!.GetComponent<RectTransform>()!.ScreenRect;
        // With no stored progress only level 1 is open, so index 2 is locked. The click is a real
        // press and release at the button's centre over two frames, because calling the button
        // directly would skip the hit test that the lock takes part in.
        Input.MousePosition = r.Center;
        Input.SetKey(KeyCode.Mouse0, true);
        _m.Host.Step();
        Input.SetKey(KeyCode.Mouse0, false);
        _m.Host.Step();
        Assert.Equal(0, MainMenu_Manager.LevelNum);

        // Arrows from level 1 skip the locked ones and Enter keeps level 1.
        UiSystem.Focused = list.LevelBtns[0];
        // Focus was put on level 1, so the arrow has to move past its locked neighbour or stay.
        // Enter afterwards must not choose a locked level, which would show as a LevelNum other
        // than 0.
        _m.Key(KeyCode.RightArrow);
        Assert.NotSame(list.LevelBtns[1], UiSystem.Focused);
        _m.Key(KeyCode.Return);
        Assert.Equal(0, MainMenu_Manager.LevelNum);
    }

    [Fact]
    public void Pressing_level_seven_chooses_index_six_and_returning_pre_selects_it()
    {
        // Progress 8 opens indices 0 to 8, so level 7 can be pressed and is not the furthest open
        // one. That tells a remembered choice apart from a default to the latest level.
        Prefs.SetInt("UnlockLevel0", 8);
        _m.Open();
        _m.Menu.PanelOn(PanelState.LevelSelection);
        _m.Press("LevelSelectionPanel/List/Content/Level7");
        Assert.Equal(6, MainMenu_Manager.LevelNum);
        // LevelNum is static and outlives the scene, so the newly loaded list can highlight the
        // earlier choice. Level 1 is checked too, because it is the default that must give way.
        _m.Reopen();
        _m.Menu.PanelOn(PanelState.LevelSelection);
        Assert.True(_m.Part("LevelSelectionPanel/List/Content/Level7/Highlight").ActiveSelf);
        Assert.False(_m.Part("LevelSelectionPanel/List/Content/Level1/Highlight").ActiveSelf);
    }

    [Fact]
    public void Start_records_the_level_index_and_loads_the_gameplay_scene_with_the_selection()
    {
        // Progress 2 is the least that opens the button named Level3, whose index is 2.
        Prefs.SetInt("UnlockLevel0", 2);
        _m.Open();
        _m.Press("MainMenuPanel/Play");
        _m.Press("ModeSelectionPanel/NextBtn");
        _m.Press("LevelSelectionPanel/List/Content/Level3");
        _m.Press("LevelSelectionPanel/NextBtn");
        Assert.True(_m.Menu.PlayerSelectionPanel!.ActiveSelf);
        _m.Press("PlayerSelectionPanel/NextBtn");
        // The event text carries the zero-based index, so choosing level 3 records "No: 2". A
        // change to one-based numbers would alter the recorded event names.
        Assert.Contains(Analytics.Events, e => e is { Status: ProgressionStatus.Start, Event: "Traditional_FarmingLevel No: 2" });
        Assert.True(LoadingScript.instance!.loading!.ActiveSelf);
        // The press only brings up the loading screen, and the scene changes some frames later.
        // The test therefore runs until the active scene's name changes, then one frame more
        // before reading the gameplay manager.
        Assert.True(_m.Host.RunUntil(() => SceneManager.ActiveScene.Name == "GamePlay", 8));
        _m.Host.Step();
        Assert.Equal(2, GamePlayManager.instance!.currentLevel);
        Assert.Equal((0, ModeType.TunnelConstruction, 0), (MainMenu_Manager.ModeNum, MainMenu_Manager.CurrentMode, MainMenu_Manager.player_No));
    }

    [Fact]
    public void The_farmer_dresses_for_the_chosen_mode_and_the_stand_wears_the_chosen_colour()
    {
        // Both unlocks are stored before the menu opens, so pressing the cards below selects them
        // at once and no purchase dialog gets in the way.
        Prefs.SetInt("ModeUnlock1", 1);
        Prefs.SetInt("Tractor2", 1);
        _m.Open();
        GameObject farmer = GameObject.Find("Farmer")!;
        Assert.True(farmer.Transform.Find("Traditional")!.GameObject.ActiveSelf);
        Assert.False(farmer.Transform.Find("Modern")!.GameObject.ActiveSelf);

        _m.Press("MainMenuPanel/Play");
        _m.Press("ModeSelectionPanel/Modes/Mode1/Card");
        // The outfit changes as soon as the card is pressed, before Next. Exactly one of the two
        // outfits may be active, and the animator's avatar has to change with it.
        Assert.False(farmer.Transform.Find("Traditional")!.GameObject.ActiveSelf);
        Assert.True(farmer.Transform.Find("Modern")!.GameObject.ActiveSelf);
        Assert.Equal("Rancher", farmer.GetComponent<Animator>()!.avatar);

        MeshRenderer body = GameObject.Find("Stand/Tractor")!.GetComponent<MeshRenderer>()!;
        // The first mesh is kept so that the test can show the stand really changed. Comparing
        // with Models[2] alone would also pass if all the models were one and the same mesh.
        Mesh yellow = body.CustomMesh!;
        _m.Menu.PanelOn(PanelState.PlyerSelection);
        _m.Press("PlayerSelectionPanel/Tractors/Tractor2/Card");
        Assert.Equal(2, MainMenu_Manager.player_No);
        _m.Host.Step();
        Assert.NotSame(yellow, body.CustomMesh);
        Assert.Same(GameObject.Find("Stand")!.GetComponent<TractorShowcase>()!.Models[2], body.CustomMesh);
    }

    [Fact]
    public void Pages_open_through_the_checked_opener_and_leave_their_dialogs_as_they_were()
    {
        _m.Open();
        // The expected addresses are built from the full path of the content folder, in the same
        // absolute form that the opener receives.
        string root = Path.GetFullPath(Application.ContentRoot!);
        _m.Press("MainMenuPanel/RateUs");
        Assert.True(_m.Menu.RateUsPanel!.ActiveSelf);
        // Yes opens the page and leaves the dialog up, so each dialog has to be answered with No
        // before the next button on the main panel is pressed.
        _m.Press("RateUsPanel/Card/Yes");
        Assert.True(_m.Menu.RateUsPanel.ActiveSelf);
        _m.Press("RateUsPanel/Card/No");
        _m.Press("MainMenuPanel/MoreGames");
        _m.Press("MoreGamesPanel/Card/Yes");
        _m.Press("MoreGamesPanel/Card/No");
        _m.Press("MainMenuPanel/Privacy");
        _m.Press("PrivacyPolicyPanel/Card/Yes");
        _m.Press("PrivacyPolicyPanel/Card/No");
        _m.Press("MainMenuPanel/OtherGames/Game1");
        _m.Press("MainMenuPanel/OtherGames/Game2");
        string[] pages = ["store/furrow.html", "more-games.html", "privacy.html", "store/timber-haul.html", "store/harbour-crane.html"];
        // Compares order and count as well as content: five presses must give exactly these five
        // addresses. The files are then looked up on disk, as a well-formed address could still
        // lead to a missing page.
        Assert.Equal(pages.Select(p => new Uri(Path.Combine(root, "pages", p)).AbsoluteUri), _m.Opened);
        Assert.All(pages, p => Assert.True(File.Exists(Path.Combine(root, "pages", p)), p));

        // A link from data that leaves the content folder is refused.
        _m.Menu.MoreGameLink = "../../etc/passwd";
        _m.Menu.MoreYes();
        // Still five, so the refused link never reached the opener.
        Assert.Equal(5, _m.Opened.Count);

        // Exit only asks. Quitting is requested by the Yes in the dialog, which is why the flag is
        // read both before and after it.
        _m.Press("MainMenuPanel/Exit");
        Assert.True(_m.Menu.ExitPanel!.ActiveSelf);
        Assert.False(Application.QuitRequested);
        _m.Press("ExitPanel/Card/Yes");
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Menu_links_that_cannot_open_say_where_and_why_on_screen()
    {
        _m.Open();
        // Replaces the fixture's recording opener with one that reports failure, so the menu has
        // to tell the player itself.
        Application.UrlOpener = _ => false; // no desktop program to open pages
        _m.Menu.PrivacyYes();
        Assert.Contains(Notices.All, n => n.Text.Contains("privacy.html", StringComparison.Ordinal) && n.Text.Contains("no program", StringComparison.Ordinal));
        // This link fails for another reason, since it points outside the content folder. The
        // notice must still name the page that was asked for.
        _m.Menu.MoreGameLink = "../../etc/passwd";
        _m.Menu.MoreYes();
        Assert.Contains(Notices.All, n => n.Text.Contains("passwd", StringComparison.Ordinal));
        // With no content folder there is nothing to resolve a page against, so the notice has to
        // give that as its reason instead of the missing program.
        Application.ContentRoot = null;
        _m.Menu.openOtherGame1();
        Assert.Contains(Notices.All, n => n.Text.Contains("timber-haul.html", StringComparison.Ordinal) && n.Text.Contains("content folder", StringComparison.Ordinal));
    }

    [Fact]
    public void The_quit_dialog_says_progress_is_saved_only_while_it_can_be_and_a_failed_save_is_said_on_screen()
    {
        _m.Open();
        _m.Press("MainMenuPanel/Exit");
        // The text component is kept and read again after the dialog is reopened, so the later
        // checks show that opening the dialog refreshes its wording.
        Text say = _m.Part("ExitPanel/Card/Description").GetComponent<Text>()!;
        Assert.Equal("Your progress is saved.", say.Content);
        _m.Press("ExitPanel/Card/No");

        // An earlier save may still be writing into the folder on the worker: let it end first.
        Prefs.Store.Flush();
        // Removing the data folder makes the following saves fail.
        Directory.Delete(_m.DataDirectory, recursive: true);
        PrefKeys.SetCoins(500);
        Prefs.Store.Flush(); // saves run on a worker: wait for its outcome, as real time would
        _m.Host.RunSeconds(0.5);
        // A second failing save, made the same way, shows that the message is not repeated:
        // exactly one notice may exist after both rounds.
        PrefKeys.SetCoins(500);
        Prefs.Store.Flush();
        _m.Host.RunSeconds(0.5);
        Notice said = Assert.Single(Notices.All);
        Assert.Contains(_m.DataDirectory, said.Text);

        _m.Press("MainMenuPanel/Exit");
        Assert.NotEqual("Your progress is saved.", say.Content);
        Assert.Contains("could not be saved", say.Content);
        Assert.Contains(_m.DataDirectory, say.Content);
    }
}

/// <summary>
/// These tests need a preferences file in place before the host starts, so the scene is built
/// inside the test and not held in a field.
/// </summary>
[Collection("Engine statics")]
public sealed class BadPreferencesTests
{
    [Fact]
    public void A_negative_balance_is_reset_alone_the_old_file_kept_aside_and_said_once_on_screen_and_in_the_log()
    {
        // Only the coin balance is invalid here. The diamonds and the level progress are good
        // values that must survive the repair.
        using var m = new MenuScene("{\"CashEarned\": -300, \"DiamondsEarned\": 5, \"UnlockLevel0\": 2}");
        m.Open();
        m.Host.RunSeconds(1);
        Assert.Equal(5, PrefKeys.GetDiamonds());
        Assert.Equal(2, Prefs.GetInt("UnlockLevel0", 0));
        // The test asks only that the balance is no longer negative and leaves the exact new
        // amount open.
        Assert.True(PrefKeys.GetCoins() >= 0);
        // Exactly one copy of the old file may be set aside. The notice names that copy, while the
        // log names the key that was wrong.
        Assert.Single(Directory.GetFiles(m.DataDirectory, "prefs.json.corrupt-*"));
        Notice said = Assert.Single(Notices.All);
        Assert.Contains(".corrupt-", said.Text);
        Assert.True(Log.Contains(LogLevel.Warning, "CashEarned"));
    }
}

[Collection("Engine statics")]
public sealed class MenuLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_tractor_panel_keeps_its_title_clear_of_the_counters_and_names_clear_of_prices(int w, int h)
    {
        using var m = new MenuScene();
        Prefs.SetInt(PrefKeys.Coins, 0); // too poor for any: every lock with its price shows
        m.Open();
        // The size changes after the scene is open, so the layout has to follow a resize. The half
        // second of frames lets it settle before any rectangle is read.
        Screen.SetSize(w, h);
        m.Menu.PanelOn(PanelState.PlyerSelection);
        m.Host.RunSeconds(0.5);
        UiRect title = m.Part("PlayerSelectionPanel/Header").GetComponent<RectTransform>()!.ScreenRect;
        foreach (string pill in new[] { "TopBar/CoinPill", "TopBar/DiamondPill" })
            Assert.False(Overlap(title, m.Part(pill).GetComponent<RectTransform>()!.ScreenRect), $"the title runs under {pill}");
        // Counts the prices actually compared. Without the final check, a scene that showed no
        // prices would pass with nothing tested.
        int prices = 0;
        for (int i = 0; i < 3; i++)
        {
            Transform card = m.Part($"PlayerSelectionPanel/Tractors/Tractor{i}/Card").Transform;
            UiRect name = card.Find("Name")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            // ActiveInHierarchy is needed because the price keeps its own active flag when the
            // lock above it is hidden. Cards without a visible price are skipped.
            if (card.Find("Lock/Price") is { } price && price.GameObject.ActiveInHierarchy)
            {
                prices++;
                Assert.False(Overlap(name, price.GameObject.GetComponent<RectTransform>()!.ScreenRect), $"tractor {i}: its name runs under its price");
            }
        }
        Assert.True(prices >= 2);
    }

    public static TheoryData<int, int, int> Scales() => new()
    {
        { 1280, 720, 80 }, { 1280, 720, 100 }, { 1280, 720, 150 },
        { 1920, 1080, 80 }, { 1920, 1080, 100 }, { 1920, 1080, 150 },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_mode_panel_keeps_its_title_cards_counters_and_buttons_apart_at_every_ui_scale(int w, int h, int uiScale)
    {
        using var m = new MenuScene();
        m.Open();
        Screen.SetSize(w, h);
        GameSettings.UiScale = uiScale;
        m.Menu.PanelOn(PanelState.ModeSelection);
        m.Host.RunSeconds(0.5);
        // Looks the rectangle up anew on each call, so the same helper gives current positions
        // after the panel changes below.
        UiRect Rect(string part) => m.Part(part).GetComponent<RectTransform>()!.ScreenRect;
        // The highlight is the card's largest extent: it shows round the card in focus.
        string[] parts =
        [
            "ModeSelectionPanel/Header", "TopBar/CoinPill", "TopBar/DiamondPill",
            "ModeSelectionPanel/Modes/Mode0/Highlight", "ModeSelectionPanel/Modes/Mode1/Highlight",
            "ModeSelectionPanel/Back", "ModeSelectionPanel/NextBtn",
        ];
        // Faults are gathered and reported together, so one failing run lists all the collisions
        // at that size and scale.
        List<string> faults = [];
        for (int i = 0; i < parts.Length; i++)
        {
            UiRect a = Rect(parts[i]);
            // Touching the screen edge is allowed: at width 1280, a right edge of 1280 passes and
            // 1281 is a fault.
            if (a.X < 0 || a.Y < 0 || a.Right > w || a.Bottom > h)
                faults.Add($"{parts[i]} off screen: {a}");
            // Starting at i + 1 compares each pair once and no part with itself, which makes 21
            // pairs for the seven parts.
            for (int j = i + 1; j < parts.Length; j++)
            {
                if (Overlap(a, Rect(parts[j])))
                    faults.Add($"{parts[i]} {a} overlaps {parts[j]} {Rect(parts[j])}");
            }
        }
        // The tractor panel shares the counters.
        m.Menu.PanelOn(PanelState.PlyerSelection);
        m.Host.RunSeconds(0.5);
        foreach (string pill in new[] { "TopBar/CoinPill", "TopBar/DiamondPill" })
        {
            if (Overlap(Rect("PlayerSelectionPanel/Header"), Rect(pill)))
                faults.Add($"the tractor title runs under {pill}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The comparisons are strict, so parts that only touch do not overlap. If one ends at X 100
    /// and the next starts at 100, then 100 &lt; 100 is false and the pair passes.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}

