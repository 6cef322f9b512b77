/*
 * Tells placements apart; AdsManagerCustom appends the name to its recorded request.
 */
namespace Furrow.Game;

public enum Ad_PlaceHolder
{
    PlaceHolder_GamePlay = 0,
    PlaceHolder_MainMenu = 1,
}
