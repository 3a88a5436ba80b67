/*
 * Builds one tile: a face image, a text label, two overlays and a shake animation, all handed to
 * its UIMahjong component. Build calls LoadOverlays before it makes the overlays, because these
 * read the shared static pictures that it fills. Overlay and Stretch lay each layer over the full
 * tile in the order of creation. The tile's own image is left to take the tap, so the overlays do
 * not catch it.
 */
using GameEngine;

namespace MahjongTamberlo;

/// <summary>The tile: picture (which takes the tap), select and hint overlays, the shake clip.</summary>
public static class UIMahjongTemplate
{
    public const string Name = UIMahjong.TemplateName;
    public const string ShakeClipName = "MahjongShake";

    /// <summary>
    /// Both fallbacks are translucent, so the tile's face stays readable beneath a mask that has no
    /// picture.
    /// </summary>
    static readonly Color SelectFallback = new(1f, 0.84f, 0.2f, 0.45f);
    static readonly Color HintFallback = new(0.3f, 1f, 0.45f, 0.45f);

    public static void Register() => Templates.Register(Name, Build);

    static Node Build()
    {
        // Anchored to the parent's top left corner with the pivot in the middle: a tile's position
        // is that of its centre, with y negative going down, and the shake turns it about its
        // centre.
        var root = new Node(Name)
        {
            AnchorMin = new Vec2(0, 1),
            AnchorMax = new Vec2(0, 1),
            Pivot = new Vec2(0.5f, 0.5f),
            SizeDelta = new Vec2(UIMahjong.Width, UIMahjong.Height),
        };
        var image = root.AddComponent<Image>();

        // Made before the overlays, so the select and hint masks lie above the text.
        var plain = Stretch(new Node("Plain"), root);
        var label = plain.AddComponent<Label>();
        label.FontSize = 40;
        label.Color = new Color(0.15f, 0.15f, 0.15f, 1f);
        label.Alignment = TextAlign.MiddleCenter;

        // Has to come before the two Overlay calls, which take the pictures from the static
        // fields.
        LoadOverlays();
        Node select = Overlay(root, "SelectMask", _select, SelectFallback);
        Node hint = Overlay(root, "HintMask", _hint, HintFallback);

        var player = root.AddComponent<AnimationPlayer>();
        // Swings by 7, -7, 5 and -5 degrees within a quarter of a second. It begins and ends at 0,
        // so a shake that plays to its end leaves the tile upright.
        var shake = new AnimationClip(ShakeClipName)
            .AddRotationKey(0f, 0f)
            .AddRotationKey(0.05f, 7f)
            .AddRotationKey(0.1f, -7f)
            .AddRotationKey(0.15f, 5f)
            .AddRotationKey(0.2f, -5f)
            .AddRotationKey(0.25f, 0f);
        player.AddClip(ShakeClipName, shake);

        var tile = root.AddComponent<UIMahjong>();
        tile.mImage = image;
        tile.mMahjongAnimation = player;
        tile.mMahjongShake = shake;
        tile.mSelectMask = select;
        tile.mHintMask = hint;
        tile.mPlainLabel = label;
        return root;
    }

    static Node Stretch(Node node, Node parent)
    {
        node.SetParent(parent);
        node.AnchorMin = Vec2.Zero;
        node.AnchorMax = Vec2.One;
        node.SizeDelta = Vec2.Zero;
        return node;
    }

    // A board makes up to 144 tiles at once: the overlay pictures are looked up once per resource folder,
    // so a missing picture logs once rather than for every tile.
    static string? _root;
    /// <summary>
    /// Null after loading means that the picture does not exist, and Overlay then uses its fallback
    /// colour.
    /// </summary>
    static Picture? _select, _hint;

    static void LoadOverlays()
    {
        // Loads again only when the resource root has changed. The root is stored before the
        // lookups, so a missing picture is not looked for again with the next tile.
        if (_root == Resources.Root)
            return;
        _root = Resources.Root;
        _select = Resources.Exists("Mahjongs/Tile/select") ? Resources.LoadPicture("Mahjongs/Tile/select") : null;
        _hint = Resources.Exists("Mahjongs/Tile/hint") ? Resources.LoadPicture("Mahjongs/Tile/hint") : null;
    }

    static Node Overlay(Node parent, string name, Picture? picture, Color fallback)
    {
        Node node = Stretch(new Node(name), parent);
        var image = node.AddComponent<Image>();
        // The overlay covers the whole tile; if it caught the pointer, a selected or hinted tile's
        // image would no longer get the tap.
        image.RaycastTarget = false;
        if (picture is not null)
            image.Picture = picture;
        else
            image.Color = fallback;
        // Starts hidden, so a new tile is neither selected nor hinted until its component switches
        // a mask on.
        node.SetActive(false);
        return node;
    }
}
