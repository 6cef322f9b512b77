using Furrow.Engine;

namespace Furrow.Game;

/// <summary>On each tractor colour button: the variant it stands for.</summary>
public sealed class SelectTractor : Behaviour
{
    public tractor_Type TypeSelected;

    public void SelectTractorFun() => Player_Selec.Instance?.TractorSelect(TypeSelected);
}
