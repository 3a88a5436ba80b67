using MahjongTamberlo.Engine;

namespace MahjongTamberlo.Desktop;

/// <summary>
/// What the executable starts when no --scene is given: the game, once it has screens. Its Start runs on the
/// loop's thread before the first frame, with the canvas already the window's size; from then on the game owns
/// the tree under the canvas root. Keys other than back arrive through <see cref="OnKey"/>.
/// </summary>
public interface IGameApp
{
    void Start(EngineLoop loop);

    /// <summary>A key by SDL's name ("H", "Space"); true when the game used it.</summary>
    bool OnKey(string key) => false;

    /// <summary>The window closed or the frame budget ran out: the last call before the process ends.</summary>
    void Quit() { }

    /// <summary>Whether the player can play now (asked when nothing moves; the start-up probe times it).</summary>
    bool IsPlayable => true;
}

/// <summary>The game the executable runs by default; null while there is none and the gallery opens instead.</summary>
internal static class GameEntry
{
    public static IGameApp? Create() => new MahjongGame();
}

/// <summary>The game's one scene, built under the canvas root; the controller starts it on the first frame.</summary>
internal sealed class MahjongGame : IGameApp
{
    public void Start(EngineLoop loop)
    {
        loop.MakeCurrent();
        App.GameScene.Build(loop.Canvas.Root);
    }

    public void Quit() => App.GameScene.Quit();

    public bool IsPlayable => App.UIControl.gUIControl?.uiGameLevel?.Board?.uiMjList.Count > 0;
}
