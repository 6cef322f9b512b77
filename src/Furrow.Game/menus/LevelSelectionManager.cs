using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game;

/// <summary>
/// The menu's level list: levels unlock in order up to the stored progress of the chosen mode.
/// Its key prefix names that progress. Every showing re-reads it and selects the level chosen last.
/// </summary>
public partial class LevelSelectionManager : Behaviour
{
    public static string LevelUnlockPref = "UnlockLevel";

    public const int TraditionalLevels = 15;
    public const int ModernLevels = 14;

    public Button?[] LevelBtns = [];
    public GameObject?[] LockImages = [];
    public GameObject?[] Highlighters = [];
    public Scrollbar? LevelsScroller;
    public GameObject? NextBtn;

    [NotSceneData]
    public int unlockLevels;

    protected override void OnEnable()
    {
        CheckLevelUnlock();
        SelectLevel(MainMenu_Manager.LevelNum + 1);
        int count = MainMenu_Manager.CurrentMode switch
        {
            ModeType.TunnelConstruction => TraditionalLevels,
            ModeType.CareerMode => ModernLevels,
            _ => LevelBtns.Length,
        };
        // Buttons below the count come back: the list may have been shown in the shorter mode before.
        for (int i = 0; i < LevelBtns.Length; i++)
            LevelBtns[i]?.GameObject.SetActive(i < count);
        FitList(count);
    }

    // The list ends at its last shown button (with the first one's margin), so the shorter mode
    // leaves no empty slot to scroll to.
    private void FitList(int count)
    {
        count = Math.Min(count, LevelBtns.Length);
        if (count <= 0 || LevelBtns[0]?.GetComponent<RectTransform>() is not { } first
            || LevelBtns[count - 1]?.GetComponent<RectTransform>() is not { } last
            || last.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } content)
            return;
        float end = last.AnchoredPosition.X + ((1f - last.Pivot.X) * last.SizeDelta.X) + (first.AnchoredPosition.X - (first.Pivot.X * first.SizeDelta.X));
        content.SizeDelta = content.SizeDelta with { X = end };
    }

    public void SelectLevel(int LevelNum)
    {
        MainMenu_Manager.LevelNum = LevelNum - 1;
        SetHighLighter(LevelNum - 1);
        NextBtn?.SetActive(true);
        SoundManager.instance?.ButtonClickSound_Play();
    }

    public void CheckLevelUnlock()
    {
        unlockLevels = Prefs.GetInt(PrefKeys.FormKey(LevelUnlockPref, MainMenu_Manager.ModeNum), 0);
        for (int i = 0; i < LevelBtns.Length; i++)
        {
            if (i < LockImages.Length)
                LockImages[i]?.SetActive(i > unlockLevels);
        }
        SetHighLighter(unlockLevels);
        Invoke(nameof(ResetHighlighter), 0.5f);
    }

    public void SetHighLighter(int num)
    {
        foreach (GameObject? h in Highlighters)
            h?.SetActive(false);
        if (num >= 0 && num < Highlighters.Length)
            Highlighters[num]?.SetActive(true);
    }

    public void ResetHighlighter()
    {
        if (!LevelsScroller.IsAlive())
            return;
        if (MainMenu_Manager.CurrentMode is ModeType.TunnelConstruction or ModeType.CareerMode)
            LevelsScroller.Value = ScrollToShow(unlockLevels);
    }

    /// <summary>
    /// The least scroll that shows the furthest open level: while it fits beside level 1 the list
    /// stays at its start, so the first levels do not slide out of view as more open.
    /// </summary>
    private float ScrollToShow(int index)
    {
        index = Math.Clamp(index, 0, LevelBtns.Length - 1);
        if (LevelBtns.Length == 0 || LevelBtns[0]?.GetComponent<RectTransform>() is not { } first
            || LevelBtns[index]?.GetComponent<RectTransform>() is not { } button
            || button.Transform.Parent?.Parent?.GameObject is not { } viewport
            || viewport.GetComponent<ScrollRect>() is not { } list || viewport.GetComponent<RectTransform>() is not { } view)
            return 0f;
        float overflow = list.Overflow.X;
        if (overflow <= 0f)
            return 0f;
        float margin = first.AnchoredPosition.X - (first.Pivot.X * first.SizeDelta.X);
        float right = button.AnchoredPosition.X + ((1f - button.Pivot.X) * button.SizeDelta.X) + margin;
        return Math.Clamp((right - view.RectSize.X) / overflow, 0f, 1f);
    }

    public void setLevelBtns()
    {
        for (int i = 0; i < LevelBtns.Length; i++)
        {
            Button? b = LevelBtns[i];
            if (b is null || b.Transform.Children.Count == 0)
                continue;
            if (b.Transform.Children[0].GameObject.GetComponent<Text>() is { } label)
                label.Content = (i + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Next()
    {
        if (MainMenu_Manager.instance is { } menu)
        {
            menu.CurrentPanel = PanelState.PlyerSelection;
            menu.PanelOn(PanelState.PlyerSelection);
        }
        SoundManager.instance?.Next_ButtonClickSound_Play();
    }
}
