namespace EndToEnd.Tests.Fixture;

/// <summary>One request as the scripted server saw it.</summary>
internal sealed record LoggedRequest(string Method, string Path, int Status);
