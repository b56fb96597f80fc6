// Each test class is a collection and collections run side by side, one a core: every test runs its own
// engine, and the controllers' instance slots belong to the engine (EngineSlot), so tests do not meet.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 0)]
[assembly: TestCollectionOrderer("HillRoute.Game.Tests.LongTablesFirst", "HillRoute.Game.Tests")]

namespace HillRoute.Game.Tests
{
    internal static class TestLanguage
    {
        /// <summary>The tests read the English texts whatever the machine's locale (those of the language choice set it themselves).</summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void PinToEnglish() => HillRoute.Game.Content.LanguageChoice.SystemLanguage = () => null;
    }
}
