using System.Security.Cryptography;

namespace Platform.Packages;

/// <summary>
/// A publisher's private key (ECDSA P-256), kept in a PEM file ("PRIVATE KEY", PKCS#8) readable by its owner only.
/// Signs modules (detached "&lt;file&gt;.sig") and package manifests.
/// </summary>
public sealed class SigningKey : IDisposable
{
    /// <summary>What a detached signature file adds to the signed file's name.</summary>
    public const string SignatureExtension = ".sig";

    private readonly ECDsa key;

    private SigningKey(ECDsa key)
    {
        this.key = key;
        PublicKey = PublisherKey.FromPublicPart(key);
    }

    /// <summary>The matching public key, for the setting ContentDelivery:PublisherKey.</summary>
    public PublisherKey PublicKey { get; }

    /// <summary>A fresh key.</summary>
    public static SigningKey Generate() => new(ECDsa.Create(ECCurve.NamedCurves.nistP256));

    /// <summary>Reads a private key file; throws <see cref="FormatException"/> when it holds no P-256 private key.</summary>
    public static SigningKey Load(string path)
    {
        var text = File.ReadAllText(path);
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(text);
            if (key.KeySize != 256) throw new FormatException($"'{path}' does not hold a P-256 key.");
            _ = key.ExportParameters(true);
            return new SigningKey(key);
        }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException)
        {
            key.Dispose();
            // The message names the file only: a key's text never goes into logs or errors.
            throw new FormatException($"'{path}' does not hold an ECDSA private key.");
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>Writes the private key to <paramref name="path"/>, readable and writable by the owner only, replacing any file there.</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temporary = full + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temporary, options))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(key.ExportPkcs8PrivateKeyPem());
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    /// <summary>Writes the public key's text (one line) to <paramref name="path"/>.</summary>
    public void SavePublicKey(string path) => File.WriteAllText(path, PublicKey.Text + "\n");

    /// <summary>The signature of <paramref name="data"/>: 64 bytes, r||s.</summary>
    public byte[] Sign(ReadOnlySpan<byte> data) =>
        key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

    /// <summary>Signs a file and writes the signature beside it as "&lt;file&gt;.sig"; returns the signature's path.</summary>
    public string SignFile(string path)
    {
        var signaturePath = path + SignatureExtension;
        File.WriteAllBytes(signaturePath, Sign(File.ReadAllBytes(path)));
        return signaturePath;
    }

    public void Dispose()
    {
        key.Dispose();
        PublicKey.Dispose();
    }
}
