/*
 * Covers the basic contract of StoredSettings: typed values by key, defaults for absent keys,
 * refused input and the default file location. Persistence is checked by opening a second
 * instance, or a second Engine, on the same path after the first has saved, so the values must
 * have come from the file. Tests that need no file pass a null path, which keeps the values in
 * memory.
 */
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Platform.Tests.Settings;

public class StoredSettingsTests
{
    private static EngineLog QuietLog() => new(null, console: false);

    private static string[] Warnings(EngineLog log) =>
        log.Recent().Where(l => l.Contains("[Warning]", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Values_survive_a_restart_of_the_engine()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        // Covers rounding (0.1 and 1/3 have no exact binary form), both ends of the range,
        // negative zero and 2 to the 24th, where floats stop holding every integer.
        float[] floats = [0.1f, 1f / 3f, float.MaxValue, float.Epsilon, -0f, -1234.5678f, 16777216f, 1e-30f];

        // The first engine is disposed before the second starts, as in a real restart.
        using (var first = new Engine(new EngineOptions { SettingsPath = path, LogToConsole = false }))
        {
            var s = first.Settings;
            s.SetInt("money", 10500);
            s.SetInt("min", int.MinValue);
            s.SetInt("max", int.MaxValue);
            // Non-ASCII letters, quotes and a line break in a key must survive JSON escaping in
            // both directions.
            s.SetInt("ключ \"quoted\"\n", 3);
            for (int i = 0; i < floats.Length; i++) s.SetFloat("f" + i, floats[i]);
        }

        using var second = new Engine(new EngineOptions { SettingsPath = path, LogToConsole = false });
        var t = second.Settings;
        Assert.Equal(10500, t.GetInt("money"));
        Assert.Equal(int.MinValue, t.GetInt("min"));
        Assert.Equal(int.MaxValue, t.GetInt("max"));
        Assert.Equal(3, t.GetInt("ключ \"quoted\"\n"));
        // Compares bits rather than values, because -0 equals 0 and a lost sign would pass
        // unnoticed.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(t.GetFloat("f" + i)));
        Assert.Empty(Warnings(second.Log));
        Assert.Equal(["settings.json"], dir.Names());
    }

    [Fact]
    public void Absent_keys_read_as_zero_and_keys_are_case_sensitive()
    {
        var s = new StoredSettings(null, QuietLog());
        Assert.Equal(0, s.GetInt("money"));
        Assert.Equal(0f, s.GetFloat("sound"));
        Assert.False(s.HasKey("money"));

        s.SetInt("Music", 1);
        Assert.True(s.HasKey("Music"));
        Assert.False(s.HasKey("music"));
        Assert.Equal(0, s.GetInt("music"));
    }

    [Fact]
    public void A_key_holds_one_type_and_setting_the_other_type_replaces_it()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        var s = new StoredSettings(path, QuietLog());

        s.SetInt("sound", 5);
        // Reading with the other type does not convert: the int 5 reads as float 0, just like an
        // absent key.
        Assert.Equal(0f, s.GetFloat("sound"));
        s.SetFloat("sound", 0.5f);
        Assert.Equal(0, s.GetInt("sound"));
        Assert.Equal(0.5f, s.GetFloat("sound"));

        var reloaded = new StoredSettings(path, QuietLog());
        Assert.Equal(0.5f, reloaded.GetFloat("sound"));
        Assert.Equal(0, reloaded.GetInt("sound"));
        // Looks at the raw JSON because the getters alone would not show a stale int entry left
        // beside the float.
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.False(json.RootElement.GetProperty("ints").TryGetProperty("sound", out _));
    }

    [Fact]
    public void DeleteAll_empties_the_file_too()
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        var s = new StoredSettings(path, QuietLog());
        s.SetInt("money", 1);
        s.SetFloat("sound", 1f);
        s.DeleteAll();
        Assert.False(s.HasKey("money"));

        var reloaded = new StoredSettings(path, QuietLog());
        Assert.False(reloaded.HasKey("money"));
        Assert.False(reloaded.HasKey("sound"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Non_finite_floats_are_refused_and_leave_the_stored_value(float bad)
    {
        using var dir = new TempFolder();
        var path = dir.File("settings.json");
        var log = QuietLog();
        var s = new StoredSettings(path, log);
        s.SetFloat("sound", 1f);
        // JSON has no number for NaN or infinity, so the value is refused at the set: 1 stays in
        // memory and on disk, and the warning names the key.
        s.SetFloat("sound", bad);
        Assert.Equal(1f, s.GetFloat("sound"));
        Assert.Contains(Warnings(log), l => l.Contains("\"sound\"", StringComparison.Ordinal));
        Assert.Equal(1f, new StoredSettings(path, QuietLog()).GetFloat("sound"));
    }

    [Fact]
    public void The_folder_is_created_when_missing()
    {
        using var dir = new TempFolder();
        // Two levels, "a" and "a/b", are missing, so the save must create the whole chain.
        var path = Path.Combine(dir.Path, "a", "b", "settings.json");
        var s = new StoredSettings(path, QuietLog());
        s.SetInt("money", 3);
        Assert.Equal(3, new StoredSettings(path, QuietLog()).GetInt("money"));
    }

    [Theory]
    [InlineData("SomeGame", "somegame")]
    [InlineData("other", "other")]
    public void Default_path_is_the_products_folder_in_the_config_home_and_ignores_a_relative_one(string product, string folder)
    {
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block even when a check fails.
        var saved = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/srv/cfg");
            // The product name is lower-cased for the folder: SomeGame gives
            // /srv/cfg/somegame/settings.json.
            Assert.Equal($"/srv/cfg/{folder}/settings.json", StoredSettings.DefaultPath(product));

            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // A relative value is treated like an unset one and gives .config under the home
            // folder; using it would make the location depend on the working directory.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "relative/cfg");
            Assert.Equal(Path.Combine(home, ".config", folder, "settings.json"), StoredSettings.DefaultPath(product));
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
            Assert.Equal(Path.Combine(home, ".config", folder, "settings.json"), StoredSettings.DefaultPath(product));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved);
        }
    }

    /// <summary>
    /// The refused names are empty or blank, step to the parent folder, contain a separator of
    /// either kind, or start with a space.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData(" padded")]
    public void A_product_name_that_is_not_one_folder_name_is_refused(string product)
    {
        Assert.Throws<ArgumentException>(() => StoredSettings.DefaultPath(product));
        // The log folder is built from the same product name and must refuse the same inputs.
        Assert.Throws<ArgumentException>(() => EngineLog.DefaultDirectory(product));
    }
}
