/*
 * Checks the small shared services of the engine: the MD5 hex helper, the clocks and the
 * process-wide random generator. The hash and manual clock tests work on values of their own,
 * while the tests of GameRandom and TimeSource change static state and therefore join the
 * non-parallel collection. A test that swaps the time source must put the system one back before
 * it ends, even on failure, because later tests read the same facade.
 */
namespace GameEngine.Tests.Services;

public class Md5Tests
{
    /// <summary>
    /// The é case pins the encoding: it is the two bytes C3 A9 in UTF-8 but the single byte E9 in
    /// Latin-1, which would give another digest.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("https://cdn.example.com/a.png?x=1", "8f9928123cb4851958d4283c9b5b4bad")]
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    public void Hex_is_the_lower_case_digest_of_the_utf8_bytes(string text, string expected)
    {
        Assert.Equal(expected, Md5.Hex(text));
    }
}

public class TimeSourceTests
{
    [Fact]
    public void Manual_time_moves_only_when_told_and_shows_local_time_in_its_zone()
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+05:30", TimeSpan.FromHours(5.5), "Test", "Test");
        // 23:50 at +05:30 is 18:20 UTC. Fifteen minutes later local time has rolled over to 1
        // February while UTC is still on 31 January.
        var clock = ManualTimeSource.AtLocal(new DateTime(2026, 1, 31, 23, 50, 0), zone);
        Assert.Equal(new DateTime(2026, 1, 31, 18, 20, 0, DateTimeKind.Utc), clock.UtcNow);
        clock.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal(new DateTime(2026, 2, 1, 0, 5, 0), clock.Now);
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
    }
}

[Collection(GlobalStateCollection.Name)]
public class GlobalServiceTests
{
    [Fact]
    public void The_shared_random_replays_after_the_same_seed()
    {
        GameRandom.Seed(1234);
        var first = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        GameRandom.Seed(1234);
        var second = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        Assert.Equal(first, second);
        // A generator stuck on one number would also pass the equality check above.
        Assert.True(first.Distinct().Count() > 1);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max)
    {
        Assert.Equal(min, GameRandom.Range(min, max));
    }

    [Fact]
    public void Integer_range_excludes_its_maximum_and_covers_every_value()
    {
        GameRandom.Seed(7);
        // The fixed seed makes the 2000 draws repeatable, so seeing all five values does not
        // depend on luck.
        var seen = Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(-2, 3)).ToHashSet();
        Assert.Equal([-2, -1, 0, 1, 2], seen.Order());
    }

    [Fact]
    public void The_time_facade_follows_the_source_it_is_given()
    {
        var manual = new ManualTimeSource(new DateTime(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        TimeSource.Set(manual);
        try
        {
            Assert.Equal(manual.UtcNow, TimeSource.UtcNow);
            manual.Advance(TimeSpan.FromDays(1));
            Assert.Equal(new DateTime(2030, 6, 2, 12, 0, 0, DateTimeKind.Utc), TimeSource.UtcNow);
        }
        finally
        {
            TimeSource.Reset();
        }
        Assert.IsType<SystemTimeSource>(TimeSource.Current);
    }
}
