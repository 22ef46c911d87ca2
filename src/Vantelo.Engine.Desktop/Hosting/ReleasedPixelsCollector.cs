namespace Vantelo.Engine.Desktop.Hosting;

/// <summary>Gives back the memory of pictures the renderer handed to the driver: one full collection once enough was released and a frame went by without more.</summary>
/// <remarks>
/// Released pixels are large arrays, which stay in the collector's large-object heap until its next full collection; a
/// quiet lobby may not see one for minutes, so the pictures of a screen just opened were held twice until then.
/// Waiting for a frame without releases collects once per screen opened, not once per picture.
/// </remarks>
public sealed class ReleasedPixelsCollector(Action collect, long threshold = ReleasedPixelsCollector.DefaultThreshold)
{
    /// <summary>Released bytes that make a collection worth its pause (a few tens of milliseconds).</summary>
    public const long DefaultThreshold = 2L << 20;

    private long seen;
    private long collectedAt;

    /// <summary>Call after every frame with the renderer's released bytes so far.</summary>
    public void AfterFrame(long releasedBytes)
    {
        var settled = releasedBytes == seen;
        seen = releasedBytes;
        if (settled && releasedBytes - collectedAt >= threshold)
        {
            collectedAt = releasedBytes;
            collect();
        }
    }

    /// <summary>A full, compacting collection that returns the freed memory to the system, and the native allocator's free memory with it.</summary>
    /// <remarks>The software renderer's shader compiler frees several megabytes the C allocator otherwise keeps.</remarks>
    public static void CollectFully()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
        {
            try
            {
                _ = NativeAllocator.Trim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not the GNU C library: nothing to trim.
            }
        }
    }
}
