/*
 * Runs one command-line tool verb and turns its outcome into an exit status: 0 for success, 1 for
 * a failure that was caught, 2 for a wrong call. Run splits the arguments into positional ones and
 * a key file, then picks the verb by name and by the shape of those arguments. Results go to the
 * output writer and messages about failures to the error writer, so a caller can supply both.
 */
using Platform.Packages;

namespace Desktop;

/// <summary>
/// The program's tool verbs: pack &lt;scene folder&gt; &lt;package file&gt; [--key &lt;private key file&gt;],
/// keygen &lt;private key file&gt; &lt;public key file&gt;, sign &lt;file&gt; --key &lt;private key file&gt; (writes &lt;file&gt;.sig).
/// </summary>
internal static class ToolVerbs
{
    public static int Run(string verb, IReadOnlyList<string> arguments) => Run(verb, arguments, Console.Out, Console.Error);

    public static int Run(string verb, IReadOnlyList<string> arguments, TextWriter output, TextWriter errors)
    {
        try
        {
            // Splitting happens inside the try, so a bad option ends as status 1 with its message,
            // while a wrong argument count goes through Usage and ends as 2.
            var (positional, keyFile) = Split(arguments);
            // A known verb whose guard fails falls through to Usage: sign with one file but no
            // --key returns 2.
            return verb switch
            {
                LanguageTableVerb.Name => LanguageTableVerb.Run(arguments),
                "pack" when positional.Count == 2 => Pack(positional[0], positional[1], keyFile, output),
                "keygen" when positional.Count == 2 && keyFile is null => KeyGen(positional[0], positional[1], output),
                "sign" when positional.Count == 1 && keyFile is not null => Sign(positional[0], keyFile, output),
                _ => Usage(verb, errors),
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or ScenePackageException or ArgumentException)
        {
            errors.WriteLine($"{verb}: {ex.Message}");
            return 1;
        }
    }

    private static int Pack(string folder, string packageFile, string? keyFile, TextWriter output)
    {
        // The key is loaded before the folder is read or the package written, so an unreadable key
        // file leaves no package behind. Without a key file the key is null, which the using
        // declaration accepts.
        using var key = keyFile is null ? null : SigningKey.Load(keyFile);
        var writer = ScenePackageWriter.FromFolder(folder);
        writer.Write(packageFile, key);
        output.WriteLine(key is null ? $"Packed '{folder}' into '{packageFile}' (unsigned)." : $"Packed and signed '{folder}' into '{packageFile}'.");
        return 0;
    }

    private static int KeyGen(string privateFile, string publicFile, TextWriter output)
    {
        using var key = SigningKey.Generate();
        // The private key is saved first; if saving the public key then throws, the private file
        // is already on disk.
        key.Save(privateFile);
        key.SavePublicKey(publicFile);
        output.WriteLine($"Wrote the private key to '{privateFile}' (owner only) and the public key to '{publicFile}'.");
        output.WriteLine($"Set {PublisherKey.SettingKey} to the text of '{publicFile}'.");
        return 0;
    }

    private static int Sign(string file, string keyFile, TextWriter output)
    {
        using var key = SigningKey.Load(keyFile);
        output.WriteLine($"Wrote '{key.SignFile(file)}'.");
        return 0;
    }

    /// <summary>
    /// Walks the arguments once; --key also consumes the one after it, whatever it looks like, and
    /// a repeated --key keeps the last value. For example, "a b --key k" gives the positional list
    /// a, b and the key file k.
    /// </summary>
    private static (List<string> Positional, string? KeyFile) Split(IReadOnlyList<string> arguments)
    {
        var positional = new List<string>();
        string? keyFile = null;
        for (var i = 0; i < arguments.Count; i++)
        {
            if (arguments[i] == "--key")
            {
                if (i + 1 >= arguments.Count) throw new ArgumentException("--key needs a private key file.");
                keyFile = arguments[++i];
            }
            else if (arguments[i].StartsWith("--", StringComparison.Ordinal))
            {
                throw new ArgumentException($"Unknown option '{arguments[i]}'.");
            }
            else
            {
                positional.Add(arguments[i]);
            }
        }
        return (positional, keyFile);
    }

    private static int Usage(string verb, TextWriter errors)
    {
        errors.WriteLine(verb switch
        {
            "pack" => "Usage: pack <scene folder> <package file> [--key <private key file>]",
            "keygen" => "Usage: keygen <private key file> <public key file>",
            "sign" => "Usage: sign <file> --key <private key file>",
            _ => $"Unknown verb '{verb}'.",
        });
        return 2;
    }
}
