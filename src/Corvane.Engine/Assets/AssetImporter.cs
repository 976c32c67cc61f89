namespace Corvane.Engine.Assets;

/// <summary>Turns a payload into an engine object. Runs on the main thread; throws when the payload is damaged.</summary>
public delegate object AssetImporter(AssetImportContext context);
