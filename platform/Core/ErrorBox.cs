using System.Runtime.InteropServices;

namespace Tessera.Platform;

/// <summary>
/// A message box with the reason the program stopped, for a Windows program
/// started without a console (from Explorer), where standard error reaches
/// no one: without it a game that cannot open its window would end without a
/// word.
/// </summary>
public static partial class ErrorBox
{
    const uint IconError = 0x10;

    public static void Show(string title, string text)
    {
        if (OperatingSystem.IsWindows()) _ = MessageBox(0, text, title, IconError);
    }

    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBox(nint owner, string text, string caption, uint type);
}
