using System.Collections;
using System.Globalization;
using GameEngine;

namespace MahjongTamberlo.App;

/// <summary>
/// The loading display: counts up to the progress target it is given, at most one per display step, and runs
/// the completion action once 100% has been shown.
/// </summary>
public sealed class UILoadingScene : Component
{
    /// <summary>
    /// The display's own fixed step. 100 steps of 3 ms count to 100% in about 0.3 s once the start-up work is
    /// done: long enough to read, short enough that the board is not kept waiting behind the count.
    /// </summary>
    public const float DisplayStep = 0.003f;

    public Label uiLoadingProgress = null!;
    public int mProgress;
    public Action? mLoadingCompleteCallback;

    /// <summary>The bar under the percentage, filled as far as the display counts (stretched to that share of its track).</summary>
    public Node? mProgressFill;

    Func<int> _target = static () => 0;
    readonly List<Group> _covered = new();

    /// <summary>
    /// What lies under the display (the screens being prepared, the backgrounds) is not drawn while the opaque
    /// display covers it: the first frame and every loading frame draw only the display.
    /// </summary>
    public void Cover(params Node[] nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        foreach (Node node in nodes)
        {
            Group group = node.GetComponent<Group>() ?? node.AddComponent<Group>();
            group.Alpha = 0;
            _covered.Add(group);
        }
    }

    void Uncover()
    {
        foreach (Group group in _covered)
            group.Alpha = 1;
        _covered.Clear();
    }

    public override void OnDisable() => Uncover();

    /// <summary>Shows the display and counts towards what <paramref name="target"/> says, read at every step.</summary>
    public void Loading(Func<int> target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
        Node.SetActive(true);
        Node.SetAsLastSibling();
        StartRoutine(Progress());
    }

    IEnumerator Progress()
    {
        Display();
        float pending = 0;
        while (true)
        {
            yield return null;
            pending += Time.deltaTime;
            while (pending >= DisplayStep)
            {
                pending -= DisplayStep;
                if (mProgress < 100)
                {
                    if (mProgress < _target())
                        mProgress++;
                    Display();
                    // Several steps fit in a frame: let 100% reach the screen before the completion runs.
                    if (mProgress == 100)
                        break;
                    continue;
                }
                // The first screen is drawn under the display for the frame it stays up.
                Uncover();
                mLoadingCompleteCallback?.Invoke();
                yield return null;
                Node.SetActive(false);
                yield break;
            }
        }
    }

    void Display()
    {
        uiLoadingProgress.Text = Format(mProgress);
        if (mProgressFill is not null)
        {
            mProgressFill.AnchorMax = new Vec2(mProgress / 100f, 1f);
            mProgressFill.SetActive(mProgress > 0);
        }
    }

    static string Format(int progress) => progress.ToString(CultureInfo.InvariantCulture) + "%";
}
