/*
 * Checks the town's painted adverts from the shipped JSON through to the scenes that show them.
 * The picture tests paint cards and board strips from AdvertData and count or sample their pixels.
 * The scene tests start a MenuHost whose consent question is already answered, then compare what
 * hangs in the home scene with that same data. The last theory damages the shipped text one entry
 * at a time and expects the parser to name the entry.
 */
using System.Text.Json.Nodes;
using HillRoute.Game.Effects;
using HillRoute.Game.Voronoi;
using HillRoute.Platform.Core;
using HillRoute.Platform.Rendering;

namespace HillRoute.Game.Tests.Effects;

/// <summary>The town's painted advertisements: the file, the pictures, and where the scenes show them.</summary>
public class AdvertTests
{
    /// <summary>
    /// Reads the JSON embedded in the game assembly, so the damage theory starts from the real file
    /// and not from a copy kept with the tests.
    /// </summary>
    private static string Shipped()
    {
        using var stream = typeof(AdvertData).Assembly.GetManifestResourceStream("HillRoute.Game.adverts.json")!;
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// Turns a stored colour, three floats in the order red, green, blue, into the byte colour that
    /// textures return, so pixels can be compared exactly.
    /// </summary>
    private static Color32 C(float[] c) => Color32.FromColor(new Color(c[0], c[1], c[2]));

    [Fact]
    public void The_shops_the_bus_line_and_the_garage_are_advertised_and_every_card_is_painted()
    {
        var data = AdvertData.Default;
        Assert.Contains(data.Adverts, a => a.Picture == "bus");
        Assert.Contains(data.Adverts, a => a.Picture == "wrench");
        Assert.True(data.Adverts.Count(a => a.Picture is "loaf" or "cup" or "apple") >= 2);
        foreach (var a in data.Adverts)
        {
            var pixels = AdvertPictures.Poster(a).Texture.GetPixels32();
            // Paper, its ink and its accent all show; the card is a picture, not a flat colour or noise.
            int paper = pixels.Count(p => p == C(a.Paper)), ink = pixels.Count(p => p == C(a.Ink)), accent = pixels.Count(p => p == C(a.Accent));
            // The shares keep a card readable: over a quarter of it paper, over 2.5% ink (1/40)
            // and about 1.7% accent (1/60). The limit of 40 distinct colours leaves room for
            // blended edges but not for noise.
            Assert.True(paper > pixels.Length / 4, $"{a.Name}: {paper} paper pixels");
            Assert.True(ink > pixels.Length / 40 && accent > pixels.Length / 60, $"{a.Name}: {ink} ink, {accent} accent pixels");
            Assert.True(pixels.Distinct().Count() < 40, $"{a.Name} holds {pixels.Distinct().Count()} colours");
        }
    }

    [Fact]
    public void Board_strips_hold_their_adverts_side_by_side()
    {
        var strip = AdvertData.Default.BoardStrip(1);
        var t = AdvertPictures.Strip(strip, "strip");
        Assert.Equal((AdvertPictures.BoardWidth * strip.Count, AdvertPictures.BoardHeight), (t.Width, t.Height));
        // Samples each board 12 pixels in from its right edge at mid-height, where bare paper is
        // expected. A strip painted in the wrong order or at the wrong offset shows another colour
        // there.
        for (int i = 0; i < strip.Count; i++)
            Assert.Equal(C(strip[i].Paper), t.GetPixel32(i * AdvertPictures.BoardWidth + AdvertPictures.BoardWidth - 12, AdvertPictures.BoardHeight / 2));
        // Strip numbers wrap round: asking for the number equal to the board count gives strip 0
        // again, and as the very same object, not an equal one.
        Assert.Same(AdvertData.Default.BoardStrip(0), AdvertData.Default.BoardStrip(AdvertData.Default.Boards.Count));
    }

    [Fact]
    public void The_home_scenes_boards_and_exit_posters_show_the_adverts()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        var scene = run.Engine.ActiveScene;
        var advert = scene.Find("Advert")!.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!;
        Assert.Equal(AdvertPictures.BoardWidth * AdvertData.Default.BoardStrip(0).Count, advert.Width);
        var select = scene.FindComponent<RandomSelect>(includeInactive: true)!;
        Assert.Equal(AdvertData.Default.Posters.Select(p => p.Name), select.ExitAdImage.Select(s => s.Name));
    }

    [Fact]
    public void New_fields_repaints_the_fields_as_fields_and_visibly_changes_them()
    {
        using var run = new MenuHost(stored: MenuHost.Answered);
        var scene = run.Engine.ActiveScene;
        var painter = scene.FindComponent<FieldMapPainter>()!;
        // The field texture may hold only the painter's field colours, each of those darkened to
        // 0.88, and the hedge colour. A blended or stray colour in even one pixel fails the test,
        // before and after the repaint.
        var fields = scene.Find("Fields")!.GetComponent<MeshRenderer>()!;
        var allowed = painter.Fields.SelectMany(f => new[] { Color32.FromColor(f), Color32.FromColor(f.Scaled(0.88f)) })
            .Append(Color32.FromColor(painter.Hedge)).ToHashSet();
        var before = fields.SharedMaterial!.MainTexture!.GetPixels32();
        Assert.All(before, p => Assert.Contains(p, allowed));
        Assert.Contains(Color32.FromColor(painter.Hedge), before);

        run.Click(EffectsKit.NewMapButtonName);
        var map = scene.FindComponent<GraphVoroiCheck>()!;
        // The renderer has to show the very texture the map holds. A repaint into another texture
        // would leave the old fields on screen.
        Assert.Same(map.Voroimap, fields.SharedMaterial.MainTexture);
        var after = map.Voroimap!.GetPixels32();
        Assert.All(after, p => Assert.Contains(p, allowed));
        // Two paints in total: the fields were already painted once when the scene was up, and the
        // click adds exactly one more.
        Assert.Equal(2, painter.Paints);
        // Compares the pixels position by position, so a new layout counts as a change even though
        // it uses the same few colours.
        int changed = before.Zip(after).Count(p => p.First != p.Second);
        Assert.True(changed > before.Length / 3, $"{changed} of {before.Length} field pixels changed");

        // The distance picture beside it reads as a relief, not grey.
        var relief = scene.Find("DistanceDiagram")!.GetComponent<SpriteRenderer>()!.Sprite!.Texture.GetPixels32();
        // Only middle greys are refused, equal channels from 41 to 214; near-black and near-white
        // pixels may stay.
        Assert.DoesNotContain(relief, p => p.R == p.G && p.G == p.B && p.R > 40 && p.R < 215);
    }

    /// <summary>Damaged copies of the shipped file and the entry their error must name.</summary>
    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { "version=3", "version" },
        { "adverts[1].picture=\"rocket\"", "adverts[1].picture \"rocket\" is not one of" },
        { "adverts[2].title=\"HILL BAKERY ~\"", "adverts[2].title \"HILL BAKERY ~\" holds '~'" },
        { "adverts[0].line=\"EVERY TEN MINUTES OF THE DAY\"", "adverts[0] \"HILL BUS\" / \"EVERY TEN MINUTES OF THE DAY\" is too long" },
        { "adverts[3].paper=[1, 2, 0]", "adverts[3].paper" },
        { "adverts[4].name=\"bus line\"", "adverts[4].name \"bus line\" names a second advert" },
        { "adverts[5].colour=1", "colour" },
        { "boards[1][2]=\"zoo\"", "boards[1][2] \"zoo\" is not an advert" },
        { "boards[0]=[]", "boards[0] is empty" },
        { "posters[0]=\"nowhere\"", "posters[0]" },
    };

    /// <summary>
    /// Each row gives a path and its new value as "path=value", and a fragment the message must
    /// contain. The fragment carries the index, so an error that only says the file is bad does not
    /// pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_damaged_advert_file_is_refused_naming_the_entry(string damage, string expected)
    {
        var e = Assert.Throws<AdvertDataException>(() => AdvertData.Parse(World.LevelDataTests.Damage(Shipped(), damage), "adverts.json"));
        Assert.Contains(expected, e.Message);
    }
}
