namespace Corvane.Content.Serve;

/// <summary>One request as the server saw it: the path without the query, and the Range and Accept-Encoding headers.</summary>
public sealed record ServedRequest(string Path, string? Range, string? AcceptEncoding);
