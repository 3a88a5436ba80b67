/*
 * Measures the extent of the listed tiles in unscaled units, picks one scale for both axes, then
 * derives an offset that cancels the empty columns and rows before the first tile. BoardModel
 * passes its remaining tiles, so the fit changes as pairs leave.
 */
namespace MahjongTamberlo;

/// <summary>Scale and position that make the tiles present fill the board area.</summary>
public readonly record struct BoardFit(float Scale, float X, float Y, float Width, float Height)
{
    public const float AreaWidth = 720f;
    public const float ScaleHeight = 1000f;
    public const float CentreHeight = 1100f;
    public const float MaxScale = 1.15f;
    public const float TileWidth = 93f;
    public const float TileHeight = 125f;
    public const float LayerShift = 9f;
    public const float ColumnStep = 40f;
    public const float RowStep = 57f;

    /// <summary>Computes the fit; an empty list has no extent, so it yields false and the board stays put.</summary>
    public static bool TryCompute(List<MahjongTile> tiles, out BoardFit fit)
    {
        int minRow = 1000, maxRow = -1, minCol = 1000, maxCol = -1, maxLayer = 0;
        for (int i = 0; i < tiles.Count; i++)
        {
            MahjongTile t = tiles[i];
            if (t.mRowindex < minRow) minRow = t.mRowindex;
            if (t.mRowindex > maxRow) maxRow = t.mRowindex;
            if (t.mColumnindex < minCol) minCol = t.mColumnindex;
            if (t.mColumnindex > maxCol) maxCol = t.mColumnindex;
            if (t.mLayer > maxLayer) maxLayer = t.mLayer;
        }
        // Without this exit the untouched seeds would give a column span of -1001, hence a
        // negative width and scale.
        if (tiles.Count == 0)
        {
            fit = default;
            return false;
        }
        float w = LayerShift * maxLayer + ColumnStep * (maxCol - minCol) + TileWidth;
        float h = LayerShift * maxLayer + RowStep * (maxRow - minRow) + TileHeight;
        // The tighter axis wins, capped at MaxScale: columns 0-14 and rows 0-14 on layer 0 measure
        // 653 by 923, so height decides, at about 1.083.
        float s = Math.Min(Math.Min(AreaWidth / w, ScaleHeight / h), MaxScale);
        float x = ((AreaWidth - w) * 0.5f - ColumnStep * minCol) * s;
        float y = -(((CentreHeight - h) * 0.5f - RowStep * minRow) * s);
        fit = new BoardFit(s, x, y, w, h);
        return true;
    }
}
