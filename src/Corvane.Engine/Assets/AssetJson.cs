using System.Text.Json;
using System.Text.Json.Serialization;

namespace Corvane.Engine.Assets;

/// <summary>
/// The readers and writers of a bundle's table of contents, made at build time: every bundle the launch
/// opens reads one, before anything has warmed the reflection reader.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true)]
[JsonSerializable(typeof(BundleTableOfContents))]
internal sealed partial class BundleJson : JsonSerializerContext;

/// <summary>The plain values of template fields, made at build time: the launch scene is a template.</summary>
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(char))]
[JsonSerializable(typeof(byte))]
[JsonSerializable(typeof(sbyte))]
[JsonSerializable(typeof(short))]
[JsonSerializable(typeof(ushort))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(uint))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(ulong))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(decimal))]
internal sealed partial class TemplateValueJson : JsonSerializerContext;
