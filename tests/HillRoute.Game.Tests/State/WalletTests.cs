/*
 * Exercises the wallet's balance against the settings store it writes to, under the key "money".
 * Fresh pairs a wallet with a store that has no file path, while the test with two copies opens
 * several stores on one temporary file, so that what one copy saves must reach the other.
 */
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Tests.State;

public class WalletTests
{
    private static (Wallet Wallet, StoredSettings Settings) Fresh()
    {
        var settings = new StoredSettings(null, new EngineLog(null, false));
        return (new Wallet(() => settings), settings);
    }

    /// <summary>
    /// With nothing stored the balance reads 10500 while HasStored is false, so the starting amount
    /// is not itself a stored value; Set returns the balance it stored.
    /// </summary>
    [Fact]
    public void SetStoresAndHoldsTheBalance()
    {
        var (w, s) = Fresh();
        Assert.Equal(10500, w.Balance);
        Assert.False(w.HasStored);
        Assert.Equal(900, w.Set(900));
        Assert.True(w.HasStored);
        Assert.Equal((900, 900), (w.Balance, s.GetInt("money")));
    }

    [Fact]
    public void CoinsAddedByAnotherCopyJustBeforeStillCount()
    {
        var dir = Directory.CreateTempSubdirectory("hillroute-wallet-").FullName;
        try
        {
            string path = Path.Combine(dir, "settings.json");
            using var mine = new StoredSettings(path, new EngineLog(null, false));
            using var other = new StoredSettings(path, new EngineLog(null, false));
            mine.SetInt("money", 1000);
            new Wallet(() => other).Add(200); // the other copy, polled since: its reward counts
            // The other copy's next reward lands within the poll's second: no poll has told this one.
            new Wallet(() => other).Add(300);
            // 1000 + 200 + 300 + 300 = 1800: a wallet adding to a stale 1000 or 1200 would lose a
            // reward and give 1300 or 1500.
            Assert.Equal(1800, new Wallet(() => mine).Add(300));
            // A third store opened on the same path shows that the sum reached the file and not
            // just the memory of one copy.
            using var reread = new StoredSettings(path, new EngineLog(null, false));
            Assert.Equal(1800, reread.GetInt("money"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The sum may go below zero (100 - 300 = -200) but stops at the int limits instead of wrapping
    /// round.
    /// </summary>
    [Theory]
    [InlineData(777, 500, 1277)]
    [InlineData(100, -300, -200)]
    [InlineData(int.MaxValue - 10, 1000, int.MaxValue)]
    [InlineData(int.MinValue + 10, -1000, int.MinValue)]
    public void AddBuildsOnTheStoredBalanceNotTheHeldOne(int stored, int added, int expected)
    {
        var (w, s) = Fresh();
        // The held 5 differs from the stored amounts, so a sum built on it would show: 5 + 500 is
        // 505, not 1277.
        w.Set(5);
        s.SetInt("money", stored); // a reward stored behind the wallet's back
        Assert.Equal(expected, w.Add(added));
        Assert.Equal((expected, expected), (w.Balance, s.GetInt("money")));
    }
}
