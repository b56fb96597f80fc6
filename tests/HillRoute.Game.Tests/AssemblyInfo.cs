// Game components keep class-wide instance slots; tests that touch them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace HillRoute.Game.Tests
{
    internal static class TestLanguage
    {
        /// <summary>The tests read the English texts whatever the machine's locale (those of the language choice set it themselves).</summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void PinToEnglish() => HillRoute.Game.State.LanguageChoice.SystemLanguage = () => null;
    }
}
