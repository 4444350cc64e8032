/*
 * Builds the demonstration table's screen: the layout file is loaded once, and its single root
 * element is shared by the input router, the table and the renderer's screen.
 */
using TeenPatti.Desktop.Hosting;
using TeenPatti.Desktop.Rendering;
using TeenPatti.Framework.UI;

namespace TeenPatti.Desktop.Demo;

/// <summary>The demonstration table in the window.</summary>
public static class DemoTableScreen
{
    public static string LayoutFile => Path.Combine(AppContext.BaseDirectory, "Demo", "demo-table.json");

    public static SceneScreen Create(DesktopServices services, Action leave)
    {
        var root = new LayoutLoader().LoadFile(LayoutFile).Root;
        var router = new InputRouter(() => root, new SdlClipboard());
        // The router comes first because the table takes it along with the root; the new object
        // itself is not kept here.
        _ = new DemoTable(root, services.Context, router, leave);
        var renderer = new SceneRenderer(services.Draw, Microsoft.Extensions.Logging.LoggerFactoryExtensions.CreateLogger<SceneRenderer>(services.Loggers));
        return new SceneScreen(() => root, router, renderer, () => services.Context.Clock.Time);
    }
}
