using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Deepwake.Engine.Services;

/// <summary>The one open(2) call .NET does not offer: opening for reading without waiting on a pipe.</summary>
internal static partial class UnixFile
{
    private const int ReadOnly = 0;

    // O_NONBLOCK and O_CLOEXEC differ between kernels.
    private static readonly int OpenFlags =
        OperatingSystem.IsLinux() ? 0x800 | 0x80000
        : OperatingSystem.IsMacOS() ? 0x4 | 0x1000000
        : OperatingSystem.IsFreeBSD() ? 0x4 | 0x100000
        : -1;

    /// <summary>True where <see cref="TryOpenReadNonBlocking"/> works.</summary>
    public static bool IsAvailable => OpenFlags >= 0;

    /// <summary>Opens <paramref name="path"/> for reading without blocking; on failure gives the system's reason.</summary>
    public static bool TryOpenReadNonBlocking(string path, out SafeFileHandle handle, out string problem)
    {
        var fd = Open(path, ReadOnly | OpenFlags);
        if (fd < 0)
        {
            handle = new SafeFileHandle();
            problem = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return false;
        }

        handle = new SafeFileHandle(fd, ownsHandle: true);
        problem = "";
        return true;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
