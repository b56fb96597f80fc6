using System.Collections;
using System.Globalization;
using HillRoute.Game.Ads;
using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Game.World;
using HillRoute.Platform.Audio;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Minimap;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Tweens;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Mission;

// Mission outcome: clocks and counter, completion and its reward, the free-mode follow-up, time up,
// continuing after a failure and the next level.
public partial class MissionManager
{
    /// <summary>Display refresh: once a second the clock and the mission counter, for the life of the scene.</summary>
    public IEnumerator TimerCheck()
    {
        // Every clock text the mission can show from here, built now rather than one a second while driving.
        PrepareClock(GameTimer + MissionTime, Texts.Of(Engine)[FailedTimeKey]);
        // The clock shows the limit from the first frame, not only after the first second.
        if (IsTimeActive) ShowClock();
        while (IsTimeActive)
        {
            yield return _refreshWait;
            ShowClock();
            MissionNumberCounter();
        }
    }

    private void ShowClock()
    {
        if (TimeText != null) TimeText.Text = ConvertSecToMin(IsFreeMode ? GameTimer : MissionTime);
    }

    public void MissionNumberCounter()
    {
        if (MissionText is null) return;
        // Rebuilt only when a number changed: the refresh runs every second.
        var shown = (IsFreeMode, MissionNum, MissionCount);
        if (shown == _shownCounter && MissionText.Text.Length > 0) return;
        _shownCounter = shown;
        if (IsFreeMode)
        {
            MissionText.Text = MissionNum.ToString(CultureInfo.InvariantCulture);
            return;
        }
        // The counts a mission passes through, built once for its number of points.
        if (_counterTexts.Length != MissionCount + 1)
        {
            _counterTexts = new string[Math.Max(0, MissionCount) + 1];
            for (int k = 0; k < _counterTexts.Length; k++)
                _counterTexts[k] = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", k, MissionCount);
        }
        MissionText.Text = (uint)MissionNum < (uint)_counterTexts.Length
            ? _counterTexts[MissionNum]
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", MissionNum, MissionCount);
    }

    private string[] _counterTexts = [];

    private (bool, int, int) _shownCounter = (false, -1, -1);
    // Clock texts by whole second below 100 minutes, and the failed panel's line with each, built on first use
    // or ahead by PrepareClock: the clock allocates once per value.
    private static readonly string?[] s_clock = new string?[6000];
    private static readonly string?[] s_failedClock = new string?[6000];
    // The failed panel's time line's format (a text of the table), whose lines s_failedClock holds.
    private static string s_failedFormat = "";
    private const string FailedTimeKey = "failed.time";
    private int _failedLevel = int.MinValue;
    private string _failedLevelText = "";
    private string _failedLevelFormat = "";

    /// <summary>Builds the clock texts (and the failed panel's time lines in <paramref name="failedFormat"/>) of 0 to
    /// <paramref name="seconds"/>.</summary>
    public static void PrepareClock(float seconds, string failedFormat)
    {
        Split(seconds, out int last, out _, out _);
        last = Math.Min(last, s_clock.Length - 1);
        UseFailedFormat(failedFormat);
        for (int s = 0; s <= last; s++)
        {
            s_clock[s] ??= ClockText(s);
            s_failedClock[s] ??= string.Format(CultureInfo.InvariantCulture, failedFormat, s_clock[s]);
        }
    }

    /// <summary>The failed panel's time line in <paramref name="format"/> ("<color=white>TIME:</color> {0}" in
    /// English) filled with "mm:ss".</summary>
    public static string FailedTimeText(float totalSeconds, string format)
    {
        Split(totalSeconds, out int s, out _, out _);
        UseFailedFormat(format);
        if ((uint)s < (uint)s_failedClock.Length)
            return s_failedClock[s] ??= string.Format(CultureInfo.InvariantCulture, format, ConvertSecToMin(totalSeconds));
        return string.Format(CultureInfo.InvariantCulture, format, ConvertSecToMin(totalSeconds));
    }

    // Another language's format: the lines built in the last one are dropped.
    private static void UseFailedFormat(string format)
    {
        if (ReferenceEquals(format, s_failedFormat)) return;
        Array.Clear(s_failedClock);
        s_failedFormat = format;
    }

    /// <summary>The failed panel's "LEVEL n" for the stored level ("RUN n" for a timed run), rebuilt only when it changes.</summary>
    private string FailedLevelLine()
    {
        if (IsTimeMode) return RunName();
        int level = Settings.GetInt(StoredKeys.LevelNumber) + 1;
        string format = Texts.Of(Engine)["failed.level"];
        if (level != _failedLevel || _failedLevelText.Length == 0 || !ReferenceEquals(format, _failedLevelFormat))
        {
            _failedLevel = level;
            _failedLevelFormat = format;
            _failedLevelText = Texts.Of(Engine).Format("failed.level", level);
        }
        return _failedLevelText;
    }

    /// <summary>"RUN n": the timed run this scene plays, counted from 1.</summary>
    public string RunName()
    {
        int run = Settings.GetInt(StoredKeys.TimeModeStart) + 1;
        string format = Texts.Of(Engine)["mission.run"];
        if (run != _namedRun || _runName.Length == 0 || !ReferenceEquals(format, _runFormat))
        {
            _namedRun = run;
            _runFormat = format;
            _runName = Texts.Of(Engine).Format("mission.run", run);
        }
        return _runName;
    }

    private int _namedRun = int.MinValue;
    private string _runName = "";
    private string _runFormat = "";

    /// <summary>Whether the complete panel's next button has somewhere to go: not in free mode, not after
    /// the last career level or the last timed run (<paramref name="timedRuns"/> of them).</summary>
    public bool HasNext(int timedRuns)
    {
        int mode = Settings.GetInt(StoredKeys.FreeMode);
        if (mode == 1) return false;
        if (mode == 2) return true;
        if (IsTimeMode) return Settings.GetInt(StoredKeys.TimeModeStart) < timedRuns - 1;
        return Settings.GetInt(StoredKeys.LevelNumber) < StartPos.Count - 1;
    }

    /// <summary>Number of timed runs the next button steps through (runs 0 to 8 unless the play scene sets it from its level data).</summary>
    public int TimedRuns = 9;

    /// <summary>Clock text "mm:ss" (minutes without a leading zero from 10 minutes on).</summary>
    public static string ConvertSecToMin(float totalSeconds)
    {
        Split(totalSeconds, out int s, out _, out _);
        if ((uint)s < (uint)s_clock.Length) return s_clock[s] ??= ClockText(s);
        return ClockText(s);
    }

    private static string ClockText(int s)
    {
        int m = s / 60, r = s % 60;
        string minutes = m.ToString(CultureInfo.InvariantCulture), seconds = r.ToString(CultureInfo.InvariantCulture);
        string head = s < 600 ? "0" + minutes : minutes;
        return r < 10 ? head + ":0" + seconds : head + ":" + seconds;
    }

    /// <summary>Completion time text, "mm   MIN   ss   SEC".</summary>
    public static string ConvertSecToMinFormat(float totalSeconds)
    {
        Split(totalSeconds, out int s, out int m, out int r);
        string minutes = m.ToString(CultureInfo.InvariantCulture), seconds = r.ToString(CultureInfo.InvariantCulture);
        if (s < 600)
            return r < 10 ? "0" + minutes + "   MIN   0" + seconds + "  SEC" : "0" + minutes + "   MIN   " + seconds + "   SEC";
        return r < 10 ? minutes + "   MIN   0" + seconds + "   SEC" : minutes + "   MIN   " + seconds + "   SEC";
    }

    private static void Split(float t, out int s, out int m, out int r)
    {
        // Truncated toward zero; a non-finite or huge value reads as 0 rather than wrapping round.
        s = float.IsFinite(t) && MathF.Abs(t) < int.MaxValue ? (int)t : 0;
        m = s / 60;
        r = s % 60;
    }

    /// <summary>Fills the mission-complete panel and pays the reward (twice, with the double reward).</summary>
    public void CompleteMissionUI()
    {
        int mode = Settings.GetInt(StoredKeys.FreeMode);
        int stored = Settings.GetInt(StoredKeys.LevelNumber);
        if (mode != 2 && mode != 1) Settings.SetInt(StoredKeys.LevelComplete(stored), 1);
        if (Menu?.DoubleRewBtn is { } doubleButton) doubleButton.Interactable = true;

        int c = CoinAmount();
        // A timed run is named by its run, as the lists show it, not by the level its layout was drawn from.
        var texts = Texts.Of(Engine);
        CompleteLevelString = IsFreeMode
            ? texts.Format("complete.level_count", MissionNum)
            : IsTimeMode
                ? RunName()
                : texts.Format(stored <= 8 ? "complete.level_short" : "complete.level", stored + 1);
        CompleteCoinString = c.ToString(CultureInfo.InvariantCulture);
        CompleteTimeString = texts.Format("complete.time_taken", ConvertSecToMinFormat(GameTimer));
        if (CompleteHeadText != null)
        {
            if (IsTimeMode) CompleteHeadText.Key(CompleteChHeadString);
            else if (!IsFreeMode) CompleteHeadText.Key(CompleteHeadString);
        }
        SetText(CompleteLevelText, CompleteLevelString);
        SetText(CompleteCoinText, CompleteCoinString);
        SetText(CompleteTimeText, CompleteTimeString);

        HealthBonus = (FireSlider?.Value ?? 0f) * 4f;
        Amounts(c, out int b, out int h, out int total, out bool pays);
        SetText(CompleteBonusText, b.ToString(CultureInfo.InvariantCulture));
        SetText(CompleteHealthBonusText, h.ToString(CultureInfo.InvariantCulture));
        SetText(CompleteTotalText, total.ToString(CultureInfo.InvariantCulture));
        if (pays) UpdateCoin(AddedTo(StoredCoins(), total));
        // The career's earnings, for its closing totals: this completion pays its total twice.
        if (pays && mode == 0 && !IsTimeMode && !IsFreeMode)
            Settings.SetInt(StoredKeys.CareerCoins, AddedTo(Math.Max(0, Settings.GetInt(StoredKeys.CareerCoins)), AddedTo(total, total)));

        if (Menu?.DoubleRewBtn is { } button) button.Interactable = false;
        DoubleRewards();
        if (!IsFreeMode) Completed?.Invoke();
    }

    /// <summary>Shows every amount doubled and pays the base total a second time.</summary>
    public void DoubleRewards()
    {
        int c = CoinAmount();
        Amounts(c, out int b, out int h, out int total, out _);
        var texts = Texts.Of(Engine);
        SetText(CompleteCoinText, texts.Format("complete.doubled_amount", c));
        SetText(CompleteBonusText, texts.Format("complete.doubled_amount", b));
        SetText(CompleteHealthBonusText, texts.Format("complete.doubled_amount", h));
        SetText(CompleteTotalText, AddedTo(total, total).ToString(CultureInfo.InvariantCulture));
        UpdateCoin(AddedTo(StoredCoins(), total));
        if (Menu?.DoubleRewBtn is { } button) button.Interactable = false;
    }

    private int CoinAmount()
    {
        if (IsTimeMode) return At(MissionTCoinList, LvlNumver);
        if (IsFreeMode) return FreeModeCoin;
        return At(MissionCoinList, LvlNumver);
    }

    private void Amounts(int c, out int b, out int h, out int total, out bool pays)
    {
        if (IsFreeMode && MissionNum <= 0)
        {
            b = h = total = 0;
            pays = false;
            return;
        }
        b = Truncate(MissionTime);
        h = Truncate(HealthBonus);
        long t = (IsFreeMode ? (long)c * MissionNum : c) + b + h;
        total = (int)Math.Clamp(t, int.MinValue, int.MaxValue);
        pays = true;
    }

    private static int Truncate(float v) => float.IsFinite(v) ? (int)Math.Clamp(v, int.MinValue, int.MaxValue) : 0;

    /// <summary>The stored balance as the file holds it now: another running copy of the game may have saved
    /// coins since the last poll, and a reward adds to those.</summary>
    private int StoredCoins()
    {
        Settings.Refresh();
        return Settings.GetInt(StoredKeys.Money);
    }

    private static int AddedTo(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static void SetText(UIText? text, string value)
    {
        if (text != null) text.Text = value;
    }

    /// <summary>Stores the coin balance "money" (and shows it where the scene has a coin text).</summary>
    public void UpdateCoin(int num)
    {
        if (Menu is { } menu) menu.UpdateCoin(num);
        else Settings.SetInt(StoredKeys.Money, num);
    }

    /// <summary>1 s after the completion check: the panel (or, in free mode, the next free mission).</summary>
    public void CheckMissionComplete()
    {
        MissionComplete = true;
        if (miTemp != null && miTemp.Exists) Destroy(miTemp);
        if (IsFreeMode)
        {
            UpdateMission();
            return;
        }
        Menu?.SetPanel(PlayPanel.Complete);
        Menu?.GamePause(true);
    }

    /// <summary>Free mode: a new mission from a random start other than the current level's.</summary>
    public void UpdateMission()
    {
        if (!UseLevelSystem) return;
        for (int tries = 0; tries < 3; tries++)
        {
            int n = Engine.Random.Range(0, Math.Max(1, MissionPos.Count - 1));
            if (n == LvlNumver) continue;
            MissionInit(n, At(MissionPos, n));
            return;
        }
    }

    /// <summary>Time is up: the failed panel with its texts, selector 15, paused.</summary>
    public void GameOverCase()
    {
        Settings.SetInt(StoredKeys.RewardSelector, 15);
        FailedTitleText?.Key("failed.time_up.title");
        FailedText2?.Key("failed.time_up.line");
        FailedText3?.Key("failed.time_up.hint");
        SetText(FailedTimerText, FailedTimeText(MissionTime, Texts.Of(Engine)[FailedTimeKey]));
        SetText(FailedLevelText, FailedLevelLine());
        Menu?.SetPanel(PlayPanel.Failed);
        Menu?.GamePause(true);
    }

    /// <summary>The failed panel's continue button: a video for the stored failure.</summary>
    public void GameOverContinue()
    {
        int selector = Settings.GetInt(StoredKeys.RewardSelector);
        if (selector is not (6 or 7 or 8 or 15)) return;
        if (RewardedAds.instance is { } ads) ads.buttonIndexShow(selector);
        else Log.Warning("MissionManager: no rewarded-video controller to continue with.");
    }

    /// <summary>A continue video was watched to the end.</summary>
    public void ContinueByAds()
    {
        int selector = Settings.GetInt(StoredKeys.RewardSelector);
        Log.Debug("btnindex " + selector.ToString(CultureInfo.InvariantCulture));
        switch (selector)
        {
            case 6:
            case 8:
                Respawn();
                break;
            case 7:
                Respawn();
                if (FireSlider != null) FireSlider.Value = FireSlider.MaxValue * 0.5f;
                break;
            case 15:
                if (MissionTime <= 0f) ContinueTimeOut();
                break;
        }
    }

    private void Respawn()
    {
        if (PlayerIns != null && PlayerCheckPoint != null)
            PlayerIns.SetPositionAndRotation(PlayerCheckPoint.Position, PlayerCheckPoint.Rotation);
        Menu?.SetPanel(PlayPanel.Driving);
        Menu?.GamePause(false);
        if (PlayerRB != null)
        {
            PlayerRB.IsKinematic = false;
            PlayerRB.Velocity = default;
            PlayerRB.AngularVelocity = default;
        }
    }

    public void ContinueTimeOut()
    {
        MissionTime = ContinueTime;
        Menu?.SetPanel(PlayPanel.Driving);
        Menu?.GamePause(false);
    }

    /// <summary>The complete panel's next-level button; after a timed run, the next run.</summary>
    public void NextLevel()
    {
        int mode = Settings.GetInt(StoredKeys.FreeMode);
        if (mode == 1) return;
        if (mode == 2)
        {
            Menu?.SetLevel(Engine.Random.Range(0, LevelData.Default.CareerLevels - 1));
            return;
        }
        if (IsTimeMode)
        {
            int run = Settings.GetInt(StoredKeys.TimeModeStart);
            if (run + 1 < TimedRuns) Menu?.SetTimeLevel(run + 1);
            return;
        }
        int level = Settings.GetInt(StoredKeys.LevelNumber);
        if (level >= StartPos.Count - 1) return;
        Menu?.SetLevel(level + 1);
    }
}
