/*
 * Checks the moving and changing decorations in two scenes: the home scene, opened through
 * MenuHost and worked by button clicks, and the town of the play scene, run on a plain headless
 * host. Movement is judged by reading a material's texture offset, running game time and reading
 * it again. The pause tests run one frame after pausing before they take their reference values,
 * so that only changes made during the pause can fail them.
 */
using System.Numerics;
using HillRoute.Game.Content;
using HillRoute.Game.Effects;
using HillRoute.Game.Scenes;
using HillRoute.Game.Voronoi;
using HillRoute.Platform.Core;
using HillRoute.Platform.Physics;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Tests.Scenes;

/// <summary>The effects as the home scene shows them: boards, sign, field map, the exit poster and NEW FIELDS.</summary>
public class HomeEffectsTests
{
    /// <summary>
    /// Reads the offset afresh from the shared material at each call, so two calls around a stretch
    /// of game time show whether the board moved. A missing object or renderer throws.
    /// </summary>
    private static Vector2 Offset(MenuHost run, string name) =>
        run.Engine.ActiveScene.Find(name)!.GetComponent<MeshRenderer>()!.SharedMaterial!.GetTextureOffset(Material.MainTexProperty);

    [Fact]
    public void Exit_prompt_shows_one_of_several_posters_and_chooses_again_each_time()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        var select = run.Engine.ActiveScene.FindComponent<RandomSelect>(includeInactive: true)!;
        Assert.True(select.ExitAdImage.Length >= 3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 12; i++)
        {
            run.Click("ExitBtn");
            Assert.True(run.Shown("ExitAd"));
            // Compares references: the sprite on show must be the very entry that num points at,
            // not one that looks like it.
            Assert.Same(select.ExitAdImage[select.num], select.ExitAd!.Sprite);
            seen.Add(select.num);
            run.Click("StayBtn");
        }
        // The set drops repeats, so draws of 2, 2, 0 count as two posters. The same poster may
        // come twice running; only twelve identical draws fail.
        Assert.True(seen.Count > 1);
    }

    [Fact]
    public void New_fields_button_draws_a_new_map_onto_the_fields_board_and_sprite()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        var map = run.Engine.ActiveScene.FindComponent<GraphVoroiCheck>()!;
        var fields = run.Engine.ActiveScene.Find("Fields")!.GetComponent<MeshRenderer>()!;
        // Held before the click, so that the new map can be told from the old one by reference.
        var first = map.Voroimap!;
        Assert.Same(first, fields.SharedMaterial!.MainTexture);
        Assert.Equal(4 * map.points.Count, map.mesh!.VertexCount);

        run.Click(EffectsKit.NewMapButtonName);
        Assert.Equal(2, map.MapCount);
        Assert.NotSame(first, map.Voroimap);
        Assert.Same(map.Voroimap, fields.SharedMaterial.MainTexture);
        Assert.Same(map.Voroimap, map.spriteimage!.Sprite!.Texture);
        // The mesh now holds eight vertices a point where it held four: with 10 points, 40 before
        // the click and 80 after it.
        Assert.Equal(8 * map.points.Count, map.mesh.VertexCount);
        Assert.NotNull(run.Engine.ActiveScene.Find("DistanceDiagram")!.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void Boards_scroll_and_step_with_game_time_and_stand_still_while_paused()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        run.Host.RunSeconds(5.5f);
        Assert.NotEqual(Vector2.Zero, Offset(run, "Advert"));
        Assert.Equal(1, run.Engine.ActiveScene.FindComponent<SetTextureOffset>()!.Steps);

        run.Menu.GamePause(true);
        run.Host.RunFrame();
        var advert = Offset(run, "Advert");
        var strip = Offset(run, "AdvertStrip");
        var sign = Offset(run, "SignFace");
        // Longer than the 5.5 seconds in which the sign took its first step, so a sign that
        // ignored the pause would have moved by now.
        run.Host.RunSeconds(12f);
        Assert.Equal(advert, Offset(run, "Advert"));
        Assert.Equal(strip, Offset(run, "AdvertStrip"));
        Assert.Equal(sign, Offset(run, "SignFace"));

        run.Menu.GamePause(false);
        run.Host.RunSeconds(5f);
        Assert.NotEqual(advert, Offset(run, "Advert"));
        // One step moves the sign a third of the texture in Y. Exactly one is due in these five
        // seconds, because the 12 paused seconds must not count towards it.
        Assert.Equal(sign.Y + 0.33333334f, Offset(run, "SignFace").Y);
    }
}

/// <summary>The effects in the play scene's town.</summary>
public class TownEffectsTests
{
    [Fact]
    public void Town_boards_scroll_and_step_and_stand_still_while_the_game_is_paused()
    {
        using var host = new HillRoute.Platform.Hosting.HeadlessHost(new EngineOptions());
        GameScenes.RegisterAll(host.Engine);
        host.LoadScene(GameScenes.Play);
        var scene = host.Engine.ActiveScene;
        Assert.NotNull(scene.Find("AdBoard2"));
        var advert = scene.Find("Advert")!.GetComponent<MeshRenderer>()!;
        var sign = scene.FindComponent<SetTextureOffset>()!;
        Vector2 Offset() => advert.SharedMaterial!.GetTextureOffset(Material.MainTexProperty);

        host.RunSeconds(5.5f);
        Assert.Equal(1, sign.Steps);
        Assert.NotEqual(Vector2.Zero, Offset());

        // A time scale of 0 stops game time while the host goes on running frames, so this pauses
        // without the menu.
        host.Engine.Time.TimeScale = 0f;
        host.RunFrame();
        var still = Offset();
        host.RunSeconds(8f);
        Assert.Equal(still, Offset());
        Assert.Equal(1, sign.Steps);
    }

    [Fact]
    public void Town_boards_are_solid_to_a_vehicle_driving_at_their_posts()
    {
        using var host = new HillRoute.Platform.Hosting.HeadlessHost(new EngineOptions());
        GameScenes.RegisterAll(host.Engine);
        host.LoadScene(GameScenes.Play);
        host.RunFrames(2);
        var scene = host.Engine.ActiveScene;
        foreach (var name in new[] { "AdBoard", "AdBoard2" })
        {
            var post = scene.Find(name)!.FindInChildren("PostLeft")!;
            // A ray from 2 units in front of the post, level, as a vehicle's nose would come.
            var forward = post.Transform.Forward;
            // Dropping Y before normalising keeps the ray level and of unit length even if the
            // post leans, so the distances below stay true.
            var towards = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
            var from = post.Transform.Position - towards * 2f;
            // The ray starts 2 units away and is 2.5 long, so it reaches half a unit beyond the
            // post's own position and no further.
            Assert.True(scene.Physics.Raycast(from, towards, out var hit, 2.5f, GameLayers.CameraObstacles),
                $"nothing solid at {name}'s post");
            // The layer check stops some other obstacle in the ray's way from passing for the
            // board.
            Assert.Equal(GameLayers.Prop, hit.Collider.SceneObject.Layer);
        }
    }

}
