using HillRoute.Platform.Settings;

namespace HillRoute.Game.State;

/// <summary>
/// The player's coins: the stored "money" and the balance held in memory (GameManager's <c>coinval</c>),
/// changed only here so the two are written together. Every payer goes through GameManager's
/// <c>UpdateCoin</c> and <c>AddCoins</c>, which use this.
/// </summary>
public sealed class Wallet(Func<StoredSettings> settings)
{
    /// <summary>The balance held in memory: 10500 until set.</summary>
    public int Balance { get; set; } = StoredKeys.DefaultMoney;

    /// <summary>Whether a balance was ever stored.</summary>
    public bool HasStored => settings().HasKey(StoredKeys.Money);

    /// <summary>The stored balance (0 when none is).</summary>
    public int Stored => settings().GetInt(StoredKeys.Money);

    /// <summary>Sets the balance: stored and held.</summary>
    public int Set(int num)
    {
        settings().SetInt(StoredKeys.Money, num);
        Balance = num;
        return num;
    }

    /// <summary>Adds to the stored balance, not to the held one (a payment stored since may have left that
    /// behind), and holds the sum. The sum stops at the integer limits instead of wrapping round. The stored
    /// balance is first read again where another running copy of the game may have saved coins since the last
    /// poll, so that both payments count.</summary>
    public int Add(int num)
    {
        settings().Refresh();
        return Set(AddedTo(Stored, num));
    }

    private static int AddedTo(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
