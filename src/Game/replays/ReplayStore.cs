using HillRoute.Game.Content;
using System.Globalization;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Replays;

/// <summary>A replay file of the folder: its header when it reads, else why it does not (in English, and as a key of
/// the texts with its arguments).</summary>
public sealed record ReplayEntry(string Path, ReplayFile? File, string? Problem, string? ProblemKey = null, object?[]? ProblemArgs = null)
{
    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>Why the file does not read, in the language of <paramref name="texts"/>; null when it reads.</summary>
    public string? ProblemIn(Texts texts) => ProblemKey is { } key ? texts.Format(key, ProblemArgs ?? []) : Problem;

    internal static ReplayEntry Failed(string path, string key, params object?[] args) =>
        new(path, null, string.Format(CultureInfo.InvariantCulture, TextTables.Default.English.Entries[key], args), key, args);
}

/// <summary>
/// The replays folder beside the settings file ("replays"): saved replays named replay-&lt;UTC time&gt;.hrr and, in
/// its "best" folder, the best run of each level and timed run (level-NN.hrr, timed-NN.hrr), the ghosts. Every name is
/// made here from a time or a number, never taken from outside; only regular files of those patterns are read or
/// deleted; files are written atomically. With no folder (settings in memory) saved replays are kept in memory.
/// </summary>
public sealed class ReplayStore
{
    public const string Extension = ".hrr";
    private readonly Dictionary<string, byte[]> _memory = new(StringComparer.Ordinal);
    private readonly EngineLog? _log;

    public ReplayStore(string? folder, EngineLog? log = null)
    {
        Folder = folder;
        _log = log;
    }

    /// <summary>The replays folder of the engine's settings (null when they are kept in memory).</summary>
    public static ReplayStore For(Engine engine)
    {
        var settings = engine.Settings.Path;
        string? folder = settings is null ? null : System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(settings)) ?? ".", "replays");
        return new ReplayStore(folder, engine.Log);
    }

    public string? Folder { get; }
    private string? BestFolder => Folder is null ? null : System.IO.Path.Combine(Folder, "best");

    /// <summary>The ghost's file name of a run: career and random levels share the level's, timed runs their own.</summary>
    public static string? BestName(ReplayFile run) => run.FreeMode == 1 ? null
        : run.Timed ? string.Create(CultureInfo.InvariantCulture, $"timed-{run.TimeModeStart:00}{Extension}")
        : string.Create(CultureInfo.InvariantCulture, $"level-{run.LevelNumber:00}{Extension}");

    /// <summary>Saves a replay under a new generated name; returns the entry, or null with the reason logged.</summary>
    public ReplayEntry? Save(ReplayFile file, DateTime utcNow)
    {
        var bytes = file.Encode();
        string stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            string name = "replay-" + stamp + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + Extension;
            if (Folder is null)
            {
                if (!_memory.TryAdd(name, bytes)) continue;
                return new ReplayEntry(name, file, null);
            }
            string path = System.IO.Path.Combine(Folder, name);
            if (File.Exists(path) || Directory.Exists(path)) continue;
            return Write(path, bytes) ? new ReplayEntry(path, file, null) : null;
        }
        _log?.Warning("Replays: no free name for a new replay.");
        return null;
    }

    /// <summary>The saved replays, newest first. Files that do not read are listed with their problem.</summary>
    public List<ReplayEntry> List()
    {
        var list = new List<ReplayEntry>();
        if (Folder is null)
        {
            foreach (var (name, bytes) in _memory) list.Add(Read(name, bytes));
        }
        else if (Directory.Exists(Folder))
        {
            try
            {
                foreach (var path in Directory.EnumerateFiles(Folder, "replay-*" + Extension, SearchOption.TopDirectoryOnly))
                    list.Add(Load(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Warning($"Replays: could not list {Folder} ({e.Message}).");
            }
        }
        list.Sort((a, b) => string.CompareOrdinal(b.Name, a.Name));
        return list;
    }

    /// <summary>Reads one replay file (a path from <see cref="List"/>).</summary>
    public ReplayEntry Load(string path)
    {
        if (Folder is null) return _memory.TryGetValue(path, out var kept) ? Read(path, kept) : ReplayEntry.Failed(path, "replays.gone");
        try
        {
            var bytes = DataFiles.ReadCapped(path, ReplayFile.MaxFileBytes);
            if (bytes is null)
                return ReplayEntry.Failed(path, DataFiles.IsRegularFile(path) ? "replays.too_large" : "replays.not_regular");
            return Read(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ReplayEntry.Failed(path, "replays.read_error", e.Message);
        }
    }

    private static ReplayEntry Read(string path, byte[] bytes)
    {
        try { return new ReplayEntry(path, ReplayFile.Decode(bytes), null); }
        catch (ReplayFileException e) { return new ReplayEntry(path, null, e.Message, e.Key, e.Args); }
    }

    /// <summary>Deletes a saved replay of this store (only the names it makes); false when it could not.</summary>
    public bool Delete(ReplayEntry entry)
    {
        if (!entry.Name.StartsWith("replay-", StringComparison.Ordinal) || !entry.Name.EndsWith(Extension, StringComparison.Ordinal)) return false;
        if (Folder is null) return _memory.Remove(entry.Name);
        var path = System.IO.Path.Combine(Folder, entry.Name);
        try
        {
            if (!DataFiles.IsRegularFile(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Replays: could not delete {path} ({e.Message}).");
            return false;
        }
    }

    /// <summary>The kept best run for the run's level or timed run, or null (none, or it does not read).</summary>
    public ReplayFile? Best(ReplayFile like) => BestName(like) is { } name ? ReadBest(name) : null;

    /// <summary>Keeps <paramref name="run"/> as the best of its level when it is complete and faster than the kept one
    /// (or none is kept, or the kept one is of another simulation version). True when it was kept.</summary>
    public bool OfferBest(ReplayFile run)
    {
        if (run.Outcome != RunOutcome.Complete || BestName(run) is not { } name) return false;
        var kept = ReadBest(name);
        if (kept is { Playable: true } && kept.Steps <= run.Steps) return false;
        var bytes = run.Encode();
        if (BestFolder is null)
        {
            _memory["best/" + name] = bytes;
            return true;
        }
        return Write(System.IO.Path.Combine(BestFolder, name), bytes);
    }

    private ReplayFile? ReadBest(string name)
    {
        byte[]? bytes;
        if (BestFolder is null) bytes = _memory.GetValueOrDefault("best/" + name);
        else
        {
            var path = System.IO.Path.Combine(BestFolder, name);
            try { bytes = File.Exists(path) ? DataFiles.ReadCapped(path, ReplayFile.MaxFileBytes) : null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Warning($"Replays: could not read the best run {path} ({e.Message}).");
                return null;
            }
        }
        if (bytes is null) return null;
        try { return ReplayFile.Decode(bytes); }
        catch (ReplayFileException e)
        {
            _log?.Warning($"Replays: the best run {name} is not used: {e.Message}");
            return null;
        }
    }

    private bool Write(string path, byte[] bytes)
    {
        try
        {
            DataFiles.WriteAtomically(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Replays: could not write {path} ({e.Message}).");
            return false;
        }
    }
}
