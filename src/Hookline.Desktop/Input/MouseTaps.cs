using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hookline.Desktop.Input;

/// <summary>
/// Sees a click of the left button that went down and up again between two frames (a touchpad tap, a
/// quick click on a slow frame), which the library's per-frame button state misses: it compares the
/// state at two polls, and both events arrive inside one.
/// <para>
/// The library has no event queue for the mouse and keeps its window callbacks to itself, but the
/// window layer under it can remember a release until it is read ("sticky" buttons). That switch is
/// a field of the window layer's window record, which the library does not expose; it is found by its
/// neighbours, which hold values known at start-up (the cursor mode "normal", the lock-key switch on,
/// both sticky switches off, no aspect ratio). When the record does not look like that (another
/// version of the native library, another platform), nothing is touched and only whole-frame clicks
/// count, as before; <see cref="Available"/> says which.
/// </para>
/// </summary>
internal sealed class MouseTaps
{
    private const int CursorNormal = 0x00034001;
    private const int DontCare = -1;
    private const byte Stuck = 3;
    private const int ScanBytes = 512;

    private readonly nint _buttons;
    private bool _wasDown;

    private MouseTaps(nint buttons) => _buttons = buttons;

    /// <summary>Sub-frame clicks are seen.</summary>
    public bool Available => _buttons != 0;

    /// <summary>Finds the window record of the open window and switches sticky buttons on; call right after the window opens.</summary>
    public static MouseTaps ForOpenWindow()
    {
        try
        {
            var record = WindowRecord();
            if (record == 0 || !TryFindButtons(record, out var sticky, out var buttons))
            {
                return new MouseTaps(0);
            }
            Marshal.WriteInt32(record, sticky, 1);
            return new MouseTaps(record + buttons);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or AccessViolationException)
        {
            return new MouseTaps(0);
        }
    }

    /// <summary>
    /// Call once a frame, before the frame reads its input: true when the left button went down and up
    /// again since the last call. <paramref name="downNow"/> is the library's "held" for this frame.
    /// </summary>
    public bool TappedSinceLastFrame(bool downNow)
    {
        if (_buttons == 0)
        {
            return false;
        }
        var tapped = false;
        if (Marshal.ReadByte(_buttons) == Stuck)
        {
            // A release was remembered: a tap when the button was up at the last frame and is up now.
            Marshal.WriteByte(_buttons, 0);
            tapped = !_wasDown && !downNow;
        }
        _wasDown = downNow;
        return tapped;
    }

    /// <summary>
    /// Finds, in the first bytes of a window record, the sticky-buttons switch and the left button's
    /// state: the four-byte words run "aspect numerator, denominator (both don't-care), sticky keys (0),
    /// sticky buttons (0), lock-key mods (1), [one more switch (0) in later versions], cursor mode
    /// (normal)", and the button states follow the cursor mode.
    /// </summary>
    internal static bool TryFindButtons(nint record, out int sticky, out int buttons)
    {
        int Word(int at) => Marshal.ReadInt32(record, at);
        for (var at = 24; at + 4 <= ScanBytes; at += 4)
        {
            if (Word(at) != CursorNormal)
            {
                continue;
            }
            var lockKeys = Word(at - 4) == 1 ? at - 4 : Word(at - 4) == 0 && Word(at - 8) == 1 ? at - 8 : -1;
            if (lockKeys < 16)
            {
                continue;
            }
            sticky = lockKeys - 4;
            if (Word(sticky) == 0 && Word(sticky - 4) == 0 && Word(sticky - 8) == DontCare && Word(sticky - 12) == DontCare)
            {
                buttons = at + 4;
                return true;
            }
        }
        sticky = buttons = 0;
        return false;
    }

    private static nint WindowRecord()
    {
        unsafe
        {
            var handle = (nint)Raylib.GetWindowHandle();
            if (OperatingSystem.IsLinux())
            {
                return handle; // the library hands out the window layer's own window there
            }
            if (OperatingSystem.IsWindows() && handle != 0)
            {
                return GetPropW(handle, "GLFW"); // the window layer keeps its record as a property of the native window
            }
            return 0;
        }
    }

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    private static extern nint GetPropW(nint window, string name);
}
