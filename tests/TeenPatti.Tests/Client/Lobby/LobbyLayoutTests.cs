/*
 * Loads the launch and lobby layouts through the real layout loader, with no game running, and
 * checks where their elements lie and what the lobby shows at first. Load builds its own screen
 * manager for each call, so the tests share no screen. Inside and Overlap work on world rectangles
 * for the geometry test, while the other test reads active flags and draw order.
 */
using TeenPatti.Client;
using TeenPatti.Framework.UI;

namespace TeenPatti.Tests.Client.Lobby;

/// <summary>The launch and lobby layouts as drawn: on the screen, nothing clickable hidden under another button.</summary>
public class LobbyLayoutTests
{
    private static Screen Load(int index) =>
        new ScreenManager(new LayoutLoader(), GameScreenFiles.DefaultFiles(GameScreenFiles.DefaultScreensDirectory)).LoadScreen(index);

    private static readonly RectF ScreenRect = new(0, 0, Element.ReferenceWidth, Element.ReferenceHeight);

    /// <summary>
    /// Half a unit of slack on each edge absorbs rounding: an X of -0.4 passes, -0.6 does not.
    /// </summary>
    private static bool Inside(RectF outer, RectF inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    /// <summary>
    /// The comparisons are strict, so buttons that only share an edge, one ending at X 100 and the
    /// next starting there, do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(GameScreenFiles.LaunchScreen)]
    [InlineData(GameScreenFiles.LobbyScreen)]
    public void Every_element_is_on_the_screen_and_sibling_buttons_do_not_overlap(int index)
    {
        var screen = Load(index);

        foreach (var element in screen.Root.DescendantsAndSelf())
        {
            Assert.True(Inside(ScreenRect, element.WorldRect), $"{element.Path} is off the screen: {element.WorldRect}");
            // Only direct children of one parent are compared, so a button in a panel may lie over
            // a button of another parent.
            var buttons = element.Children.Where(c => c.GetComponent<Button>() is not null).ToArray();
            for (int i = 0; i < buttons.Length; i++)
            {
                for (int j = i + 1; j < buttons.Length; j++)
                    Assert.False(Overlap(buttons[i].WorldRect, buttons[j].WorldRect), $"{buttons[i].Path} overlaps {buttons[j].Path}");
            }
        }
    }

    [Fact]
    public void The_lobby_opens_with_only_the_loading_panel_over_the_tables()
    {
        var screen = Load(GameScreenFiles.LobbyScreen);

        string[] modals = ["PanelUseVideo", "PanelDailyReward/Panel", "PanelAfterGame", "PanelLeaderboard", "ScorePanel/Panel", "ScorePanel/Background", "PanelNotice", "PanelConnectionLost"];
        Assert.All(modals, path => Assert.False(screen.Find(path)!.ActiveInHierarchy, path));
        Assert.True(screen.Find("PanelLoad")!.ActiveInHierarchy);
        Assert.Equal(9, screen.Find("Tables")!.Children.Count(c => c.GetComponent<Button>() is not null));
        // The loading panel is drawn last, over everything.
        Assert.Equal(screen.Root.ChildCount - 1, screen.Find("PanelLoad")!.SiblingIndex);
    }
}
