/*
 * Asks the player's age in a pop-up and passes the confirmed value to AgeGateController.
 * ShowAgeGate is the entry point: it runs the caller's callback at once when no gate can be shown,
 * and otherwise hands it to the close hook of the base dialog. Slider moves and background taps
 * all end in SetAge, which keeps the number, its label and the confirm button in step. Age 0 means
 * that nothing has been chosen yet.
 */
using GameEngine;

namespace Orv;

/// <summary>The age gate: the player sets an age on a slider (0 to 99) and confirms it; it is asked only once.</summary>
public sealed class OrvAgeGate : OrvFloatDialog
{
    public const string TemplateName = "OrvAgeGate";
    public const string ShakeClip = "Shake";

    public Slider? slider;
    public Label? ageText;
    public Button? btnConfirm;
    public Button? btnPrivacy;
    public Button? background;
    public AnimationPlayer? shake;
    public string priacyUrl = "";
    public int age;
    private bool _bound;

    public static void ShowAgeGate(Node parentTrans, string priacyUrl, Callback? confirmCallback)
    {
        if (!AgeGateController.AgeGateOn())
        {
            confirmCallback?.Invoke();
            return;
        }
        // Without the template the flow goes on as if the gate were off, so the caller is not left
        // waiting.
        OrvAgeGate? gate = Create<OrvAgeGate>(parentTrans, TemplateName);
        if (gate is null)
        {
            confirmCallback?.Invoke();
            return;
        }
        gate.afterCloseCallback = confirmCallback;
        gate.priacyUrl = priacyUrl;
        gate.Show(true);
    }

    public override void Show(bool playAnim)
    {
        // Show may run again on the same object; the flag keeps a second run from adding each
        // listener twice.
        if (!_bound)
        {
            _bound = true;
            if (slider is not null)
                slider.OnValueChanged += OnSliderChanged;
            btnConfirm?.onClick.AddListener(OnConfirm);
            btnPrivacy?.onClick.AddListener(() =>
            {
                if (!string.IsNullOrEmpty(priacyUrl))
                    Platform.OpenUrl(priacyUrl);
            });
        }
        // Set directly as well as through the slider, so the label and button are reset even when
        // no slider is present.
        SetAge(0);
        if (slider is not null)
            slider.Value = 0;
        base.Show(playAnim);
    }

    /// <summary>
    /// The cast cuts the fraction off: 0.259 gives 25, and anything below 0.01 gives 0, which
    /// cannot be confirmed.
    /// </summary>
    public void OnSliderChanged(float v) => SetAge((int)(Math.Clamp(v, 0, 1) * 100));

    /// <summary>A tap on the background at local x moves the slider there (x from -250 to 250).</summary>
    public void OnBackgroundTap(float x)
    {
        float clamped = Math.Clamp(x, -250, 250);
        Log.Info("AgeGate tap x: " + x);
        // A tap at -125 gives 125 / 500 = 0.25, so age 25.
        if (slider is not null)
            slider.Value = (clamped + 250) / 500;
        else
            OnSliderChanged((clamped + 250) / 500);
    }

    void SetAge(int value)
    {
        // The slider's top end is 1.0, which would read 100: an age has two digits.
        age = Math.Min(value, 99);
        if (ageText is not null)
            ageText.Text = age.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (btnConfirm is not null)
            btnConfirm.Interactable = age != 0;
    }

    public void OnConfirm()
    {
        if (age != 0)
        {
            AgeGateController.SetUserAge(age);
            Close(true);
            return;
        }
        if (shake is not null && !shake.IsPlayingClip(ShakeClip))
            shake.Play(ShakeClip);
    }
}
