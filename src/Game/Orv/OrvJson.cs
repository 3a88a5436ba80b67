using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orv;

// Compile-time JSON metadata for the library's own files, so reading and writing them needs no reflection (the
// Native AOT build has none). Each context keeps the options its files were always read with.

/// <summary>The library settings resource: fields, comments and trailing commas allowed, enumerations by name.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(OrvSdkSettings))]
internal sealed partial class OrvSettingsJson : JsonSerializerContext;

/// <summary>The self-promotion campaign file: fields, and no deeper than a campaign file ever is.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, MaxDepth = 16)]
[JsonSerializable(typeof(JsonSelfAd))]
internal sealed partial class SelfAdJson : JsonSerializerContext;

/// <summary>The files kept in the data folder (the remote configuration cache, the reminder schedule) and the attribution data.</summary>
[JsonSerializable(typeof(RemoteConfigService.CacheFile))]
[JsonSerializable(typeof(List<ScheduledNotification>))]
[JsonSerializable(typeof(Dictionary<string, object?>))]
internal sealed partial class OrvDataJson : JsonSerializerContext;
