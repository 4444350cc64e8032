/*
 * Checks that a ScreenManager loads screens by index from layout files, swaps the current screen
 * only when a load succeeds, and notifies in a fixed order. Manager() writes three small layouts
 * to a temporary directory owned by the test instance, so a test may overwrite them, and Dispose
 * deletes it. The last test instead loads the screens that ship with the game.
 */
using TeenPatti.Client;
using TeenPatti.Framework.UI;

namespace TeenPatti.Tests.Framework.UI;

public class ScreenManagerTests : IDisposable
{
    /// <summary>
    /// The GUID keeps tests that run at the same time, or leftovers of a run cut short, from
    /// sharing a directory.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tp-screens-" + Guid.NewGuid().ToString("N"));

    public ScreenManagerTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private ScreenManager Manager()
    {
        // The file names must match those that DefaultFiles looks for in the directory, where
        // launch, lobby and table have the indexes 0, 1 and 2. In the $$ string only {{name}} is
        // filled in; single braces are plain JSON.
        foreach (var (file, name) in new[] { ("launch.json", "Launch"), ("lobby.json", "Lobby"), ("table.json", "Table") })
            File.WriteAllText(Path.Combine(_dir, file), $$"""{ "root": { "name": "{{name}}", "children": [ { "name": "HomeButton", "button": {} } ] } }""");
        return new ScreenManager(new LayoutLoader(), GameScreenFiles.DefaultFiles(_dir));
    }

    [Fact]
    public void Loading_by_index_replaces_the_screen_then_calls_back()
    {
        var screens = Manager();
        Assert.Equal(-1, screens.CurrentIndex);
        var seen = new List<string>();
        // The comparison is made inside the handler, so it records that Current is already the new
        // screen when the event fires.
        screens.ScreenLoaded += s => seen.Add($"event {s.Index} current={ReferenceEquals(screens.Current, s)}");

        // The callback given to a load runs before the ScreenLoaded event. The later load of the
        // lobby passes none, so it adds just its event to the list.
        var table = screens.LoadScreen(GameScreenFiles.TableScreen, s => seen.Add($"callback {s.Root.Name}"));
        Assert.Equal("Table", table.Root.Name);
        Assert.Equal(2, screens.CurrentIndex);
        var home = table.FindByName("HomeButton");

        screens.LoadScreen(GameScreenFiles.LobbyScreen);
        Assert.Equal("Lobby", screens.Current!.Root.Name);
        Assert.NotSame(home, screens.Current.FindByName("HomeButton"));
        Assert.Equal(["callback Table", "event 2 current=True", "event 1 current=True"], seen);
    }

    [Fact]
    public void Each_load_builds_a_fresh_tree()
    {
        var screens = Manager();
        var first = screens.LoadScreen(2).Root;
        // Changes the first tree only; loading the same index again shows the button active, so no
        // state passes from one load to the next.
        first.Find("HomeButton")!.SetActive(false);
        Assert.True(screens.LoadScreen(2).Find("HomeButton")!.ActiveSelf);
    }

    [Fact]
    public void A_bad_file_leaves_the_current_screen_in_place()
    {
        var screens = Manager();
        var lobby = screens.LoadScreen(1);
        // Overwritten after the manager was made and a screen loaded, yet the fault is found,
        // because the file is read when its screen is loaded.
        File.WriteAllText(Path.Combine(_dir, "table.json"), """{ "root": { "name": "Table", "sise": 1 } }""");
        var e = Assert.Throws<LayoutException>(() => screens.LoadScreen(2));
        Assert.Contains("table.json: Table: unknown key \"sise\"", e.Message);
        Assert.Same(lobby, screens.Current);
        Assert.Throws<ArgumentOutOfRangeException>(() => screens.LoadScreen(7));
    }

    [Fact]
    public void The_input_router_follows_the_current_screen()
    {
        var screens = Manager();
        var router = new InputRouter(screens, new MemoryClipboard());
        // With no screen loaded there is nothing to hit, and the router answers null instead of
        // failing.
        Assert.Null(router.HitTest(new(640, 360)));
        // The button has no size in the file; 2000x2000 makes it large enough to cover the tested
        // point.
        screens.LoadScreen(0).Find("HomeButton")!.SizeDelta = new(2000, 2000);
        Assert.Equal("HomeButton", router.HitTest(new(640, 360))?.Name);
    }

    [Fact]
    public void The_shipped_screens_load()
    {
        var dir = GameScreenFiles.DefaultScreensDirectory;
        // Takes whatever JSON files the directory holds, so a newly added screen is tested without
        // a change here. A faulty one fails the test through the LayoutException from LoadFile.
        var files = Directory.GetFiles(dir, "*.json");
        Assert.Contains(Path.Combine(dir, "launch.json"), files);
        foreach (var file in files)
            Assert.NotNull(new LayoutLoader().LoadFile(file).Root);
    }
}
