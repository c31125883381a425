using System.Text.Json.Serialization;

namespace Tessera.Checker;

/// <summary>The checker's JSON documents, written and read without reflection.</summary>
[JsonSerializable(typeof(CheckReport))]
sealed partial class CheckerJson : JsonSerializerContext;
