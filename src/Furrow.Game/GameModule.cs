using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The game as an engine module: its component types, its assets, and a fresh start for its own
/// statics (the menu selection, the singletons, the ad counter) every time an engine starts with it.
/// </summary>
public sealed class GameModule : EngineModule
{
    public override string Name => "game";

    protected override void Install(GameEngine engine)
    {
        ComponentTypes.Register(GameAssembly.Assembly);
        TractorPaint.Register();
        GameContent.Register();
        ResetStatics();
        Furrow.Engine.Services.Prefs.Store.Reject(PrefKeys.IsBadValue);
    }

    /// <summary>Back to a fresh start: what a new run of the game sees.</summary>
    public static void ResetStatics()
    {
        MainMenu_Manager.ResetSelection();
        MainMenu_Manager.instance = null;
        LoadingScript.instance = null;
        Player_Selec.Instance = null;
        ModeSelectionManager.instance = null;
        SoundManager.instance = null;
        GamePlay_UiManager.instance = null;
        GamePlayManager.instance = null;
        LevelCutscenes.instance = null;
        UIGameController.runtime = null;
        AdsManagerCustom.instance = null;
        AdsManagerCustom.appOpenAdCounter = 0;
        Information_Pannel_Sc.pannel_On = false;
        MiniMap.Inst = null;
        MiniMap.currentItem = null;
        TrafficDriver.Active.Clear();
        TrafficSlowZone.Active.Clear();
        GameSettings.ResetFocus();
        KeyPrompt.Reset();
        KeyShortcut.Reset();
        ControlsPage.ResetListening();
        ControlBindings.Forget();
    }
}
