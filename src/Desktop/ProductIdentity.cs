using GameEngine;

namespace MahjongTamberlo.Desktop;

/// <summary>The game's name towards the machine: its store id, its data folder and its two environment variables.</summary>
public static class ProductIdentity
{
    public static readonly AppIdentity Value = new(
        AppId: "com.tamberlo.mahjong",
        DataFolderName: "mahjong-tamberlo",
        DataPathVariable: "MAHJONG_TAMBERLO_DATA",
        PlatformVariable: "MAHJONG_TAMBERLO_PLATFORM");
}
