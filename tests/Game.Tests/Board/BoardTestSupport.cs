using GameEngine;

namespace MahjongTamberlo.Game.Tests.Board;

/// <summary>Records what the board rules hand over, for tests without a screen.</summary>
internal sealed class RecordingEvents : BoardEvents
{
    public int Restarts;
    public int Shows;
    public int NoMatch;
    public int Cleared;
    public readonly List<MahjongTile> Discarded = new();
    public readonly List<(MahjongTile, MahjongTile)> Matched = new();
    public readonly List<bool> Fits = new();

    public override void ReStartGame() => Restarts++;
    public override void ShowBoard(bool openBottomBar) => Shows++;
    public override void TileDiscarded(MahjongTile tile) => Discarded.Add(tile);
    public override void PairMatched(MahjongTile first, MahjongTile second) => Matched.Add((first, second));
    public override void FitBoard(bool anim) => Fits.Add(anim);
    public override void ShowNoMatch() => NoMatch++;
    public override void BoardCleared() => Cleared++;
}

/// <summary>Tests that seed the shared random generator run alone, so no other test draws from it meanwhile.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedRandomCollection
{
    public const string Name = "shared random";
}

internal static class Boards
{
    public static BoardModel Model(RecordingEvents? events = null) => new() { Events = events ?? new RecordingEvents() };

    /// <summary>A model holding the given tiles in the given list order, all free states computed.</summary>
    public static (BoardModel Model, List<MahjongTile> Tiles) Of(params (int Layer, int Row, int Column)[] places)
    {
        var model = Model();
        var tiles = places.Select(p => new MahjongTile(p.Layer, p.Row, p.Column)).ToList();
        model.uiMjList.AddRange(tiles);
        model.CheckMask(model.uiMjList);
        return (model, tiles);
    }

    public static int Count(this LogCapture log, string text) => log.Lines.Count(l => l.Text == text);
}
