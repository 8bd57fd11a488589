/*
 * Compares Sha256.Hash with the framework's SHA-256 on random bytes from a fixed seed, so a
 * failing length fails again on the next run.
 */
namespace BombEggs.Tests.Runtime;

public class Sha256Tests
{
    [Fact]
    public void The_managed_digest_is_the_frameworks_for_every_length_around_the_block_edges()
    {
        var rng = new Random(256);
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", Convert.ToHexStringLower(Sha256.Hash([])));
        // Passes the padding edge at 55 and 56 bytes and the block edges at 64, 128, 192 and 256.
        for (int n = 1; n < 300; n++)
        {
            var data = new byte[n];
            rng.NextBytes(data);
            Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.Hash(data));
        }
        var big = new byte[100_003];
        rng.NextBytes(big);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(big), Sha256.Hash(big));
    }
}
