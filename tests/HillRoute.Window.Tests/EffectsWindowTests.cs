using static HillRoute.Window.Tests.MenuWalk;

namespace HillRoute.Window.Tests;

/// <summary>The home scene's effects as drawn: NEW FIELDS repaints the field-map board, the exit card shows a poster.</summary>
public class EffectsWindowTests
{
    [Fact]
    public void New_fields_repaints_the_map_board_and_the_exit_card_shows_a_poster()
    {
        using var game = new GameProcess();
        string before = Path.Combine(game.Directory, "before.png"), after = Path.Combine(game.Directory, "after.png");
        Walk(game, "effects", $"""
            waitfor ConsentPrompt
            click ConsentAcceptBtn
            waitfor NewMapBtn
            wait 120
            shot {before}
            click NewMapBtn
            wait 2
            shot {after}
            click ExitBtn
            waitfor ExitAd
            expect shown ExitAd
            """);

        // The map's part of the board (quads and sprite) over the workshop roof.
        var a = PngImage.Load(before);
        var b = PngImage.Load(after);
        int changed = 0, total = 0;
        for (int y = 140; y < 178; y++)
            for (int x = 560; x < 670; x++)
            {
                total++;
                var (r0, g0, b0, _) = a[x, y];
                var (r1, g1, b1, _) = b[x, y];
                if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) > 24) changed++;
            }
        Assert.True(changed > total / 5, $"{changed} of {total} pixels of the map board changed");
    }
}
