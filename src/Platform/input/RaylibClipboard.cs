using System.Runtime.InteropServices;
using Raylib_cs;

namespace StoryHost.Platform.Input;

/// <summary>The desktop's clipboard, through the raylib window (shared with the other programs).</summary>
public sealed unsafe class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.IsWindowReady() ? Marshal.PtrToStringUTF8((IntPtr)Raylib.GetClipboardText()) ?? "" : "";
        set
        {
            if (Raylib.IsWindowReady()) Raylib.SetClipboardText(value ?? "");
        }
    }
}
