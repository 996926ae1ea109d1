using System.Runtime.InteropServices;
using Raylib_cs;

namespace Haulroad.Desktop.Input;

/// <summary>
/// Keeps mouse clicks that are shorter than a frame. raylib looks at the buttons once per frame, so a
/// press and a release that arrive in the same event poll (a touchpad tap, a quick click) leave no
/// trace. GLFW, under raylib, can keep such a release until it is read ("sticky mouse buttons"), but
/// raylib does not expose GLFW. On Linux raylib's window handle is GLFW's window record: this finds the
/// record's input fields by values raylib has set (the title, the minimum size), switches sticky
/// buttons on and reads them once a frame. Where the record does not look as expected nothing is
/// touched and clicks are seen as raylib sees them.
/// </summary>
internal sealed unsafe class MouseLatch
{
    private const int Searched = 512;
    private const int DontCare = -1;
    private const byte Released = 0;
    private const byte Stuck = 3;
    private const int FirstCursorMode = 0x34001;
    private const int LastCursorMode = 0x34004;
    private const int Buttons = 8;

    // Offsets from the minimum width, in GLFW 3.4's window record.
    private const int TitleBefore = 8;
    private const int MaxWidth = 8;
    private const int MaxHeight = 12;
    private const int AspectNumer = 16;
    private const int AspectDenom = 20;
    private const int StickyMouseButtons = 28;
    private const int LockKeyMods = 32;
    private const int CursorMode = 36;
    private const int MouseButtons = 40;

    private readonly nint buttons;
    private readonly bool[] clicked = new bool[Buttons];

    private MouseLatch(nint buttons) => this.buttons = buttons;

    /// <summary>Attaches to the open window, or returns null (and changes nothing) where it cannot.</summary>
    public static MouseLatch? TryAttach(string title, int minWidth, int minHeight)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
            return null;
        var record = new byte[Searched];
        Marshal.Copy(window, record, 0, Searched);
        for (var m = TitleBefore; m + MouseButtons + Buttons <= Searched; m += 4)
        {
            if (Int(record, m) != minWidth || Int(record, m + 4) != minHeight)
                continue;
            if (Int(record, m + MaxWidth) != DontCare || Int(record, m + MaxHeight) != DontCare
                || Int(record, m + AspectNumer) != DontCare || Int(record, m + AspectDenom) != DontCare)
                continue;
            if (Int(record, m + CursorMode) is < FirstCursorMode or > LastCursorMode || Int(record, m + LockKeyMods) is not (0 or 1))
                continue;
            var titlePointer = (nint)BitConverter.ToInt64(record, m - TitleBefore);
            if (titlePointer == 0 || Marshal.PtrToStringUTF8(titlePointer) != title)
                continue;
            Marshal.WriteInt32(window, m + StickyMouseButtons, 1);
            return new MouseLatch(window + m + MouseButtons);
        }

        return null;
    }

    /// <summary>Reads the buttons once a frame, after raylib has polled the window's events.</summary>
    public void Poll()
    {
        for (var b = 0; b < Buttons; b++)
        {
            var state = Marshal.ReadByte(buttons, b);
            clicked[b] = state == Stuck;
            if (state == Stuck)
                Marshal.WriteByte(buttons, b, Released);
        }
    }

    /// <summary>The button went up since the last poll (having gone down before it, in this frame or earlier).</summary>
    public bool ReleasedSinceLastPoll(MouseButton button) => (int)button is >= 0 and < Buttons && clicked[(int)button];

    private static int Int(byte[] b, int offset) => BitConverter.ToInt32(b, offset);
}
