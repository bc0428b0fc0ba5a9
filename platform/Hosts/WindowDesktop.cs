using RL = Raylib_cs;

namespace Flimble.Platform;

/// <summary>
/// What a desktop expects of the game's window beyond drawing in it: the game's icon, the place
/// and size it had last time, full screen on F11 or Alt+Enter, and word to the game when the
/// player minimises it. Lives on the window's thread, from the window's opening to its closing.
/// </summary>
internal sealed class WindowDesktop(string? placeFile, string? iconFile)
{
    // Where the window stood before it went full screen: that is the place to keep and go back to.
    private WindowPlace? windowedPlace;
    private bool wasMinimised;
    // On X the window is watched on a connection of the watch's own; looked for once the first
    // frame is out, so that the search among the desktop's windows does not hold it up.
    private X11MinimiseWatch? minimiseWatch;
    private int framesBefore;

    /// <summary>Right after the window opened: the kept place, when it still fits a screen.</summary>
    public void Opened()
    {
        if (placeFile is null || WindowPlace.Read(placeFile) is not { } place) return;
        if (!place.FitsOnAny(Screens())) return;
        RL.Raylib.SetWindowSize(place.Width, place.Height);
        RL.Raylib.SetWindowPosition(place.X, place.Y);
    }

    /// <summary>Once a frame, before the input is reported: full screen asked for, the window minimised.</summary>
    /// <returns>Whether the frame's Enter belongs to Alt+Enter and is not the game's.</returns>
    public bool BeforeFrame(InputState input)
    {
        var alt = RL.Raylib.IsKeyDown(RL.KeyboardKey.LeftAlt) || RL.Raylib.IsKeyDown(RL.KeyboardKey.RightAlt);
        var altEnter = alt && (RL.Raylib.IsKeyPressed(RL.KeyboardKey.Enter) || RL.Raylib.IsKeyPressed(RL.KeyboardKey.KpEnter));
        if (altEnter || RL.Raylib.IsKeyPressed(RL.KeyboardKey.F11)) ToggleFullScreen();

        // The icon, the smallest size and the watch wait until the first frame is out: decoding
        // the icon and handing it to the desktop took some 2 ms of the first frame, setting the
        // smallest size asks the X server and waits for its answer (a few tenths of a
        // millisecond), and neither the taskbar nor a resize can tell a frame later. The
        // window's place cannot wait, the first frame is laid out for its size.
        if (++framesBefore == 2)
        {
            RL.Raylib.SetWindowMinSize(WindowPlace.MinWidth, WindowPlace.MinHeight);
            SetIcon();
            minimiseWatch = X11MinimiseWatch.TryStart();
        }
        var watched = minimiseWatch?.MinimisedSinceAsked() ?? false;
        var minimised = RL.Raylib.IsWindowMinimized();
        if ((minimised && !wasMinimised) || watched) input.ReportWindowMinimised();
        wasMinimised = minimised;
        return altEnter;
    }

    private void SetIcon()
    {
        if (iconFile is null || !File.Exists(iconFile)) return;
        var icon = RL.Raylib.LoadImage(iconFile);
        if (icon.Width > 0) RL.Raylib.SetWindowIcon(icon);
        RL.Raylib.UnloadImage(icon);
    }

    /// <summary>Right before the window closes: its place is kept for the next run.</summary>
    public void Closing(ILogSink log)
    {
        minimiseWatch?.Dispose();
        minimiseWatch = null;
        if (placeFile is null) return;
        var place = windowedPlace ?? (RL.Raylib.IsWindowMinimized() ? null : CurrentPlace());
        if (place is { } p && !p.TryWrite(placeFile)) log.Write($"window: could not keep its place in {placeFile}");
    }

    /// <summary>
    /// A borderless window over the whole screen rather than a change of the screen's mode: the
    /// desktop stays as it was, and the game letterboxes itself in it as at any other size.
    /// </summary>
    private void ToggleFullScreen()
    {
        if (windowedPlace is null) windowedPlace = CurrentPlace();
        else windowedPlace = null;
        RL.Raylib.ToggleBorderlessWindowed();
    }

    private static WindowPlace CurrentPlace()
    {
        var at = RL.Raylib.GetWindowPosition();
        return new WindowPlace((int)at.X, (int)at.Y, RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
    }

    private static List<WindowPlace> Screens()
    {
        var screens = new List<WindowPlace>();
        for (var i = 0; i < RL.Raylib.GetMonitorCount(); i++)
        {
            var at = RL.Raylib.GetMonitorPosition(i);
            screens.Add(new WindowPlace((int)at.X, (int)at.Y, RL.Raylib.GetMonitorWidth(i), RL.Raylib.GetMonitorHeight(i)));
        }
        return screens;
    }
}
