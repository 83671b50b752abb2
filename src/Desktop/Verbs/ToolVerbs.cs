/*
 * Runs one command-line tool verb and returns its exit status, writing results to one writer and
 * errors to the other. Run answers a help request first, hands the language table verb its raw
 * arguments, and parses the rest into VerbOptions. The verb is then chosen by name together with
 * the options it accepts, and a mismatch ends in Usage. Errors in the options travel as
 * StartupError, which carries its own status, while the listed file, key and package exceptions
 * become a plain failure.
 */
using Desktop.Host;
using Platform;
using Platform.Packages;

namespace Desktop.Verbs;

/// <summary>
/// The program's tool verbs: pack &lt;scene folder&gt; &lt;package file&gt; [--key &lt;private key file&gt;],
/// keygen &lt;private key file&gt; &lt;public key file&gt; [--force], sign &lt;file&gt; --key &lt;private key file&gt;
/// (writes &lt;file&gt;.sig). Each takes --help.
/// </summary>
internal static class ToolVerbs
{
    public static int Run(string verb, IReadOnlyList<string> arguments) => Run(verb, arguments, Console.Out, Console.Error);

    public static int Run(string verb, IReadOnlyList<string> arguments, TextWriter output, TextWriter errors)
    {
        // Help wins wherever it stands, even as the value after --key, and before the verb or its
        // options are checked.
        if (arguments.Any(static a => a is "--help" or "-h"))
        {
            output.Write(HelpText.ForVerb(verb));
            return ExitStatus.Success;
        }
        try
        {
            // Comes before the parsing because this verb does its own argument check and prints
            // its own usage.
            if (verb == LanguageTableVerb.Name) return LanguageTableVerb.Run(arguments, output, errors);
            var options = VerbOptions.Parse(arguments);
            // The guards refuse options a verb has no use for: --force fits only keygen, so pack
            // with two paths and --force ends in Usage.
            return verb switch
            {
                "pack" when options.Positional.Count == 2 && !options.Force => Pack(options.Positional[0], options.Positional[1], options.KeyFile, output),
                "keygen" when options.Positional.Count == 2 && options.KeyFile is null => KeyGen(options.Positional[0], options.Positional[1], options.Force, output, errors),
                "sign" when options.Positional.Count == 1 && options.KeyFile is not null && !options.Force => Sign(options.Positional[0], options.KeyFile, output),
                _ => Usage(verb, errors),
            };
        }
        catch (StartupError error)
        {
            errors.WriteLine($"{verb}: {error.Message}");
            return error.ExitStatus;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or ScenePackageException or ArgumentException)
        {
            errors.WriteLine($"{verb}: {ex.Message}");
            return ExitStatus.Failure;
        }
    }

    private static int Pack(string folder, string packageFile, string? keyFile, TextWriter output)
    {
        // Loading the key first means an unreadable key file stops the verb before the package is
        // written.
        using var key = keyFile is null ? null : SigningKey.Load(keyFile);
        var writer = ScenePackageWriter.FromFolder(folder);
        writer.Write(packageFile, key);
        output.WriteLine(key is null ? $"Packed '{folder}' into '{packageFile}' (unsigned)." : $"Packed and signed '{folder}' into '{packageFile}'.");
        return ExitStatus.Success;
    }

    private static int KeyGen(string privateFile, string publicFile, bool force, TextWriter output, TextWriter errors)
    {
        // Both paths are tested before a key is generated, so one existing target leaves both
        // untouched. Path.Exists also counts directories, and when both exist the private path is
        // the one named.
        if (!force && new[] { privateFile, publicFile }.FirstOrDefault(Path.Exists) is { } existing)
        {
            errors.WriteLine($"keygen: '{existing}' already exists; nothing was written. Give --force to replace it.");
            return ExitStatus.Failure;
        }
        using var key = SigningKey.Generate();
        // The two saves are separate steps: if the second throws, the private key file has already
        // been written.
        key.Save(privateFile);
        key.SavePublicKey(publicFile);
        output.WriteLine($"Wrote the private key to '{privateFile}' (owner only) and the public key to '{publicFile}'.");
        output.WriteLine($"Set {SettingKeys.PublisherKey} to the text of '{publicFile}'.");
        return ExitStatus.Success;
    }

    private static int Sign(string file, string keyFile, TextWriter output)
    {
        using var key = SigningKey.Load(keyFile);
        output.WriteLine($"Wrote '{key.SignFile(file)}'.");
        return ExitStatus.Success;
    }

    private static int Usage(string verb, TextWriter errors)
    {
        // A null usage text marks the verb as unknown; both cases return the usage status.
        errors.WriteLine(HelpText.UsageOfVerb(verb) is { } usage ? $"Usage: {usage} (see {verb} --help)" : $"Unknown verb '{verb}'.");
        return ExitStatus.Usage;
    }

    private sealed record VerbOptions(List<string> Positional, string? KeyFile, bool Force)
    {
        /// <summary>
        /// Reads the arguments from left to right, where order among different options does not
        /// matter and a repeated --key keeps the last file. For example, "a b --force" gives two
        /// positional values, no key file and Force true.
        /// </summary>
        public static VerbOptions Parse(IReadOnlyList<string> arguments)
        {
            var positional = new List<string>();
            string? keyFile = null;
            var force = false;
            for (var i = 0; i < arguments.Count; i++)
            {
                switch (arguments[i])
                {
                    case "--key" when i + 1 < arguments.Count:
                        // Advances the index so that the file name is not read again as an
                        // argument of its own.
                        keyFile = arguments[++i];
                        break;
                    case "--key":
                        throw new StartupError(ExitStatus.Usage, "--key needs a private key file.");
                    case "--force":
                        force = true;
                        break;
                    // Must stay below the known options, since it matches anything that starts
                    // with two dashes.
                    case var option when option.StartsWith("--", StringComparison.Ordinal):
                        throw new StartupError(ExitStatus.Usage, $"Unknown option '{option}'.");
                    default:
                        positional.Add(arguments[i]);
                        break;
                }
            }
            return new VerbOptions(positional, keyFile, force);
        }
    }
}
