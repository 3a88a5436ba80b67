using System.Globalization;
using MahjongTamberlo.App;
using GameEngine;
using Orv;

namespace MahjongTamberlo;

/// <summary>
/// The rating prompt: five stars. A star rates; the close button dismisses the prompt for good; the back key
/// only closes it, so it may come again.
/// </summary>
public sealed class UITipRate : UIFloatDialog
{
    public const string TemplateName = "UITipRate";

    public List<Toggle> mStars = new();
    public bool init;

    public void Init()
    {
        if (mStars.Count != 5)
            return;
        mStars[0].OnValueChanged += StarOne;
        mStars[1].OnValueChanged += StarTwo;
        mStars[2].OnValueChanged += StarThree;
        mStars[3].OnValueChanged += StarFour;
        mStars[4].OnValueChanged += StarFive;
        init = true;
    }

    public override void BeforeShow()
    {
        if (!init)
            Init();
        foreach (Toggle star in mStars)
            star.SetIsOnWithoutNotify(false);
    }

    public void StarOne(bool on) => StarIf(on, 1);

    public void StarTwo(bool on) => StarIf(on, 2);

    public void StarThree(bool on) => StarIf(on, 3);

    public void StarFour(bool on) => StarIf(on, 4);

    public void StarFive(bool on) => StarIf(on, 5);

    void StarIf(bool on, int n)
    {
        if (on)
            StarMark(n);
    }

    public void StarMark(int n)
    {
        if (IsClosing || Node.IsDestroyed)
            return;
        // The stars up to the chosen one light while the prompt closes.
        for (int i = 0; i < mStars.Count; i++)
            mStars[i].SetIsOnWithoutNotify(i < n);
        Log.Info("Starnum: " + n.ToString(CultureInfo.InvariantCulture));
        RateController.Instance.Rate(n, "");
        Close(true);
    }

    public void IgnoreRate()
    {
        if (!RateController.Instance.rated)
            RateController.Instance.Rate(0, "");
    }

    public override void DoClose()
    {
        if (floatSonDialog.Count != 0)
            return;
        IgnoreRate();
        Close(true);
    }

    public void Star()
    {
        init = false;
        Init();
    }
}

