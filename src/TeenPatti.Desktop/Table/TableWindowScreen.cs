using TeenPatti.Desktop.Hosting;
using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.Table;

/// <summary>The table in the window: room messages, then the window's input to the scene, then the game loop.</summary>
public sealed class TableWindowScreen(DesktopTable table, SceneRenderer renderer, Func<double> time)
    : SceneScreen(() => table.Root, table.Router, renderer, time)
{
    public override bool IsTable => table.Controller is not null;

    public override void BeforeUpdate(InputFrame input)
    {
        table.Service();
        base.BeforeUpdate(input);
    }
}
