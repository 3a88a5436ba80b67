/*
 * Feeds Validator.CheckLine one sound layout and eight with a fault, and looks for a telling
 * fragment in the message it returns. A null result means the line was accepted.
 */
using MahjongTamberlo.LevelGen;

namespace MahjongTamberlo.Content.Tests.Levels;

public sealed class ValidatorRulesTests
{
    static string Line(params Place[] tiles) => new Layout(tiles).ToLine();

    [Theory]
    [InlineData("ok", null)]
    [InlineData("overlap", "overlap")]
    [InlineData("floating", "not resting")]
    [InlineData("half-supported", "not resting")]
    [InlineData("edge", "safe part")]
    [InlineData("odd", "3 tiles")]
    [InlineData("short", "fields")]
    [InlineData("letter", "not a digit")]
    [InlineData("long", "characters")]
    public void A_layout_breaking_a_placement_rule_is_reported(string fault, string? expected)
    {
        // Tiles are two columns wide. In "half-supported" the upper tile at column 5 covers 5 and
        // 6, but the base covers only 4-5 and 8-9, so its right half hangs free. The "letter" and
        // "long" lines keep 143 commas, hence 144 fields, so the field count is not what fails.
        string line = fault switch
        {
            "ok" => Line(new(0, 2, 4), new(0, 2, 6), new(0, 2, 8), new(0, 2, 10), new(1, 2, 5), new(1, 2, 9)),
            "overlap" => Line(new(0, 2, 4), new(0, 3, 5)),
            "floating" => Line(new(0, 2, 4), new(1, 6, 10)),
            "half-supported" => Line(new(0, 2, 4), new(0, 2, 8), new(1, 2, 5), new(1, 2, 8)),
            "edge" => Line(new(0, 2, 0), new(0, 2, 2)),
            "odd" => Line(new(0, 2, 4), new(0, 2, 6), new(0, 2, 8)),
            "short" => string.Join(",", Enumerable.Repeat("", 143)),
            "letter" => "0110x" + new string(',', 143),
            "long" => new string('0', 37) + new string(',', 143),
            _ => throw new ArgumentException(fault),
        };
        string? problem = Validator.CheckLine(line);
        if (expected is null)
            Assert.Null(problem);
        else
            Assert.Contains(expected, problem);
    }
}
