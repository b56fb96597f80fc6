using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

// Usage: HillRoute.SettingsWriter <settings path>
// Continues the "counter" key from the stored value, printing each value after it was set. Stops by
// itself after a while, or when nobody reads its output any more, so a lost parent leaves no runaway.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: HillRoute.SettingsWriter <settings path>");
    return 2;
}

var log = new EngineLog(null, console: false);
var settings = new StoredSettings(args[0], log);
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
