namespace Corvane.Engine.Assets;

/// <summary>An importer and the type of object it makes, so a typed load can pick the entries that fit.</summary>
public sealed record AssetImporterRegistration(string Kind, Type ResultType, AssetImporter Importer);
