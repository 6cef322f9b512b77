using System.Globalization;
using Furrow.Engine.Services;

namespace Furrow.Game;

/// <summary>
/// The stored keys that never change between releases, and the accessors for the balances,
/// the mute flags and the steering setting. Booleans are stored as 1 and 0 and read true only
/// for exactly 1.
/// </summary>
public static class PrefKeys
{
    public static readonly string Coins = "CashEarned";
    public static readonly string Diamonds = "DiamondsEarned";
    public static readonly string LevelCompleted = "LevelsCompleted";
    public static readonly string Music_Mute = "Is_Music_Mute";
    public static readonly string Sound_Mute = "Is_Sound_Mute";
    public static readonly string Drive_Controls = "Drive_Controls";

    /// <summary>A stored value no play can produce: a balance below zero.</summary>
    public static bool IsBadValue(string key, int value) => value < 0 && (key == Coins || key == Diamonds);

    public static int GetCoins() => Prefs.GetInt(Coins, 0);

    /// <summary>Adds <paramref name="val"/> to the balance (negative lowers it).</summary>
    public static void SetCoins(int val) => Prefs.SetInt(Coins, AddClamped(GetCoins(), val));

    public static int GetDiamonds() => Prefs.GetInt(Diamonds, 0);

    /// <summary>Adds <paramref name="val"/> to the balance.</summary>
    public static void SetDiamonds(int val) => Prefs.SetInt(Diamonds, AddClamped(GetDiamonds(), val));

    public static bool IsMusic_Mute() => Prefs.GetInt(Music_Mute, 0) == 1;

    public static void Set_Music(bool val) => Prefs.SetInt(Music_Mute, val ? 1 : 0);

    public static bool IsSound_Mute() => Prefs.GetInt(Sound_Mute, 0) == 1;

    public static void Set_Sound(bool val) => Prefs.SetInt(Sound_Mute, val ? 1 : 0);

    public static int GetCar_Controls() => Prefs.GetInt(Drive_Controls, 0);

    public static void SetCar_Controls(int val) => Prefs.SetInt(Drive_Controls, val);

    /// <summary>
    /// A key of a numbered family: the prefix followed by the number in plain decimal, as in
    /// "UnlockLevel1" or "Tractor2".
    /// </summary>
    public static string FormKey(string prefix, int number)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        return prefix + number.ToString(CultureInfo.InvariantCulture);
    }

    // A big enough reward must not wrap a rich balance round to a negative one.
    private static int AddClamped(int balance, int val) =>
        (int)Math.Clamp((long)balance + val, int.MinValue, int.MaxValue);
}
