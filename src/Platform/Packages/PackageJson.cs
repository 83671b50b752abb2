using System.Text.Json.Serialization;

namespace Platform.Packages;

/// <summary>The manifest's reader and writer, generated at build time: no reflection when the first package opens.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(PackageManifest))]
internal sealed partial class PackageJson : JsonSerializerContext;
