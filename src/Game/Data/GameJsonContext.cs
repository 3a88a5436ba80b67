using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Orv;

namespace MahjongTamberlo;

/// <summary>
/// Compile-time JSON metadata for every record the game stores, so saving and loading need no reflection (the
/// Native AOT build has none). The options match <see cref="GameSaveData.JsonOptions"/>: public fields under
/// their own names, in declaration order.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(List<int>))]
[JsonSerializable(typeof(DataAutoFit))]
[JsonSerializable(typeof(IdentityConfirm))]
[JsonSerializable(typeof(DataSettingSave))]
[JsonSerializable(typeof(DataGameUserSave))]
[JsonSerializable(typeof(DataStatisticsSave))]
[JsonSerializable(typeof(UserStatistic))]
[JsonSerializable(typeof(List<DataGameMode>))]
[JsonSerializable(typeof(List<DataGameModeSave>))]
[JsonSerializable(typeof(List<DataGameLevelSave>))]
[JsonSerializable(typeof(DataGameModeSave))]
[JsonSerializable(typeof(DataCalendar))]
[JsonSerializable(typeof(AnalyticsSave))]
[JsonSerializable(typeof(RateCtrlSaveDate))]
[JsonSerializable(typeof(GDPRConfirm))]
[JsonSerializable(typeof(GaCustomDimension))]
internal sealed partial class GameJsonContext : JsonSerializerContext
{
    /// <summary>
    /// The stored records from this context; where the runtime allows reflection (the JIT build, the tests),
    /// any other type falls back to it.
    /// </summary>
    public static IJsonTypeInfoResolver Resolver =>
        JsonSerializer.IsReflectionEnabledByDefault
            ? JsonTypeInfoResolver.Combine(Default, new DefaultJsonTypeInfoResolver())
            : Default;
}
