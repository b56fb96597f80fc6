/*
 * Builds the replays page in a bare scene over a store with one playable replay and one of another
 * simulation version, then calls its actions directly.
 */
using HillRoute.Game.Replays;
using HillRoute.Platform.Interface;

namespace HillRoute.Game.Tests.Replays;

public sealed class ReplaysPageTests
{
    [Fact]
    public void The_page_lists_refuses_another_version_with_its_message_and_deletes_on_the_second_press()
    {
        ReplaysPage? page = null;
        Action open = () => { };
        using var host = SceneHost.Run(s => page = ReplaysPage.Build(UI.Canvas(s, "PromptCanvas", 100), null, out open));
        var session = ReplaySession.Of(host.Engine);
        var older = ReplayFileTests.Sample(ReplayFile.CurrentSimulationVersion + 1);
        session.Store.Save(older, new DateTime(2027, 1, 4, 9, 0, 0, DateTimeKind.Utc));
        session.Store.Save(ReplayFileTests.Sample(), new DateTime(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc));
        // Opened after both saves, so the page has them to list. Newest first puts the playable
        // one in row 0 and the other in row 1.
        open();
        host.RunFrames(2);

        Assert.Equal("LEVEL 5   0:12.00   COMPLETE   VAN", page!.RowTexts[0]!.Text);
        Assert.True(page.WatchButtons[0]!.Interactable);
        Assert.False(page.WatchButtons[1]!.Interactable);
        Assert.EndsWith("OTHER VERSION", page.RowDetails[1]!.Text);
        Assert.False(page.Rows[2]!.ActiveSelf);

        // Calls the action behind a disabled button, so the page itself must refuse and give the
        // reason.
        page.Watch(1);
        Assert.Equal(older.RefusalMessage, page.MessageText!.Text);
        Assert.Null(session.Watching);

        // The first press only asks; the store still holds both until the second.
        page.Delete(1);
        Assert.Equal("SURE?", page.DeleteButtons[1]!.Label!.Text);
        Assert.Equal(2, session.Store.List().Count);
        page.Delete(1);
        Assert.Single(session.Store.List());
        Assert.False(page.Rows[1]!.ActiveSelf);
    }
}
