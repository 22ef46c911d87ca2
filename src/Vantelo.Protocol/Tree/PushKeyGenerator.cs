using System.Security.Cryptography;

namespace Vantelo.Protocol.Tree;

/// <summary>Makes 20-character chronological keys: each sorts after every key made before it by the same generator.</summary>
/// <remarks>
/// Shared by the database and by clients that make keys on their own side of a network connection.
/// 8 characters of milliseconds since the epoch, then 12 random characters; within one millisecond (or if the clock
/// goes back) the random part is incremented instead, so order holds. The alphabet is in ASCII order, and keys are
/// never canonical integers, so text order is creation order.
/// </remarks>
public sealed class PushKeyGenerator
{
    private const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";
    private readonly TimeProvider time;
    private readonly object gate = new();
    private readonly int[] random = new int[12];
    private long lastMillis = long.MinValue;

    public PushKeyGenerator(TimeProvider time) => this.time = time;

    /// <summary>A new key.</summary>
    public string Next()
    {
        var chars = new char[20];
        lock (gate)
        {
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            if (now > lastMillis)
            {
                lastMillis = now;
                Span<byte> bytes = stackalloc byte[12];
                RandomNumberGenerator.Fill(bytes);
                for (var i = 0; i < 12; i++)
                {
                    // Leave headroom so increments within one millisecond rarely carry into the time part.
                    random[i] = i == 0 ? bytes[i] % 32 : bytes[i] % 64;
                }
            }
            else
            {
                Increment();
            }
            var t = lastMillis;
            for (var i = 7; i >= 0; i--)
            {
                chars[i] = Alphabet[(int)(t % 64)];
                t /= 64;
            }
            for (var i = 0; i < 12; i++)
            {
                chars[8 + i] = Alphabet[random[i]];
            }
        }
        return new string(chars);
    }

    private void Increment()
    {
        for (var i = 11; i >= 0; i--)
        {
            if (random[i] < 63)
            {
                random[i]++;
                return;
            }
            random[i] = 0;
        }
        // Every random combination of this millisecond is used up: borrow the next millisecond.
        lastMillis++;
    }
}
