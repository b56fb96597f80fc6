using System.Numerics;
using HillRoute.Game.Ads;
using HillRoute.Game.Effects;
using HillRoute.Game.Frontend;
using HillRoute.Game.World;
using HillRoute.Platform.Core;

namespace HillRoute.Game.Scenes;

/// <summary>
/// The home scene (number 0): a lit view over the hill behind the menus, and the menus themselves:
/// main menu, garage, mode and level selection, settings, the exit panel, the prompts and the loading panel,
/// every button bound to its operation. Also holds the consent and rewarded-video components.
/// </summary>
public sealed class HomeScene : SceneDefinition
{
    public const string SceneTitle = "Home";

    // Web addresses the menus open (scene data).
    public const string ExitAdUrl = "https://games.example.com/hillroute/more";
    public const string MoreGameUrl = "https://games.example.com/";
    public const string PrivacyUrl = "https://www.example.org/hillroute/privacy";

    /// <summary>What each vehicle costs; a fresh balance pays for the first one.</summary>
    public static readonly int[] VehicleCosts = [500, 2500, 4000, 6000, 8000];

    public override string Name => SceneTitle;

    public override IEnumerable<float> Build(Scene scene)
    {
        var camera = HomeBackdrop.BuildView(scene);
        yield return 0.1f;
        HomeBackdrop.Build(scene);
        EffectsKit.Build(scene, EffectsKit.HomeVillage, HomeBackdrop.GroundHeights());
        var garage = GarageSet.Build(scene, camera);
        yield return 0.55f;

        var managerObject = scene.CreateObject("GameManager");
        var gm = managerObject.AddComponent<GameManager>(g =>
        {
            g.SceneName = GameScene.Home;
            g.ExitAdUrl = ExitAdUrl;
            g.MoreGameUrl = MoreGameUrl;
            g.PrivacyUrl = PrivacyUrl;
            g.VehiclesCoin = (int[])VehicleCosts.Clone();
            g.Vehicles = garage.Vehicles;
        });
        var quality = managerObject.AddComponent<QualityManual>(q => q.MyCam = camera);
        yield return 0.6f;

        var menus = new HomeSceneMenus(scene, gm, quality);
        menus.BuildMainMenu();
        menus.BuildGarage();
        menus.BuildModeSelection();
        yield return 0.7f;
        menus.BuildCareerList();
        menus.BuildTimedList();
        yield return 0.8f;
        menus.BuildExit();
        menus.BuildSettings();
        menus.BuildFreeMode();
        menus.BuildPrompts();
        menus.BuildLoading();
        menus.Finish();
        yield return 0.95f;

        var ads = scene.CreateObject("Advertising");
        ads.AddComponent<RewardedAds>();
        ads.AddComponent<ShowRewardedVideoScript>();
        ads.AddComponent<MyAppStart>(m => m.concentPromptObj = menus.ConsentPrompt);
        // The play scene's ground and roads are plain data, computed off the main thread once the home scene
        // is up, so they are ready when a level starts.
        scene.CreateObject("PlayWorldPreload").AddComponent<PlayWorldPreload>();
        yield return 1f;
    }
}
