/*
 * Computes the 16-byte MD5 digest of data held whole in memory. The allocating HashData hands a
 * new array to the span overload, which feeds the input to Block in 64-byte pieces, then the
 * padded remainder from a stack buffer. Four state words carry the result from block to block, so
 * the pieces must go in order. Calls share only the two read-only tables.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace KestanRun.Engine;

/// <summary>
/// MD5 (RFC 1321) in plain code. The save and table checks need only this digest; the platform's
/// version loads the system's crypto libraries, about 5 MB of a window process, for it alone.
/// </summary>
public static class Md5
{
    public const int HashBytes = 16;

    private static readonly uint[] K =
    [
        0xd76aa478, 0xe8c7b756, 0x242070db, 0xc1bdceee, 0xf57c0faf, 0x4787c62a, 0xa8304613, 0xfd469501,
        0x698098d8, 0x8b44f7af, 0xffff5bb1, 0x895cd7be, 0x6b901122, 0xfd987193, 0xa679438e, 0x49b40821,
        0xf61e2562, 0xc040b340, 0x265e5a51, 0xe9b6c7aa, 0xd62f105d, 0x02441453, 0xd8a1e681, 0xe7d3fbc8,
        0x21e1cde6, 0xc33707d6, 0xf4d50d87, 0x455a14ed, 0xa9e3e905, 0xfcefa3f8, 0x676f02d9, 0x8d2a4c8a,
        0xfffa3942, 0x8771f681, 0x6d9d6122, 0xfde5380c, 0xa4beea44, 0x4bdecfa9, 0xf6bb4b60, 0xbebfbc70,
        0x289b7ec6, 0xeaa127fa, 0xd4ef3085, 0x04881d05, 0xd9d4d039, 0xe6db99e5, 0x1fa27cf8, 0xc4ac5665,
        0xf4292244, 0x432aff97, 0xab9423a7, 0xfc93a039, 0x655b59c3, 0x8f0ccc92, 0xffeff47d, 0x85845dd1,
        0x6fa87e4f, 0xfe2ce6e0, 0xa3014314, 0x4e0811a1, 0xf7537e82, 0xbd3af235, 0x2ad7d2bb, 0xeb86d391,
    ];

    /// <summary>
    /// Indexed by step like K, so both need 64 entries in this order.
    /// </summary>
    private static readonly int[] Shifts =
    [
        7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22,
        5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20,
        4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23,
        6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21,
    ];

    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        var hash = new byte[HashBytes];
        HashData(data, hash);
        return hash;
    }

    /// <summary>Writes the 16-byte digest of <paramref name="data"/>; allocates nothing.</summary>
    public static void HashData(ReadOnlySpan<byte> data, Span<byte> hash)
    {
        // A longer span is accepted; only its first 16 bytes are written.
        if (hash.Length < HashBytes) throw new ArgumentException("the digest needs 16 bytes", nameof(hash));
        Span<uint> state = [0x67452301, 0xefcdab89, 0x98badcfe, 0x10325476];
        // Clearing the low six bits rounds down to a multiple of 64: 130 bytes give 128 and a tail
        // of 2.
        int whole = data.Length & ~63;
        for (int at = 0; at < whole; at += 64) Block(state, data.Slice(at, 64));
        // The tail, a one bit, zeros and the length in bits fill one or two last blocks.
        Span<byte> last = stackalloc byte[128];
        last.Clear();
        var tail = data[whole..];
        tail.CopyTo(last);
        last[tail.Length] = 0x80;
        // The marker byte and the 8-byte length need 9 bytes: a tail of 55 just fills one block,
        // 56 needs two.
        int lastLength = tail.Length < 56 ? 64 : 128;
        // Counts the whole input, not the tail; the cast comes first so the multiplication cannot
        // overflow an int.
        BinaryPrimitives.WriteUInt64LittleEndian(last.Slice(lastLength - 8), (ulong)data.Length * 8);
        for (int at = 0; at < lastLength; at += 64) Block(state, last.Slice(at, 64));
        for (int i = 0; i < 4; i++) BinaryPrimitives.WriteUInt32LittleEndian(hash.Slice(i * 4), state[i]);
    }

    private static void Block(Span<uint> state, ReadOnlySpan<byte> block)
    {
        Span<uint> m = stackalloc uint[16];
        for (int i = 0; i < 16; i++) m[i] = BinaryPrimitives.ReadUInt32LittleEndian(block.Slice(i * 4));
        uint a = state[0], b = state[1], c = state[2], d = state[3];
        for (int i = 0; i < 64; i++)
        {
            uint f;
            int g;
            // The mask takes g modulo 16, so each group of 16 steps reads every word once: step 16
            // reads word 1, step 17 word 6.
            if (i < 16) { f = (b & c) | (~b & d); g = i; }
            else if (i < 32) { f = (d & b) | (~d & c); g = (5 * i + 1) & 15; }
            else if (i < 48) { f = b ^ c ^ d; g = (3 * i + 5) & 15; }
            else { f = c ^ (b | ~d); g = (7 * i) & 15; }
            // Held back because a is still needed in the sum below.
            uint next = d;
            d = c;
            c = b;
            b += BitOperations.RotateLeft(a + f + K[i] + m[g], Shifts[i]);
            a = next;
        }
        // Adds to the incoming state instead of replacing it, which chains the blocks.
        state[0] += a; state[1] += b; state[2] += c; state[3] += d;
    }
}
