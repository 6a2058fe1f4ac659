using System.Numerics;
using BusBay.Engine.Storage;
using BusBay.Game.State;
using Raylib_cs;

namespace BusBay.Desktop;

/// <summary>
/// Keeps the window as the player set it: puts it back at its recorded size and place when the game starts (a size
/// that no longer fits the screen falls back to one that does), follows the fullscreen and vsync settings as they
/// change (F11 flips the fullscreen setting), and records the window's size and place when the game ends, if the
/// player moved or resized it.
/// </summary>
public sealed class WindowKeeper
{
    private readonly SavedSettings _store;
    private readonly bool _vsyncAllowed;
    private int _fullscreenKey = -1;
    private int _vsyncKey = -1;
    private bool _fullscreen;
    private int _openedW, _openedH, _openedX, _openedY;
    private int _lastW, _lastH, _lastX, _lastY;

    /// <param name="vsyncAllowed">False where the command line turned vsync off (benchmarks).</param>
    public WindowKeeper(SavedSettings store, bool vsyncAllowed)
    {
        _store = store;
        _vsyncAllowed = vsyncAllowed;
    }

    /// <summary>Whether the window waits for the display's refresh now.</summary>
    public bool Vsync { get; private set; }

    /// <summary>Puts the window where the player had it (unless the command line gave a size) and into
    /// fullscreen when the setting or the command line says so.</summary>
    public void Restore(LaunchOptions options)
    {
        var place = WindowPlace.Read(_store);
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (options.SizeGiven)
        {
            // A size from the command line that the screen cannot hold keeps its shape, smaller, and says so.
            _askedW = options.Width;
            _askedH = options.Height;
            var (w, h) = WindowPlace.FitShape(options.Width, options.Height, mw, mh);
            if (w != options.Width || h != options.Height)
            {
                Raylib.SetWindowSize(w, h);
                Notice = $"The screen holds no {options.Width} × {options.Height} window: it is {w} × {h}.";
            }
            _checkFrames = 10;
        }
        else
        {
            int w = place.HasSize ? place.Width : options.Width, h = place.HasSize ? place.Height : options.Height;
            (w, h) = WindowPlace.FitSize(w, h, mw, mh);
            if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
            if (place.HasPosition && OnAnyMonitor(place.X, place.Y, w, h)) Raylib.SetWindowPosition(place.X, place.Y);
        }
        Remember(ref _openedW, ref _openedH, ref _openedX, ref _openedY);
        _lastW = _openedW; _lastH = _openedH; _lastX = _openedX; _lastY = _openedY;

        _fullscreenKey = _store.GetInt(PictureSettings.FullscreenKey);
        if (PictureSettings.DecodeFlag(_fullscreenKey) || options.Fullscreen) SetFullscreen(true);
        ApplyVsync();
    }

    /// <summary>What the player should be told about the window's size (once; null when there is nothing).</summary>
    public string? Notice { get; private set; }

    public string? TakeNotice()
    {
        var n = Notice;
        Notice = null;
        return n;
    }

    private int _askedW, _askedH, _checkFrames;

    /// <summary>Once a frame: F11, and settings changed elsewhere (the settings screen) take effect.</summary>
    public void Update(bool f11Pressed)
    {
        // The window manager may have cut the window to the room its screen has (less its own title bar): it is made
        // the shape that was asked for within that room, and the player is told.
        if (_checkFrames > 0 && --_checkFrames == 0 && !_fullscreen)
        {
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            if (sw > 0 && sh > 0 && (sw < _askedW - 2 || sh < _askedH - 2))
            {
                var (w, h) = WindowPlace.FitShape(_askedW, _askedH, sw, sh);
                if (w != sw || h != sh) Raylib.SetWindowSize(w, h);
                Notice = $"The screen holds no {_askedW} × {_askedH} window: it is {w} × {h}.";
            }
        }
        if (f11Pressed)
        {
            bool on = !_fullscreen;
            _store.SetInt(PictureSettings.FullscreenKey, on ? 1 : 0);
            _fullscreenKey = _store.GetInt(PictureSettings.FullscreenKey);
            SetFullscreen(on);
        }
        int key = _store.GetInt(PictureSettings.FullscreenKey);
        if (key != _fullscreenKey)
        {
            _fullscreenKey = key;
            SetFullscreen(PictureSettings.DecodeFlag(key));
        }
        if (_store.GetInt(PictureSettings.VsyncOffKey) != _vsyncKey) ApplyVsync();
        if (!_fullscreen) Remember(ref _lastW, ref _lastH, ref _lastX, ref _lastY);
    }

    /// <summary>Records the window's size and place as it closes, if the player changed them.</summary>
    public void Record()
    {
        if (!_fullscreen) Remember(ref _lastW, ref _lastH, ref _lastX, ref _lastY);
        if (_lastW == _openedW && _lastH == _openedH && _lastX == _openedX && _lastY == _openedY) return;
        WindowPlace.Write(_store, _lastW, _lastH, _lastX, _lastY);
    }

    private void SetFullscreen(bool on)
    {
        if (on == _fullscreen) return;
        if (on) Remember(ref _lastW, ref _lastH, ref _lastX, ref _lastY);
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = on;
    }

    private void ApplyVsync()
    {
        _vsyncKey = _store.GetInt(PictureSettings.VsyncOffKey);
        bool on = _vsyncAllowed && !PictureSettings.DecodeFlag(_vsyncKey);
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Vsync = on;
    }

    private static void Remember(ref int w, ref int h, ref int x, ref int y)
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        // A minimised window reports no size: the last one stands.
        if (sw <= 0 || sh <= 0) return;
        Vector2 p = Raylib.GetWindowPosition();
        w = sw;
        h = sh;
        x = (int)p.X;
        y = (int)p.Y;
    }

    private static bool OnAnyMonitor(int x, int y, int w, int h)
    {
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var m = Raylib.GetMonitorPosition(i);
            if (WindowPlace.OnScreen(x, y, w, h, (int)m.X, (int)m.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i))) return true;
        }
        return false;
    }
}
