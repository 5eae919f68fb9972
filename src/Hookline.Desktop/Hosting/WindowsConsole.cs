using System.Runtime.InteropServices;

namespace Hookline.Desktop.Hosting;

/// <summary>
/// On Windows the program is a GUI program, which gets no console of its own; started from a command
/// prompt, it writes its help, version and errors into that prompt's console. A double-click has no
/// console to attach to, and nothing is opened.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
        {
            AttachConsole(ParentProcess);
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
