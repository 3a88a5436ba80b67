/*
 * Builds a scrolling grid of four columns whose cells are filled on demand by a callback. The
 * callback gets a cell from the grid, made by MakeCell when a new one is needed, then looks up its
 * parts by node name and sets them for the level at that index. GridInfo sits on the grid's node
 * and keeps the line above the grid in step with the number of cells created.
 */
using System.Globalization;
using GameEngine;

namespace MahjongTamberlo.Desktop.Gallery;

/// <summary>A recycling grid of 1,200 level cells: only the rows in view (and one more) exist as nodes.</summary>
internal static class GridScene
{
    public const int Levels = 1200;

    public static void Build(Node root, GalleryNavigator nav)
    {
        var body = Kit.Frame(root, "Recycling grid", nav.Back);
        var info = Kit.Box(body, "Info", 0, 530, 660, 50);
        var infoLabel = Kit.Text(info, "", 26, new Color(1, 1, 1, 0.85f));
        var scroll = ScrollScene.Viewport(body, "Levels", 0, -40, 680, 1020, horizontal: false);
        var grid = scroll.Node.AddComponent<RecyclingGrid>();
        grid.RowSpacing = 18;
        grid.MarginTop = 18;
        grid.MarginBottom = 18;
        var cellOpen = Kit.Art("UI/Level/cell_open");
        var cellDone = Kit.Art("UI/Level/cell_done");
        var cellLocked = Kit.Art("UI/Level/cell_locked");
        var starOn = Kit.Art("UI/Stars/star_small_on");
        var starOff = Kit.Art("UI/Stars/star_small_off");
        var lockPic = Kit.Art("UI/Items/lock");

        grid.Init(Levels, 4, new Vec2(140, 157), 18, (g, index) =>
        {
            if (index < 0 || index >= Levels) return null;
            // A cell may have shown another level before, so its number, visibility and stars are
            // set on each call, not just when it is made.
            var cell = g.NewCell("Level", () => MakeCell(starOn, starOff, lockPic));
            // 0..12 done, 13 open, the rest locked: the look of a ladder in progress.
            var state = index < 13 ? 2 : index == 13 ? 1 : 0;
            var bg = cell.GetComponent<Image>()!;
            bg.Picture = state == 2 ? cellDone : state == 1 ? cellOpen : cellLocked;
            if (bg.Picture is null) bg.Color = state == 0 ? UiKit.Ink : UiKit.Purple;
            cell.Find("Number")!.GetComponent<Label>()!.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
            cell.Find("Number")!.SetActive(state != 0);
            cell.Find("Lock")!.SetActive(state == 0);
            var stars = cell.Find("Stars")!;
            stars.SetActive(state == 2);
            // Gives 1, 2, 3, 1, 2, 3 and so on: index 2 yields 14 % 3 = 2, so three stars, and
            // index 3 yields 0, so one.
            int earned = 1 + index * 7 % 3;
            for (int s = 0; s < 3; s++)
                stars.Children[s].GetComponent<Image>()!.Picture = s < earned ? starOn : starOff;
            return cell;
        });
        grid.Node.AddComponent<GridInfo>().Set(grid, infoLabel);
    }

    /// <summary>
    /// The names Number, Lock and Stars, the Image on the root and the three children of Stars are
    /// what the grid callback looks up; change both together.
    /// </summary>
    private static Node MakeCell(Picture? starOn, Picture? starOff, Picture? lockPic)
    {
        var cell = new Node("Level") { SizeDelta = new Vec2(140, 157) };
        var bg = cell.AddComponent<Image>();
        bg.Type = ImageType.Sliced;
        bg.Border = new Border(56, 64, 56, 56);
        bg.RaycastTarget = false;
        Kit.Text(Kit.Box(cell, "Number", 0, 12, 120, 60), "", 40, UiKit.Ink, bold: true);
        var lk = Kit.Box(cell, "Lock", 0, 10, 44, 48);
        // Without the picture the Lock node stays, empty, so the callback can still find and
        // toggle it.
        if (lockPic is not null) Kit.Rect(lk, Color.White, lockPic);
        var stars = Kit.Box(cell, "Stars", 0, -42, 96, 24);
        for (int s = 0; s < 3; s++) Kit.Rect(Kit.Box(stars, "Star" + s, -30 + s * 30, 0, 24, 23), Color.White, starOn ?? starOff);
        return cell;
    }

    /// <summary>Shows how few cells the grid keeps for its 1,200 levels.</summary>
    private sealed class GridInfo : Component
    {
        private RecyclingGrid? _grid;
        private Label? _label;
        private string _last = "";

        public void Set(RecyclingGrid grid, Label label)
        {
            _grid = grid;
            _label = label;
        }

        public override void LateUpdate()
        {
            if (_grid is null || _label is null) return;
            string text = $"{Levels} levels, {_grid.CreatedCellCount} cell nodes";
            // The label is written only when the text differs from the last one, so an unchanged
            // count does not touch it on each frame.
            if (text != _last) _label.Text = _last = text;
        }
    }
}
