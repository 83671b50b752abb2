using System.Text;

namespace Desktop.ContentDelivery;

/// <summary>What the content server needs of a request head: its path, whether it is HEAD, and whether the connection goes on.</summary>
/// <param name="Status">200 for a request to answer from the tree, else the error status to answer with.</param>
/// <param name="Path">The decoded path without its leading '/' or query; empty for the root.</param>
internal sealed record ContentRequest(int Status, string Path, bool IsHead, bool KeepAlive)
{
    public static readonly ContentRequest TooLarge = Refused(431);

    /// <summary>Reads a request head: the request line and header lines, each ending with CRLF, then a blank line.</summary>
    public static ContentRequest Parse(ReadOnlySpan<byte> head)
    {
        var text = Encoding.Latin1.GetString(head[..^4]);
        var lines = text.Split("\r\n");
        var requestLine = lines[0].Split(' ');
        if (requestLine is not [var method, var target, var version] || method.Length == 0) return Refused(400);
        var keepAlive = version switch
        {
            "HTTP/1.1" => true,
            "HTTP/1.0" => false,
            _ => (bool?)null,
        };
        if (keepAlive is null) return Refused(400);

        for (var i = 1; i < lines.Length; i++)
        {
            var colon = lines[i].IndexOf(':');
            if (colon <= 0 || lines[i][..colon].Any(char.IsWhiteSpace)) return Refused(400);
            var name = lines[i][..colon];
            var value = lines[i][(colon + 1)..].Trim(' ', '\t');
            // A body is never read, so a request that announces one cannot be told from the next request.
            if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase)) return Refused(400);
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase) && value != "0") return Refused(400);
            if (name.Equals("Connection", StringComparison.OrdinalIgnoreCase))
            {
                foreach (var option in value.Split(',', StringSplitOptions.TrimEntries))
                {
                    if (option.Equals("close", StringComparison.OrdinalIgnoreCase)) keepAlive = false;
                    else if (option.Equals("keep-alive", StringComparison.OrdinalIgnoreCase) && version == "HTTP/1.0") keepAlive = true;
                }
            }
        }

        if (PathOf(target) is not { } path) return Refused(400);
        var isHead = method == "HEAD";
        if (method != "GET" && !isHead) return new ContentRequest(405, path, false, keepAlive.Value);
        return new ContentRequest(200, path, isHead, keepAlive.Value);
    }

    private static string? PathOf(string target)
    {
        if (!target.StartsWith('/'))
        {
            // The absolute form a proxy would send.
            if (!Uri.TryCreate(target, UriKind.Absolute, out var absolute) || absolute.Scheme != Uri.UriSchemeHttp) return null;
            target = absolute.AbsolutePath;
        }
        var end = target.IndexOfAny(['?', '#']);
        if (end >= 0) target = target[..end];
        try
        {
            return Uri.UnescapeDataString(target).TrimStart('/');
        }
        catch (UriFormatException)
        {
            return null;
        }
    }

    private static ContentRequest Refused(int status) => new(status, "", false, false);
}
