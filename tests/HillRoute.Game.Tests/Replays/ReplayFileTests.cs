/*
 * Covers a replay from its bytes to its place on disk and its effect on the player's settings.
 * `Sample` builds one known replay in memory, and the tests encode it, damage it, store it or
 * watch it. Decoding separates two kinds of refusal: unreadable bytes throw, while a replay of
 * another simulation version decodes but is not playable. The store tests work in a temporary
 * folder, and the watching tests use a headless host's settings.
 */
using System.Numerics;
using HillRoute.Game.Replays;
using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Hosting;
using HillRoute.Platform.Settings;
using HillRoute.Platform.Vehicles;

namespace HillRoute.Game.Tests.Replays;

public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets an empty folder
    /// of its own, which `Dispose` removes with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-replays").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Builds 600 steps, which is 12 s at 0.02 s a step, and 61 poses, one for every ten steps with
    /// both ends included. Steering climbs from -30 at step 0 to 29 at step 599, so it fits an
    /// `sbyte`. The header's times are set independently of the tape: `TimeDriven` is 58.5. Passing
    /// another simulation version gives a replay that is well formed but refused. The replays page
    /// test uses this sample too.
    /// </summary>
    internal static ReplayFile Sample(int simulation = ReplayFile.CurrentSimulationVersion)
    {
        var f = new ReplayFile
        {
            SimulationVersion = simulation, GameVersion = "1.0", RecordedUtc = new DateTime(2027, 1, 4, 11, 30, 0, DateTimeKind.Utc),
            Seed = -123456, LevelNumber = 4, VehicleNumber = 3, EngineLevel = 2, SteerLevel = 1, BrakeLevel = 3, Controls = 2,
            Outcome = RunOutcome.Complete, MissionTimeLeft = 41.25f, TimeDriven = 58.5f, TimeLimit = 100f, PointsReached = 3, PointCount = 3,
        };
        for (int i = 0; i < 600; i++) f.Tape.Append(new VehicleStepInput { Gas = (byte)(i < 300 ? 255 : 0), Steer = (sbyte)(i / 10 - 30), Flags = 4 });
        for (int i = 0; i <= 60; i++) f.Path.Add(new Vector3(i, 2f, -i * 0.5f), Quaternion.CreateFromYawPitchRoll(i * 0.05f, 0f, 0f));
        return f;
    }

    [Fact]
    public void A_replay_reads_back_as_written()
    {
        var f = Sample();
        var back = ReplayFile.Decode(f.Encode());
        Assert.Equal((f.SimulationVersion, f.GameVersion, f.RecordedUtc, f.Seed, f.LevelNumber, f.VehicleNumber, f.EngineLevel, f.SteerLevel, f.BrakeLevel),
            (back.SimulationVersion, back.GameVersion, back.RecordedUtc, back.Seed, back.LevelNumber, back.VehicleNumber, back.EngineLevel, back.SteerLevel, back.BrakeLevel));
        Assert.Equal((f.Outcome, f.MissionTimeLeft, f.TimeDriven, f.TimeLimit, f.PointsReached, f.PointCount),
            (back.Outcome, back.MissionTimeLeft, back.TimeDriven, back.TimeLimit, back.PointsReached, back.PointCount));
        Assert.Equal(f.Steps, back.Steps);
        // Inputs are compared step by step, because equal lengths alone would not show a shifted
        // or altered tape.
        for (int i = 0; i < f.Steps; i++) Assert.Equal(f.Tape[i], back.Tape[i]);
        Assert.Equal(f.Path.Count, back.Path.Count);
        // The level number is stored from zero and shown from one, so 4 reads as LEVEL 5.
        Assert.Equal("LEVEL 5", back.RunName);
        Assert.True(back.Playable);
    }

    /// <summary>
    /// Each row holds a label, a function that spoils a good encoding, and words the message must
    /// contain. A file cut in half keeps its beginning, so it is still recognised as a replay and
    /// reported as damaged, unlike an empty file. Flipping a single bit, in the middle or in the
    /// last byte, must be noticed, and so must extra bytes after the end. The changing functions
    /// work on a clone and leave their input as it was.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damages() => new()
    {
        { "empty", _ => [], "not a replay" },
        { "another kind of file", b => "{\"version\": 1}"u8.ToArray(), "not a replay" },
        { "cut short", b => b[..(b.Length / 2)], "damaged" },
        { "one byte changed", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x40; return c; }, "damaged" },
        { "the checksum changed", b => { var c = (byte[])b.Clone(); c[^1] ^= 1; return c; }, "damaged" },
        { "bytes added", b => [.. b, 0, 0, 0], "damaged" },
    };

    [Fact]
    public void The_reason_a_replay_does_not_read_is_told_in_the_players_language()
    {
        string path = Path.Combine(_dir, "replay-20270104-113000-000.hrr");
        File.WriteAllBytes(path, []);
        // An unreadable file is still listed, with its problem in place of a replay. The language
        // is chosen only afterwards, so `ProblemIn` has to translate when asked, while `Problem`
        // stays English.
        var entry = Assert.Single(new ReplayStore(_dir).List());
        using var host = new HillRoute.Platform.Hosting.HeadlessHost();
        var texts = HillRoute.Game.Content.Texts.Of(host.Engine);
        texts.SetLanguage("de");
        Assert.Equal("Die Datei ist keine Wiederholung.", entry.ProblemIn(texts));
        Assert.Equal("The file is not a replay.", entry.Problem);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_replay_is_refused_with_a_clear_message_and_changes_nothing(string what, Func<byte[], byte[]> damage, string says)
    {
        var store = new ReplayStore(_dir);
        string path = Path.Combine(_dir, "replay-20270104-113000-000.hrr");
        var bytes = damage(Sample().Encode());
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Decode(bytes));
        Assert.Contains(says, e.Message);
        var entry = Assert.Single(store.List());
        Assert.Null(entry.File);
        Assert.Equal(e.Message, entry.Problem);
        // Listing a damaged file must neither repair nor remove it, so its bytes are compared with
        // those written.
        Assert.Equal(bytes, File.ReadAllBytes(path));
        // The label tells the cases apart in the test results; the body has no other use for it.
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void A_replay_from_another_simulation_version_says_so_and_is_not_played()
    {
        // Decoding succeeds although the version differs, which lets the refusal name the version
        // instead of calling the file damaged.
        var other = ReplayFile.Decode(Sample(ReplayFile.CurrentSimulationVersion + 1).Encode());
        Assert.False(other.Playable);
        Assert.Contains($"simulation {ReplayFile.CurrentSimulationVersion + 1}", other.RefusalMessage);
        Assert.Contains("cannot be watched", other.RefusalMessage);

        using var host = new HeadlessHost();
        var s = host.Engine.Settings;
        // Level 11 differs from the sample's level 4, so a refused watch that had already applied
        // the run's values would show below.
        s.SetInt(StoredKeys.LevelNumber, 11);
        Assert.False(ReplaySession.Of(host.Engine).BeginWatch(other));
        Assert.Null(ReplaySession.Of(host.Engine).Watching);
        Assert.False(s.InSandbox);
        Assert.Equal(11, s.GetInt(StoredKeys.LevelNumber));
    }

    [Fact]
    public void Watching_plays_the_runs_values_and_leaving_brings_the_players_back()
    {
        using var host = new HeadlessHost();
        var s = host.Engine.Settings;
        s.SetInt(StoredKeys.LevelNumber, 11);
        s.SetInt(StoredKeys.Money, 5000);
        var session = ReplaySession.Of(host.Engine);
        Assert.True(session.BeginWatch(Sample()));
        Assert.Equal(4, s.GetInt(StoredKeys.LevelNumber));
        // The engine level is stored per vehicle: the sample drives vehicle 3 with engine level 2.
        Assert.Equal(2, s.GetInt(StoredKeys.VehicleEngine(3)));
        // Both writes happen while watching, but they end differently. Money falls back to the
        // 5000 held before, while the camera view is an option the player may change during a
        // replay, so its 2 is kept.
        s.SetInt(StoredKeys.Money, 9000);
        s.SetInt(OptionKeys.CameraView, 2);
        session.EndWatch();
        Assert.Equal((11, 5000, 2), (s.GetInt(StoredKeys.LevelNumber), s.GetInt(StoredKeys.Money), s.GetInt(OptionKeys.CameraView)));
    }

    [Fact]
    public void The_store_names_its_files_lists_them_newest_first_and_deletes_only_its_own()
    {
        var store = new ReplayStore(_dir);
        var a = store.Save(Sample(), new DateTime(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc))!;
        // Saved with the same time as `a`, so the name is already taken and a `-1` is added
        // instead of overwriting the first file.
        var b = store.Save(Sample(), new DateTime(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc))!;
        var c = store.Save(Sample(), new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Utc))!;
        Assert.Equal("replay-20270104-100000-000.hrr", a.Name);
        Assert.Equal("replay-20270104-100000-000-1.hrr", b.Name);
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "mine");
        Directory.CreateDirectory(Path.Combine(_dir, "replay-folder.hrr"));
        // The text file and the folder are left out, although the folder's name fits the pattern.
        var list = store.List();
        Assert.Equal(c.Name, list[0].Name);
        Assert.Equal(3, list.Count);
        Assert.True(store.Delete(a));
        Assert.False(File.Exists(a.Path));
        // Three entries made by hand are refused: a foreign name, a folder with a fitting name,
        // and a path leading out of the store's folder.
        Assert.False(store.Delete(new ReplayEntry(Path.Combine(_dir, "notes.txt"), null, null)));
        Assert.False(store.Delete(new ReplayEntry(Path.Combine(_dir, "replay-folder.hrr"), null, null)));
        Assert.False(store.Delete(new ReplayEntry(Path.Combine(_dir, "..", "replay-x.hrr"), null, null)));
        Assert.True(File.Exists(Path.Combine(_dir, "notes.txt")));
        Assert.True(Directory.Exists(Path.Combine(_dir, "replay-folder.hrr")));
    }

    [Fact]
    public void The_best_run_kept_is_the_fastest_complete_one()
    {
        var store = new ReplayStore(_dir);
        // Shortens the sample's tape to the given number of steps; fewer steps mean a faster run.
        ReplayFile Run(int steps, RunOutcome outcome)
        {
            var f = Sample();
            f.Tape = f.Tape.Copy(steps);
            f.Outcome = outcome;
            return f;
        }
        // A failed run is refused even while no best exists and although it is the shortest
        // offered. After that 500 is taken, 550 is slower and refused, and 450 replaces 500.
        Assert.False(store.OfferBest(Run(300, RunOutcome.Failed)));
        Assert.Null(store.Best(Sample()));
        Assert.True(store.OfferBest(Run(500, RunOutcome.Complete)));
        Assert.False(store.OfferBest(Run(550, RunOutcome.Complete)));
        Assert.True(store.OfferBest(Run(450, RunOutcome.Complete)));
        Assert.Equal(450, store.Best(Sample())!.Steps);
        // The file name carries the stored level number, 4, not the shown 5. Best runs lie in a
        // subfolder, so the list of saved replays stays empty.
        Assert.True(File.Exists(Path.Combine(_dir, "best", "level-04.hrr")));
        Assert.Empty(store.List());
    }
}
