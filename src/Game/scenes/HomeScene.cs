using System.Numerics;
using HillRoute.Game.Ads;
using HillRoute.Game.Effects;
using HillRoute.Game.Frontend;
using HillRoute.Game.Vehicles;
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
            var links = WebLinks.Default;
            g.ExitAdUrl = links.ExitAd;
            g.MoreGameUrl = links.MoreGames;
            g.PrivacyUrl = links.Privacy;
            // A fresh balance pays for the first vehicle.
            g.VehiclesCoin = VehicleTable.Default.Prices();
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
