using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

// Usage:
//   HillRoute.SettingsWriter <settings path>
//     Continues the "counter" key from the stored value, printing each value after it was set. Stops by
//     itself after a while, or when nobody reads its output any more, so a lost parent leaves no runaway.
//   HillRoute.SettingsWriter <settings path> keys <prefix> <count> [key=value ...]
//     Loads the settings, prints "ready <true|false>" (whether another process had them open), waits for a
//     line on its input, then sets each key=value and <prefix>0 … <prefix><count-1> to their numbers, one
//     save each, and prints "done" (exit 3 when a save failed).
if (args.Length == 1) return Counter(args[0]);
if (args.Length >= 4 && args[1] == "keys" && int.TryParse(args[3], out int count)) return Keys(args[0], args[2], count, args[4..]);
Console.Error.WriteLine("usage: HillRoute.SettingsWriter <settings path> [keys <prefix> <count> [key=value ...]]");
return 2;

static int Counter(string path)
{
    var log = new EngineLog(null, console: false);
    var settings = new StoredSettings(path, log);
    foreach (var line in log.Recent())
        if (line.Contains("[Warning]", StringComparison.Ordinal)) Console.WriteLine("warning " + line);

    if (!settings.HasKey("fixed"))
    {
        settings.SetInt("fixed", 7);
        settings.SetFloat("fixedf", 0.1f);
    }
    int n = settings.GetInt("counter");
    Console.WriteLine($"start {n}");
    var stopAt = DateTime.UtcNow.AddSeconds(20);
    try
    {
        while (DateTime.UtcNow < stopAt)
        {
            n++;
            settings.SetInt("counter", n);
            Console.WriteLine(n);
            if (settings.LastWriteFailed) return 3;
        }
    }
    catch (IOException)
    {
        // Output pipe closed: the parent is gone.
    }
    return 0;
}

static int Keys(string path, string prefix, int count, string[] pairs)
{
    var log = new EngineLog(null, console: false);
    using var settings = new StoredSettings(path, log);
    Console.WriteLine($"ready {(settings.AnotherProcessRunning ? "true" : "false")}");
    if (Console.ReadLine() is null) return 0;
    foreach (var pair in pairs)
    {
        var parts = pair.Split('=', 2);
        settings.SetInt(parts[0], int.Parse(parts[1]));
    }
    for (int i = 0; i < count; i++) settings.SetInt(prefix + i, i);
    if (settings.LastWriteFailed)
    {
        Console.WriteLine("failed " + settings.LastWriteError);
        return 3;
    }
    Console.WriteLine("done");
    return 0;
}
