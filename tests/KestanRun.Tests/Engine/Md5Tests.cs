/*
 * Checks the engine's own MD5 against the platform's implementation and against known digests.
 * Both forms of HashData are used: one returns a new array, the other writes into a span the
 * caller supplies. The nested class checks that the span form does not allocate.
 */
using System.Text;
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public sealed class Md5Tests
{
    // Lengths on each side of the padding's edges (55/56 bytes fit one last block or need two) and across several blocks.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(10_007)]
    public void Digest_matches_the_platforms_for_every_length_around_the_block_edges(int length)
    {
        var data = new byte[length];
        // Seeding with the length gives each case the same bytes on every run.
        new Random(length).NextBytes(data);
        Assert.Equal(System.Security.Cryptography.MD5.HashData(data), Md5.HashData(data));
    }

    /// <summary>
    /// The last text is 80 bytes long, so it fills one 64-byte block and leaves 16 bytes for a
    /// second, padded one.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Digest_of_the_published_examples(string text, string hex) =>
        Assert.Equal(hex, Convert.ToHexStringLower(Md5.HashData(Encoding.ASCII.GetBytes(text))));

    [RunsAlone("counts its thread's allocations")]
    public sealed class AllocationTests
    {
        [Fact]
        public void Digest_into_a_span_allocates_nothing()
        {
            var data = new byte[300];
            // The buffer lives on the stack, so it adds nothing to the count below.
            Span<byte> hash = stackalloc byte[Md5.HashBytes];
            // Warmed past the first calls, whose compilation allocates.
            for (int i = 0; i < 50; i++) Md5.HashData(data, hash);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Md5.HashData(data, hash);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
