using System.Diagnostics;

namespace Velmora.Desktop;

/// <summary>
/// What the window shows, so that a step whose draw list would draw the same pixels again draws nothing: the
/// fingerprint of the list last drawn, whether every picture in it was drawn as it stays, and the window's state
/// then. A new fingerprint, a stretched picture, a window that was resized, shown again, focused or left, or a
/// while without drawing (the window's contents may have been covered and lost) draws the frame.
/// </summary>
public sealed class ShownFrame
{
    [Flags]
    public enum Window
    {
        Focused = 1,
        /// <summary>Minimised or hidden: nothing is drawn while nobody can see it.</summary>
        Hidden = 2,
        Resized = 4,
        Hovered = 8,
    }

    /// <summary>An unchanged window is drawn again this often, for a window system that does not keep its contents.</summary>
    public static readonly long RefreshTicks = Stopwatch.Frequency;

    bool any;
    ulong fingerprint;
    bool settled;
    Window window;
    long drawnAt;
    // what the frame being decided on would leave shown
    ulong nextFingerprint;
    Window nextWindow;

    /// <summary>
    /// Whether the step at <paramref name="now"/> (a <see cref="Stopwatch"/> timestamp) must be drawn, for its list's
    /// <paramref name="fingerprint"/> and the window. Call <see cref="Drawn"/> when it was.
    /// </summary>
    public bool MustDraw(ulong fingerprint, Window window, long now)
    {
        nextFingerprint = fingerprint;
        nextWindow = window & ~Window.Resized;
        if (!any) return true;
        if ((window & Window.Hidden) != 0)
        {
            // drawn when shown again
            this.window = nextWindow;
            return false;
        }
        return fingerprint != this.fingerprint || !settled || (window & Window.Resized) != 0
               || nextWindow != this.window || now - drawnAt >= RefreshTicks;
    }

    /// <summary>
    /// The frame decided on at <paramref name="now"/> was drawn; <paramref name="settled"/> false when the renderer
    /// drew a picture that the next frame draws sharper.
    /// </summary>
    public void Drawn(long now, bool settled)
    {
        any = true;
        fingerprint = nextFingerprint;
        window = nextWindow;
        this.settled = settled;
        drawnAt = now;
    }
}
