using TeenPatti.Desktop.Input;

namespace TeenPatti.Desktop.Rendering;

/// <summary>What the window shows: fed the window's input, updated by the game loop, drawn in reference coordinates.</summary>
public interface IDesktopScreen
{
    /// <summary>True while a table is up (the display is then kept awake).</summary>
    bool IsTable { get; }

    /// <summary>The frame's input, before the game loop runs.</summary>
    void Input(InputFrame input);

    /// <summary>After the game loop ran: per-frame input state is dropped here.</summary>
    void AfterUpdate() { }

    void Draw(DrawContext draw);

    /// <summary>The name of a picture to save of this frame, once (a screenshot run's scripted step), or null.</summary>
    string? TakeShotRequest() => null;

    /// <summary>The window gained (true) or lost (false) the focus.</summary>
    void FocusChanged(bool focused) { }
}
