using TeenPatti.Desktop.Rendering;

namespace TeenPatti.Desktop.Hosting;

/// <summary>What the window shows: drawn each frame in reference coordinates, fed the window's input.</summary>
public interface IDesktopScreen
{
    /// <summary>True while a table is up (the display is then kept awake).</summary>
    bool IsTable { get; }

    void Input(InputFrame input);

    void Draw(DrawContext draw);
}
