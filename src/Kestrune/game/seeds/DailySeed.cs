using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kestrune.Game.Seeds;

/// <summary>
/// The daily challenge's seed: the same for every player on the same calendar date in UTC. It is
/// the first 8 bytes, read little-endian, of the SHA-256 of the text <c>kestrune-daily-YYYY-MM-DD</c>.
/// </summary>
public static class DailySeed
{
    public const string Prefix = "kestrune-daily-";

    /// <summary>The date as the history keeps it and the seed is made from.</summary>
    public static string DateText(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static ulong For(DateOnly date)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(Prefix + DateText(date)), hash);
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(hash);
    }

    /// <summary>Today's date in UTC by the clock given (the engine's: tests fix it).</summary>
    public static DateOnly Today(TimeProvider clock) => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
}
