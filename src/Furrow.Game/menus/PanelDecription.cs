using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The two labels of a menu dialog; the panels write only the description.</summary>
public sealed class PanelDecription : Behaviour
{
    public Text? TitleTxt;
    public Text? DescritpionTxt;
}
