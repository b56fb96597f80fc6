using HillRoute.Platform;

namespace HillRoute.Desktop;

/// <summary>Stands in for the audio output until it exists: the game runs silent.</summary>
internal static class AudioOutputStub
{
    public static void Initialize() { }
    public static void Update(Engine engine) => _ = engine;
    public static void Shutdown() { }
}
