/*
 * Follows a scene load as the player sees it: the panel goes up, text and fill count with the
 * progress, and the scene switches when the load is allowed to finish. Steps is a scene with
 * chosen build fractions, which makes the progress on each frame predictable. The remaining tests
 * cover loading while paused, a scene number that isn't registered, hiding the view behind the
 * panel, and the rounding in GameManager.PercentText.
 */
using System.Globalization;
using HillRoute.Game.Frontend;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Tests.Frontend;

public class LoadingTests
{
    /// <summary>A scene that reports the given build fractions, one a frame.</summary>
    private sealed class Steps(params float[] fractions) : SceneDefinition
    {
        public override string Name => "Steps";

        public override IEnumerable<float> Build(Scene scene)
        {
            scene.CreateObject("Built");
            foreach (var f in fractions) yield return f;
        }
    }

    [Fact]
    public void The_panel_counts_the_progress_up_then_shows_99_percent_and_lets_the_switch_happen()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        // The scene manager reports 90 % of the build fraction; 0.456 / 0.9 shows as progress 0.456.
        run.Engine.Scenes.Register(7, new Steps(0.2f, 0.456f / 0.9f, 0.8f));
        var gm = run.Menu;
        var seen = new List<(string Text, float Fill, float Progress, bool Allowed)>();
        gm.LoadScene(7);
        Assert.True(gm.LoadingPanel!.ActiveSelf);
        for (int i = 0; i < 30 && run.ActiveScene != 7; i++)
        {
            run.Host.RunFrame();
            var op = run.Engine.Scenes.PendingLoad;
            // Text, fill and progress are taken together after each frame so they can be matched
            // later. The frame on which the scene has switched is left out, since the panel
            // belongs to the scene being left.
            if (run.ActiveScene != 7 && op != null) seen.Add((gm.m_Text!.Text, gm.LoadingFill!.FillAmount, op.Progress, op.AllowSceneActivation));
        }
        Assert.Equal(7, run.ActiveScene);

        // Single also demands that this progress appears on exactly one sampled frame.
        var at456 = seen.Single(s => MathF.Abs(s.Progress - 0.456f) < 1e-4f);
        Assert.Equal("46%", at456.Text);
        Assert.Equal(0.456f, at456.Fill, 3);
        Assert.False(at456.Allowed);
        // Progress stops at 0.9 until the switch is allowed. The panel then shows 99% and a full
        // bar instead of 90%, and this is the first point at which the switch may be allowed.
        var held = seen.Last();
        Assert.Equal(0.9f, held.Progress, 4);
        Assert.Equal("99%", held.Text);
        Assert.Equal(1f, held.Fill);
        Assert.True(held.Allowed);
        Assert.All(seen.Where(s => s.Progress < 0.9f), s => Assert.False(s.Allowed));
    }

    [Fact]
    public void The_loading_routine_runs_while_the_game_is_paused()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        // Pausing sets the time scale to 0, so a routine that waited on scaled time would never
        // finish.
        run.Menu.GamePause(true);
        run.Menu.LoadScene(1);
        Assert.True(run.RunUntilPlay());
    }

    [Fact]
    public void A_scene_number_without_a_scene_is_logged_and_the_menu_stays_usable()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.Menu.LoadScene(42);
        run.Host.RunFrames(5);
        Assert.False(run.Menu.LoadingPanel!.ActiveSelf);
        // The loading flag has to be cleared along with the panel; the second load below shows
        // that the menu can still start one.
        Assert.False(run.Menu.issceneloading);
        Assert.True(run.Logged("cannot load scene 42"));
        run.Menu.LoadScene(1);
        Assert.True(run.RunUntilPlay());
    }

    [Fact]
    public void The_view_under_the_opaque_panel_is_not_drawn_while_loading_and_comes_back_after_a_failed_load()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.Engine.Scenes.Register(7, new Steps(0.3f, 0.6f));
        var camera = Camera.Main(run.Engine.ActiveScene);
        Assert.NotNull(camera);
        run.Menu.LoadScene(7);
        run.Host.RunFrames(2);
        // With no main camera found, there is no view to draw behind the panel.
        Assert.Null(Camera.Main(run.Engine.ActiveScene));
        Assert.True(run.Host.RunUntil(() => run.ActiveScene == 7, 30));

        // A fresh host is needed because the first one has already left its menu scene.
        using var failing = new MenuHost(stored: MenuHost.Answered);
        camera = Camera.Main(failing.Engine.ActiveScene);
        failing.Menu.LoadScene(42);
        failing.Host.RunFrames(5);
        Assert.Same(camera, Camera.Main(failing.Engine.ActiveScene));
    }

    /// <summary>
    /// Rounding is to the nearest whole percent, so 0.899 gives 90%; the 99% shown at the hold
    /// comes from the panel and not from this method.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.004f, "0%")]
    [InlineData(0.456f, "46%")]
    [InlineData(0.454f, "45%")]
    [InlineData(0.899f, "90%")]
    [InlineData(1f, "100%")]
    public void Percent_texts_have_no_decimals(float progress, string text) =>
        Assert.Equal(text, GameManager.PercentText(progress));

    [Fact]
    public void Percent_texts_match_the_formatted_progress_everywhere_below_the_hold()
    {
        for (int i = 0; i < 900; i++)
        {
            // Steps of 0.001 cover 0.0003 to 0.8993. The small offset keeps values away from exact
            // halves, such as 0.5%, where float error could tip the two roundings apart.
            float p = i / 1000f + 0.0003f;
            Assert.Equal((p * 100f).ToString("f0", CultureInfo.InvariantCulture) + "%", GameManager.PercentText(p));
        }
    }
}
