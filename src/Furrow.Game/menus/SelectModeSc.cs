using Furrow.Engine;

namespace Furrow.Game;

/// <summary>On each mode button: the mode it stands for.</summary>
public sealed class SelectModeSc : Behaviour
{
    public ModeType ModeName;

    public void OnBtnClick()
    {
        ModeSelectionManager.instance?.ModeSelect(ModeName);
        SoundManager.instance?.ButtonClickSound_Play();
    }
}
