/*
 * Holds the fixed text that ProgramMain prints for --help, and builds the shorter help of a single
 * tool verb from two lookups, one for its usage line and one for its description. Nothing here
 * parses or prints; the methods only return strings and keep no state. The verb lookups match by
 * exact, case-sensitive name. The same facts stand in several places, so a change to a verb's
 * arguments has to be made both in the full text and in the usage lookup.
 */
using Desktop.Verbs;

namespace Desktop.Host;

/// <summary>The texts of --help: the program's options, its tool verbs and where settings come from.</summary>
internal static class HelpText
{
    /// <summary>
    /// A constant without interpolation, so the defaults, setting keys and exit statuses in it are
    /// typed by hand and do not follow DesktopSettingKeys, ExitStatus or ProgramMain.FirstScene
    /// when those change. The closing quotes set the indentation that is stripped from each line.
    /// The blank line before them gives the text its final line break, which ProgramMain needs
    /// because it prints with Write, not WriteLine.
    /// </summary>
    public const string Program = """
        Usage: Desktop [options]
               Desktop <verb> [arguments]

        Runs the Kestro shell in a window, or without one with --headless. With no content-delivery base
        configured, an embedded content server on 127.0.0.1 serves the sample launcher; nothing leaves the machine.

        Options:
          --headless              run without a window; ends once the launcher scene is active
          --max-seconds N         stop after N seconds
          --data-dir DIR          the persistent data directory (default: the local application data folder + Kestro)
          --cdn URL               the content-delivery base: an absolute https address, or http to this machine;
                                  its publisher key goes in --ContentDelivery:PublisherKey
          --screenshot FILE.png   save the window to FILE.png after --after seconds (default 1), then exit
          --after SECONDS         when the screenshot is taken
          --Section:Key VALUE     any setting, for example --Window:Width 720
          -h, --help              this text

        Settings come from appsettings.json beside the program, then environment variables prefixed KESTRO_
        (KESTRO_Window__Width=720), then --Section:Key options; a later source wins. The program reads:
          App:Identifier, App:DataDir, App:FirstScene (default PreloaderScene),
          Window:Width, Window:Height (pixels), ContentDelivery:BaseUrl (--cdn), ContentDelivery:PublisherKey,
          Connectivity:ProbeUrl, Net:LoopbackOnly (true/false), Net:IdleTimeoutSeconds,
          WebView:OpenInSystemBrowser (true/false), Input:Script, Api:DebugToken, Api:DevelopmentHost.

        Tool verbs (each takes --help):
          pack <scene folder> <package file> [--key <private key file>]
          keygen <private key file> <public key file> [--force]
          sign <file> --key <private key file>
          new-language-table <file or folder>

        Exit status: 0 the window was closed, the shell quit, or a headless run reached the launcher scene;
        1 a failure; 2 a wrong option or setting; 3 a headless run ended by --max-seconds before the launcher
        scene; 130 SIGINT; 143 SIGTERM.

        """;

    /// <summary>The one-line usage of a verb, or null for an unknown one.</summary>
    public static string? UsageOfVerb(string verb) => verb switch
    {
        "pack" => "pack <scene folder> <package file> [--key <private key file>]",
        "keygen" => "keygen <private key file> <public key file> [--force]",
        "sign" => "sign <file> --key <private key file>",
        LanguageTableVerb.Name => $"{LanguageTableVerb.Name} <file or folder>",
        _ => null,
    };

    public static string ForVerb(string verb) => $"Usage: {UsageOfVerb(verb)}\n\n{DescriptionOf(verb)}\n";

    /// <summary>
    /// The last arm describes the language table verb and also takes any name not listed, so a new
    /// verb needs its own arm here as well as in UsageOfVerb. The texts end without a line break;
    /// ForVerb adds it.
    /// </summary>
    private static string DescriptionOf(string verb) => verb switch
    {
        "pack" => """
            Packs the scene files and assets of <scene folder> into a scene package. With --key the package's
            manifest is signed with that private key; without, the package is unsigned and no shell will open it.
            """,
        "keygen" => """
            Makes a publisher key pair: the private key (PEM, readable by its owner only) and the public key text
            for the setting ContentDelivery:PublisherKey. An existing file is never replaced unless --force is given.
            """,
        "sign" => """
            Signs <file> (a code module) with the private key and writes the signature beside it as <file>.sig.
            """,
        _ => """
            Writes an empty translation table for authors, as a file or into a folder; an existing table is kept.
            """,
    };
}
