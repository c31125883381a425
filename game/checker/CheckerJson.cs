using System.Text.Json.Serialization;

namespace Tessera.Checker;

/// <summary>The checker's JSON documents, written and read without reflection.</summary>
[JsonSerializable(typeof(CheckReport))]
internal sealed partial class CheckerJson : JsonSerializerContext;
