using HillRoute.Game.State;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Mission;

/// <summary>What the mission controller asks of the scene's menu controller: the panels and the pause, the input
/// reset, the progress it unlocks and pays, and the next level or scene. The menu controller offers itself as this
/// engine service while it lives.</summary>
public interface IMissionMenu : IGamePanels
{
    void SetPanel(int num);
    void GamePause(bool active);
    void resetInput();
    void SoundOffInPause();
    SceneObject? PlayComponent { get; }
    SceneObject? MinimapObj { get; }
    UIButton? DoubleRewBtn { get; }
    void UnlockLevel(int num);
    void UpdateCoin(int num);
    void SetLevel(int num);
    void SetTimeLevel(int num);
    void LoadScene(int num);
}
