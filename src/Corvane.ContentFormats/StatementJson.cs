using System.Text.Json.Serialization;

namespace Corvane.ContentFormats;

/// <summary>The signed statements and their envelopes, made at build time: the launch's update check opens two.</summary>
[JsonSerializable(typeof(ContentStatement))]
[JsonSerializable(typeof(ContentStatement.Envelope))]
internal sealed partial class StatementJson : JsonSerializerContext;
