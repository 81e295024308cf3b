/*
 * Passes clipboard text between the engine and the window system on each access, keeping no copy,
 * with null becoming empty.
 */
using Raylib_cs;

namespace Desktop;

/// <summary>The window system's clipboard, read and written through Raylib.</summary>
internal sealed unsafe class RaylibClipboard : Engine.Clipboard
{
    public override string Text
    {
        get
        {
            sbyte* p = Raylib.GetClipboardText();
            // Raylib keeps ownership of the UTF-8 bytes, so they are copied and not freed.
            return p is null ? string.Empty : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)p) ?? string.Empty;
        }
        set => Raylib.SetClipboardText(value ?? string.Empty);
    }
}
