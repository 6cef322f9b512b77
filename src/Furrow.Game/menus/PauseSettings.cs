using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The settings overlay opened from the pause panel: it takes the pause card's place, so the
/// pause key and Escape act on it alone, and "Done" brings the card back with focus on its
/// settings button. The level stays paused throughout, since the pause panel stays up.
/// </summary>
public sealed class PauseSettings : Behaviour
{
    /// <summary>The pause card, hidden while the settings show.</summary>
    public GameObject? Card;
    public GameObject? Settings;
    /// <summary>The pause card's settings button; focus returns to it.</summary>
    public Selectable? OpenButton;
    /// <summary>Where focus starts inside the settings.</summary>
    public Selectable? FirstControl;

    public bool IsOpen => Settings?.ActiveSelf == true;

    public void Open()
    {
        SoundManager.instance?.ButtonClickSound_Play();
        Card?.SetActive(false);
        Settings?.SetActive(true);
        UiSystem.Focused = FirstControl;
    }

    public void Close()
    {
        SoundManager.instance?.ButtonClickSound_Play();
        Settings?.SetActive(false);
        Card?.SetActive(true);
        // The card's music and sound switches show what the settings left.
        if (GetComponent<volume_and_Sound>() is { } switches)
        {
            switches.music_check();
            switches.Sound_check();
        }
        UiSystem.Focused = OpenButton;
    }

    // The panel always opens on its card.
    protected override void OnDisable()
    {
        Settings?.SetActive(false);
        Card?.SetActive(true);
    }
}
