using Org.BouncyCastle.Crypto.Digests;

namespace Flimble.Platform;

/// <summary>
/// The MD5 digest. Computed in managed code rather than by the runtime, whose MD5 on Linux loads
/// OpenSSL's libcrypto (some 3 MiB of the native build's memory) for this one digest.
/// </summary>
public static class Md5
{
    public const int DigestLength = 16;

    /// <summary>The 16-byte digest of the bytes.</summary>
    public static byte[] Of(ReadOnlySpan<byte> data)
    {
        var md5 = new MD5Digest();
        md5.BlockUpdate(data);
        var digest = new byte[DigestLength];
        md5.DoFinal(digest, 0);
        return digest;
    }
}
