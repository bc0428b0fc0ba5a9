using Flimble.Platform;

namespace Flimble.Tests.Platform;

public class Md5Tests
{
    [Fact]
    public void The_digest_is_the_runtimes_own_for_every_length_around_the_block_boundaries()
    {
        // 55, 56 and 64 bytes are where the padding and the length spill into another block.
        var random = new Random(5);
        for (var length = 0; length <= 200; length++)
        {
            var data = new byte[length];
            random.NextBytes(data);
            Assert.Equal(System.Security.Cryptography.MD5.HashData(data), Md5.Of(data));
        }
    }
}
