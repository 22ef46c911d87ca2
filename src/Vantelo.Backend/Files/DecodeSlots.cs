using Vantelo.Protocol.Files;

namespace Vantelo.Backend.Files;

/// <summary>How many pictures may be decoded at once; an upload that finds no free slot in time is refused as busy.</summary>
/// <remarks>
/// Each decode may hold up to 64 MiB of pixels, so the slots bound what parallel uploads take together. The wait is
/// short and in real time: it only smooths a burst, and a refused upload can simply be tried again.
/// </remarks>
public sealed class DecodeSlots
{
    /// <summary>Decodes allowed at once by default.</summary>
    public const int DefaultCount = 2;

    /// <summary>How long an upload waits for a slot by default.</summary>
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(10);

    private readonly SemaphoreSlim free;
    private readonly TimeSpan wait;

    public DecodeSlots(int count, TimeSpan wait)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        free = new SemaphoreSlim(count, count);
        this.wait = wait;
    }

    /// <summary>Slots free now.</summary>
    public int Free => free.CurrentCount;

    /// <summary>Takes a slot until the answer is disposed.</summary>
    /// <exception cref="FileStoreException">No slot came free within the wait.</exception>
    public IDisposable Enter()
    {
        if (!free.Wait(wait))
        {
            throw new FileStoreException(FileStoreErrorKind.Busy, FileStoreMessages.Busy);
        }
        return new Slot(free);
    }

    private sealed class Slot(SemaphoreSlim free) : IDisposable
    {
        private int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0)
            {
                free.Release();
            }
        }
    }
}
