using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Orv;

namespace MahjongTamberlo.Game.Tests;

/// <summary>
/// The release build has no reflection: every stored record must come from the generated JSON code, and
/// that code must write exactly the text the reflection-based serializer writes (the stored form is pinned).
/// </summary>
public sealed class GeneratedJsonTests
{
    private static readonly JsonSerializerOptions ReflectionOnly = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    private static readonly JsonSerializerOptions GeneratedOnly = new(ReflectionOnly) { TypeInfoResolver = GameJsonContext.Default };

    public static TheoryData<object> Records => new()
    {
        true,
        new List<int> { 2, 0, 1, 0, 0 },
        new DataAutoFit { autoFit = true },
        new IdentityConfirm { isNewUser = true },
        new DataSettingSave { sound = false, music = true },
        new DataGameUserSave(13, 5, 2),
        new DataStatisticsSave { isRated = true, playtimes = 4, wintimes = 3, apptimes = 9 },
        new UserStatistic { gamesPlayed = 7, gamesWon = 5, bestTime = 95 },
        new List<DataGameMode> { new() { mode_state = 1 } },
        new List<DataGameModeSave> { new(1, "Easy \"1\" <é>", 0, false, 2) { levels = [new DataGameLevelSave(3) { rank = 2, timeRecord = 61 }] } },
        new List<DataGameLevelSave> { new(0) { levelState = Define.LevelState.isFinish, rank = 3 } },
        DataCalendar.ForYear(2026),
        new AnalyticsSave { firstVersion = "1.0", levelGameStart = 3 },
        new RateCtrlSaveDate { askedRateTime = 12, isRated = true },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Each_stored_record_is_generated_and_written_exactly_as_before(object record)
    {
        var type = record.GetType();
        string expected = JsonSerializer.Serialize(record, type, ReflectionOnly);
        string generated = JsonSerializer.Serialize(record, type, GeneratedOnly);
        Assert.Equal(expected, generated);
        // The game's own path reads it back into an equal text.
        var back = JsonSerializer.Deserialize(generated, GeneratedOnly.GetTypeInfo(type));
        Assert.Equal(expected, JsonSerializer.Serialize(back, type, GeneratedOnly));
        Assert.Same(GameJsonContext.Default, GameSaveData.JsonOptions.GetTypeInfo(type).OriginatingResolver);
    }
}
