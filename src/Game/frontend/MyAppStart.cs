using System.Reflection;
using HillRoute.Game.Content;
using HillRoute.Game.State;
using HillRoute.Platform.Ads;
using HillRoute.Platform.Core;
using HillRoute.Platform.Settings;

namespace HillRoute.Game.Frontend;

/// <summary>
/// Prepares the primary advertising service when its scene starts: asks for consent to personalised
/// advertising (once, until answered), passes the answer on and initialises the service. It also hands
/// the application's pause and resume to the service, for the whole run.
/// </summary>
public class MyAppStart : Component
{
    /// <summary>The application key used when the options and the environment name none (8 lower-case
    /// hexadecimal characters). The option "appKey" overrides it.</summary>
    public static string appKey = "3f9a6c2e";

    /// <summary>The consent answer read at start ("myconcent").</summary>
    public int value;

    /// <summary>The consent prompt (may be unset).</summary>
    public SceneObject? concentPromptObj;

    private PrimaryAdService Primary => AdServices.Of(Engine).Primary;

    protected override void OnStart()
    {
        Log.Info("MyAppStart started.");
        PauseForwarding.EnsureFor(Engine);
        var primary = Primary;
        primary.SetClientSideCallbacks(true);
        string advertiserId = primary.GetAdvertiserId();
        Log.Info("Advertiser id requested from the primary advertising service.");
        primary.ValidateIntegration();
        Log.Info("Engine version " + EngineVersion());
        primary.SetUserId(advertiserId);

        var settings = Engine.Settings;
        value = settings.GetInt(StoredKeys.Consent);
        if ((!settings.HasKey(StoredKeys.Consent) || value == 0) && concentPromptObj != null)
            concentPromptObj.SetActive(true);

        // The service starts at once; until the player has accepted, consent counts as refused.
        primary.SetConsent(value == (int)GDPRConsent.Accept);
        primary.Initialize(ResolvedAppKey());
    }

    /// <summary>The consent prompt's buttons: 1 accept, 2 refuse (0 counts as accept).</summary>
    public void SetGameConsent(int value)
    {
        bool granted = value <= (int)GDPRConsent.Accept;
        Engine.Settings.SetInt(StoredKeys.Consent, granted ? (int)GDPRConsent.Accept : (int)GDPRConsent.Deny);
        var primary = Primary;
        primary.SetConsent(granted);
        primary.Initialize(ResolvedAppKey());
    }

    /// <summary>The key the service is initialised with: the option "appKey" (or the environment variable
    /// <see cref="Product.AppKeyVariable"/>) if given, else <see cref="appKey"/>.</summary>
    public string? ResolvedAppKey()
    {
        var key = AdServices.Of(Engine).ResolveAppKey(appKey, Product.AppKeyVariable);
        if (key != null && !IsAppKey(key))
            Log.Warning("MyAppStart: the application key is not 8 lower-case hexadecimal characters; using it as given.");
        return key;
    }

    internal static bool IsAppKey(string key)
    {
        if (key.Length != 8) return false;
        foreach (char c in key)
            if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    private static string EngineVersion() =>
        typeof(Engine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Engine).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>Hands the application's pause and resume to the service. Subscribed once per run, not per
    /// scene, so it goes on after the scene holding this component is gone.</summary>
    internal sealed class PauseForwarding
    {
        private PauseForwarding(Engine engine)
        {
            engine.App.PauseChanged += paused =>
            {
                engine.Log.Info(paused ? "Application paused." : "Application resumed.");
                AdServices.Of(engine).Primary.SetApplicationPaused(paused);
            };
        }

        public static void EnsureFor(Engine engine)
        {
            if (engine.GetService<PauseForwarding>() != null) return;
            engine.AddService(new PauseForwarding(engine));
        }
    }
}
