namespace Corvane.Engine.Assets;

/// <summary>An asset exists but cannot be made: no importer for its kind, or a payload the importer rejects.</summary>
public sealed class AssetLoadException(string message, Exception? inner = null) : Exception(message, inner);
