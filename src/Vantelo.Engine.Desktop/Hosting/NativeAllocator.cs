using System.Runtime.InteropServices;

namespace Vantelo.Engine.Desktop.Hosting;

/// <summary>The GNU C library's allocator, which keeps freed memory for later allocations unless asked to give it back.</summary>
internal static partial class NativeAllocator
{
    /// <summary>Returns free memory at the top of the heap and free whole pages inside it to the system.</summary>
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    internal static partial int Trim(nuint pad);
}
