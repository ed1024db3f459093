using Raylib_cs;
using Verdanto.Game;

namespace Verdanto.Desktop.Hosting;

/// <summary>
/// The window losing focus pauses the game under its card; focus coming back plays on. Only a loss
/// after the window has had the focus counts: a window that opens behind another starts playing.
/// </summary>
public sealed class FocusWatch
{
    bool focused, hadFocus;

    /// <summary>Called once a frame, before the step: tells the game when the focus changed.</summary>
    public void Check()
    {
        bool now = Raylib.IsWindowFocused();
        if (now == focused) return;
        focused = now;
        if (now && !hadFocus) { hadFocus = true; return; }
        PauseCard.FocusChanged(now);
    }
}
