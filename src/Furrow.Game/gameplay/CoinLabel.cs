/*
 * Polls the stored balance each frame and rewrites the text only when the figure differs from the
 * one last written.
 */
using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Shows the stored coin balance on its text, kept current while it is on.</summary>
public sealed class CoinLabel : Behaviour
{
    private Text? _text;
    private int _shown = int.MinValue;

    protected override void OnEnable()
    {
        _text = GetComponent<Text>();
        // Forgets the last figure, so Refresh writes the text on enabling even when the balance
        // has not changed.
        _shown = int.MinValue;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        int coins = PrefKeys.GetCoins();
        if (_text is null || coins == _shown)
            return;
        _shown = coins;
        Span<char> figure = stackalloc char[32];
        _text.SetContent(coins.TryFormat(figure, out int n, "N0", CultureInfo.InvariantCulture) ? figure[..n] : coins.ToString("N0", CultureInfo.InvariantCulture));
    }
}
