/*
 * Exercises the round trip of a publisher's signing key: a generated key is saved to a private and
 * a public file, both are read back, and what the loaded private key signs must verify under the
 * published one. The other tests feed unusable text to the two readers, which must throw
 * FormatException. Files go to temporary paths that each test deletes in a finally block.
 */
using Platform.Packages;

namespace Platform.Tests.Packages;

public sealed class SigningKeyTests
{
    [Fact]
    public void Saved_key_is_owner_only_and_signs_for_its_public_key()
    {
        var folder = Directory.CreateTempSubdirectory("kestro-key").FullName;
        try
        {
            var privatePath = Path.Combine(folder, "publisher.pem");
            var publicPath = Path.Combine(folder, "publisher.pub");
            // Save meets an existing file with ordinary permissions, so the mode check below
            // covers replacing a file as well as creating one.
            File.WriteAllText(privatePath, "an older, world-readable file");
            using var key = SigningKey.Generate();
            key.Save(privatePath);
            key.SavePublicKey(publicPath);

            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(privatePath));
            // No temporary file may stay beside the keys once both saves have returned.
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
            using var loaded = SigningKey.Load(privatePath);
            using var published = PublisherKey.Parse(File.ReadAllText(publicPath));
            var data = "manifest"u8.ToArray();
            var signature = loaded.Sign(data);
            Assert.Equal(PublisherKey.SignatureLength, signature.Length);
            Assert.True(published.Verify(data, signature));
            Assert.True(key.PublicKey.Verify(data, signature));
            // Only the case of the last letter differs from the signed data, and the signature
            // must already fail.
            Assert.False(published.Verify("manifesT"u8, signature));
            Assert.DoesNotContain(published.Text, File.ReadAllText(privatePath));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("not base64 !!")]
    [InlineData("bm90IGEga2V5")]
    [InlineData("")]
    public void Malformed_publisher_keys_are_refused(string text)
    {
        Assert.Throws<FormatException>(() => PublisherKey.Parse(text));
    }

    [Fact]
    public void Keys_of_another_curve_are_refused()
    {
        using var p384 = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP384);
        // The text is a well-formed encoded public key, so the curve alone can cause the refusal,
        // and the message must name the curve that is accepted.
        var text = Convert.ToBase64String(p384.ExportSubjectPublicKeyInfo());
        Assert.Contains("P-256", Assert.Throws<FormatException>(() => PublisherKey.Parse(text)).Message);
    }

    [Fact]
    public void A_file_without_a_private_key_does_not_load_and_its_text_is_not_shown()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "secret-looking text");
            // The message may reach a log, so it must not quote what the file held.
            var failure = Assert.Throws<FormatException>(() => SigningKey.Load(path));
            Assert.DoesNotContain("secret-looking", failure.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
