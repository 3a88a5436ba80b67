using GameEngine;

namespace MahjongTamberlo.Desktop;

/// <summary>
/// What the executable starts when no --scene is given: the game, once it has screens. Its Start runs on the
/// loop's thread before the first frame, with the canvas already the window's size; from then on the game owns
/// the tree under the canvas root. Keys other than back arrive through <see cref="OnKey"/>.
/// </summary>
public interface IGameApp
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "No Visual Basic caller; the loop is what it is.")]
    void Start(EngineLoop loop);

    /// <summary>A key by SDL's name ("H", "Space"); true when the game used it.</summary>
    bool OnKey(string key) => false;

    /// <summary>True once the game shows what a player is to see first and can play it (loading done, board dealt).</summary>
    bool IsSettled => true;

    /// <summary>True once the first screen takes a player's input on what it shows (on a game screen: the dealt board's tiles).</summary>
    bool IsPlayable => IsSettled;

    /// <summary>The window closed or the frame budget ran out: the last call before the process ends.</summary>
    void Quit() { }
}

/// <summary>The game the executable runs by default; null while there is none and the gallery opens instead.</summary>
internal static class GameEntry
{
    public static IGameApp? Create() => new MahjongGame();
}

/// <summary>The game's one scene, built under the canvas root; the controller starts it on the first frame.</summary>
internal sealed class MahjongGame : IGameApp
{
    private App.UIControl? _control;

    public void Start(EngineLoop loop)
    {
        loop.MakeCurrent();
        _control = App.GameScene.Build(loop.Canvas.Root);
    }

    public bool IsSettled =>
        _control is { } c && !c.uiLoadingScene.Node.ActiveSelf &&
        (!c.uiGameLevel.Node.ActiveSelf || c.uiGameLevel.Board.uiMjList.Count > 0);

    public bool IsPlayable => _control is { IsPlayable: true };

    /// <summary>The level screen's board while that screen shows.</summary>
    internal MahjongBoard? LevelBoard => _control is { } c && c.uiGameLevel.Node.ActiveSelf ? c.uiGameLevel.Board : null;

    public void Quit() => App.GameScene.Quit();
}
