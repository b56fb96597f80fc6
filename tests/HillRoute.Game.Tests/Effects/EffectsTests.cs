/*
 * Runs the texture-scrolling components and the random picture in small scenes and reads the
 * results back from the material or the image. The host advances simulated time, so long waits and
 * pauses are exact and TimeScale can stop the game clock while frames still run. Board and Offset
 * set up and read the scrolling boards, and Picture makes the sprites for the RandomSelect tests.
 */
using System.Numerics;
using HillRoute.Game.Effects;
using HillRoute.Platform.Core;
using HillRoute.Platform.Interface;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Tests.Effects;

public class EffectsTests
{
    /// <summary>
    /// The caller passes the material in, so two boards can share one instance and a test can see
    /// whether scrolling one of them moves the other.
    /// </summary>
    private static MeshRenderer Board(Scene scene, string name, Material shared)
    {
        var o = scene.CreateObject(name);
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Quad(); r.SharedMaterial = shared; });
    }

    /// <summary>
    /// Looks the material up again on every call, because a component may have replaced the shared
    /// one with its own; a reference kept from the set-up would show the old offset.
    /// </summary>
    private static Vector2 Offset(MeshRenderer r) => r.SharedMaterial!.GetTextureOffset(Material.MainTexProperty);

    [Fact]
    public void Texture_offset_steps_a_third_every_five_seconds_summed_in_single_precision()
    {
        var shared = new Material { MainTextureOffset = new Vector2(0.25f, 0.1f) };
        MeshRenderer sign = null!, neighbour = null!;
        using var host = SceneHost.Run(s =>
        {
            sign = Board(s, "Sign", shared);
            sign.SceneObject.AddComponent<SetTextureOffset>();
            neighbour = Board(s, "Neighbour", shared);
        });

        host.RunSeconds(4.9f);
        Assert.Equal(new Vector2(0.25f, 0.1f), Offset(sign));

        // The expected value is summed in float, step by step, because the comparison below is
        // exact: 0.1 grows to about 0.433, 0.767, 1.1 and 1.433. Multiplying by the step count
        // could differ in the last bit.
        float expected = 0.1f;
        for (int k = 1; k <= 4; k++)
        {
            // Checks shortly after 5, 10, 15 and 20 seconds; the extra 0.05 lets the frame that
            // makes the step go by first.
            host.RunUntil(() => host.Engine.Time.Time >= 5f * k + 0.05f);
            expected += 0.33333334f;
            Assert.Equal(new Vector2(0.25f, expected), Offset(sign));
        }
        Assert.True(expected > 1f); // never wrapped back
        Assert.NotSame(shared, sign.SharedMaterial);
        Assert.Equal(new Vector2(0.25f, 0.1f), Offset(neighbour));
    }

    [Fact]
    public void Texture_offset_waits_for_five_seconds_of_game_time_across_a_pause()
    {
        MeshRenderer sign = null!;
        using var host = SceneHost.Run(s =>
        {
            sign = Board(s, "Sign", new Material());
            sign.SceneObject.AddComponent<SetTextureOffset>();
        });
        host.RunSeconds(3f);
        host.Engine.Time.TimeScale = 0f;
        host.RunSeconds(20f);
        Assert.Equal(Vector2.Zero, Offset(sign));
        host.Engine.Time.TimeScale = 1f;
        // Game time is now 3 + 1.8 = 4.8 seconds, still short of the step. Had the paused 20
        // seconds counted, the offset would have moved already. The next 0.4 seconds bring it to
        // 5.2, past the first step.
        host.RunSeconds(1.8f);
        Assert.Equal(Vector2.Zero, Offset(sign));
        host.RunSeconds(0.4f);
        Assert.Equal(new Vector2(0f, 0.33333334f), Offset(sign));
    }

    [Theory]
    [InlineData(0f, 10f, 0f)]     // no speed: held at (0, 0) whatever the material started with
    [InlineData(0.5f, 10f, 5f)]   // the default speed at 10 s
    [InlineData(-0.25f, 4f, -1f)]
    public void Billboard_offset_is_game_time_times_speed(float speed, float seconds, float expectedX)
    {
        MeshRenderer board = null!;
        using var host = SceneHost.Run(s =>
        {
            board = Board(s, "Board", new Material { MainTextureOffset = new Vector2(0.3f, 0.7f) });
            board.SceneObject.AddComponent<BillboardMove>(b => b.scrollSpeed = speed);
        });
        host.RunUntil(() => host.Engine.Time.Time >= seconds);
        // The run must stop on the wanted time itself, or the table's expected offset would not
        // apply.
        Assert.Equal(seconds, host.Engine.Time.Time, 4);
        var offset = Offset(board);
        // Compared exactly with the engine clock first, then to five places with the table, for
        // example 10 s times 0.5 = 5. The starting offset (0.3, 0.7) must be gone in each case.
        Assert.Equal(host.Engine.Time.Time * speed, offset.X);
        Assert.Equal(expectedX, offset.X, 5);
        Assert.Equal(0f, offset.Y);
        if (speed == 0f) Assert.Equal(Vector2.Zero, offset);
    }

    [Fact]
    public void Billboard_stands_still_while_paused_and_goes_on_by_the_clock_after_a_deactivation()
    {
        MeshRenderer board = null!;
        using var host = SceneHost.Run(s =>
        {
            board = Board(s, "Board", new Material());
            board.SceneObject.AddComponent<BillboardMove>();
        });
        Assert.Equal(0.5f, new BillboardMove().scrollSpeed);
        host.RunSeconds(2f);
        host.Engine.Time.TimeScale = 0f;
        var paused = Offset(board);
        host.RunSeconds(3f);
        Assert.Equal(paused, Offset(board));
        host.Engine.Time.TimeScale = 1f;
        board.SceneObject.SetActive(false);
        host.RunSeconds(4f);
        board.SceneObject.SetActive(true);
        host.RunFrame();
        // The offset follows the clock and is not added up frame by frame: about 2 + 4 = 6 seconds
        // of game time give 3, although the board was inactive for four of them. Adding up in
        // active frames would give about 1. The frame run just before lets the component update
        // after it is switched on again.
        Assert.Equal(host.Engine.Time.Time * 0.5f, Offset(board).X, 5);
    }

    private static Sprite Picture(string name)
    {
        var sprite = Sprite.FromTexture(Texture.Solid(Color.White));
        sprite.Name = name;
        return sprite;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Random_picture_is_chosen_again_on_every_enabling(int pictures)
    {
        var sprites = Enumerable.Range(0, pictures).Select(i => Picture("P" + i)).ToArray();
        RandomSelect select = null!;
        SceneObject holder = null!;
        using var host = SceneHost.Run(s =>
        {
            var canvas = UI.Canvas(s, "Canvas");
            var image = UI.Image(canvas, "ExitAd", (Sprite?)null);
            holder = image.SceneObject;
            select = holder.AddComponent<RandomSelect>(r => { r.ExitAdImage = sprites; r.ExitAd = image; });
        });
        var seen = new HashSet<int>();
        // Even rounds switch the whole object off and on, odd rounds the component alone, so both
        // ways of enabling must choose again.
        for (int i = 0; i < 40; i++)
        {
            Assert.InRange(select.num, 0, pictures - 1);
            Assert.Same(sprites[select.num], select.ExitAd!.Sprite);
            seen.Add(select.num);
            if (i % 2 == 0) holder.SetActive(false); else select.Enabled = false;
            host.RunFrame();
            if (i % 2 == 0) holder.SetActive(true); else select.Enabled = true;
        }
        // With four pictures and forty even, independent draws, the chance of missing one is about
        // 4 in 100,000.
        Assert.Equal(pictures, seen.Count);
    }

    [Fact]
    public void Random_picture_without_pictures_is_logged_and_shows_nothing()
    {
        UIImage image = null!;
        using var host = SceneHost.Run(s =>
        {
            var canvas = UI.Canvas(s, "Canvas");
            image = UI.Image(canvas, "ExitAd", Picture("old"));
            // ExitAdImage is left unset, and the image starts with a picture so that the checks
            // can tell clearing it from never setting it.
            image.SceneObject.AddComponent<RandomSelect>(r => r.ExitAd = image);
        });
        host.RunFrame();
        Assert.Null(image.Sprite);
        Assert.False(image.Enabled);
        Assert.True(host.Engine.Log.Contains("no pictures"));
    }
}
