using System.Text.Json.Serialization;

namespace Platform.Packages;

/// <summary>One file of a package as its manifest lists it.</summary>
internal sealed record PackageEntry(
    [property: JsonPropertyName("path")] string Path,
    [property: JsonPropertyName("size")] long Size,
    [property: JsonPropertyName("sha256")] string Sha256);
