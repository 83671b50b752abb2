using System.Security.Cryptography;

namespace Platform.Packages;

/// <summary>
/// The public key that downloaded content must be signed with: ECDSA P-256 over SHA-256.
/// Written as base64 of its DER SubjectPublicKeyInfo, on one line; signatures are the 64 raw bytes r||s (IEEE P1363).
/// </summary>
public sealed class PublisherKey : IDisposable
{
    /// <summary>Length of a signature in bytes.</summary>
    public const int SignatureLength = 64;

    private readonly ECDsa key;

    private PublisherKey(ECDsa key, string text)
    {
        this.key = key;
        Text = text;
    }

    /// <summary>The key's text: base64 of its DER SubjectPublicKeyInfo.</summary>
    public string Text { get; }

    /// <summary>Reads a key from its text; throws <see cref="FormatException"/> when it is not a P-256 public key.</summary>
    public static PublisherKey Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var trimmed = text.Trim();
        byte[] der;
        try
        {
            der = Convert.FromBase64String(trimmed);
        }
        catch (FormatException)
        {
            throw new FormatException("The publisher key is not base64 text.");
        }
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(der, out var read);
            if (read != der.Length) throw new FormatException("The publisher key has bytes after its end.");
            if (key.KeySize != 256 || key.ExportParameters(false).Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
                throw new FormatException("The publisher key is not a P-256 key.");
            return new PublisherKey(key, trimmed);
        }
        catch (CryptographicException ex)
        {
            key.Dispose();
            throw new FormatException($"The publisher key is not an ECDSA public key: {ex.Message}");
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>The key in the setting ContentDelivery:PublisherKey, or null when none is set; throws <see cref="FormatException"/> when it is malformed.</summary>
    public static PublisherKey? FromSettings() => Settings.Get(SettingKeys.PublisherKey) is { } text ? Parse(text) : null;

    internal static PublisherKey FromPublicPart(ECDsa signer) =>
        Parse(Convert.ToBase64String(signer.ExportSubjectPublicKeyInfo()));

    /// <summary>True when <paramref name="signature"/> is this key's signature of <paramref name="data"/>.</summary>
    public bool Verify(ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature) =>
        signature.Length == SignatureLength
        && key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

    public void Dispose() => key.Dispose();
}
