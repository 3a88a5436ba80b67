using GameEngine;

namespace Orv;

/// <summary>Consent states as the consent library numbers them.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent;
}

public sealed class FormError
{
    public FormError(int errorCode, string message)
    {
        ErrorCode = errorCode;
        Message = message;
    }

    public int ErrorCode { get; }

    public string Message { get; }
}

/// <summary>
/// The consent service of the desktop: players in the countries that need consent before ads are asked once, in
/// a form drawn in the game window; elsewhere no consent is needed. The answer is kept in the preferences store,
/// with the purpose string under "IABTCF_PurposeConsents" (one digit per purpose, 1 = consented) where ad
/// libraries look for it. Answers reach the caller on the main thread at the next frame.
/// </summary>
public static class ConsentInformation
{
    public const string PurposeConsentsKey = "IABTCF_PurposeConsents";
    public const string StatusKey = "Orv_ConsentStatus";

    /// <summary>The purposes of the standard consent framework, in its order; the form lists them.</summary>
    public static readonly string[] Purposes =
    [
        "Store and access information on your device",
        "Use limited data to select ads",
        "Create profiles for personalised ads",
        "Use profiles to select personalised ads",
        "Create profiles to personalise content",
        "Use profiles to select personalised content",
        "Measure ad performance",
        "Measure content performance",
        "Understand audiences",
        "Develop and improve services",
        "Use limited data to select content",
    ];

    /// <summary>Where the form is drawn (the ad canvas); without one no form is available.</summary>
    public static Node? formParent;

    private static ConsentStatus? _status;

    /// <summary>The last known status; before this run's update, the answer an earlier run stored.</summary>
    public static ConsentStatus ConsentStatus =>
        _status ??= PlayerPrefs.GetInt(StatusKey, 0) == (int)ConsentStatus.Obtained ? ConsentStatus.Obtained : ConsentStatus.Unknown;

    public static bool CanRequestAds() => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    public static bool IsConsentFormAvailable() => formParent is not null && Node.IsAlive(formParent) && Templates.Has(OrvConsentForm.TemplateName);

    /// <summary>Decides the status from the stored answer and the player's country, answering at the next frame.</summary>
    public static void Update(ConsentRequestParameters request, Action<FormError?> onComplete)
    {
        EngineLoop loop = EngineLoop.Current;
        loop.Post(() =>
        {
            FormError? error = null;
            try
            {
                if (PlayerPrefs.GetInt(StatusKey, 0) == (int)ConsentStatus.Obtained)
                    _status = ConsentStatus.Obtained;
                else
                    _status = Utils.IsAdRestrictArea() ? ConsentStatus.Required : ConsentStatus.NotRequired;
            }
            catch (Exception e)
            {
                error = new FormError(1, e.Message);
            }
            onComplete(error);
        });
    }

    /// <summary>Forgets the stored answer: the next update asks again.</summary>
    public static void Reset()
    {
        PlayerPrefs.DeleteKey(StatusKey);
        PlayerPrefs.DeleteKey(PurposeConsentsKey);
        PlayerPrefs.Save();
        _status = ConsentStatus.Unknown;
    }

    /// <summary>Stores the player's answer: every purpose consented or none.</summary>
    internal static void Store(bool agree)
    {
        PlayerPrefs.SetString(PurposeConsentsKey, new string(agree ? '1' : '0', Purposes.Length));
        PlayerPrefs.SetInt(StatusKey, (int)ConsentStatus.Obtained);
        PlayerPrefs.Save();
        _status = ConsentStatus.Obtained;
    }

    internal static void ResetForTests()
    {
        _status = null;
        formParent = null;
    }
}

/// <summary>The consent form: loaded when one is available, shown over the game until the player answers.</summary>
public sealed class ConsentForm
{
    private ConsentForm()
    {
    }

    public static void Load(Action<ConsentForm?, FormError?> onLoad)
    {
        EngineLoop loop = EngineLoop.Current;
        loop.Post(() =>
        {
            if (!ConsentInformation.IsConsentFormAvailable())
                onLoad(null, new FormError(2, "No consent form is available"));
            else
                onLoad(new ConsentForm(), null);
        });
    }

    /// <summary>Shows the form; <paramref name="onDismissed"/> runs with no error once the player has answered.</summary>
    public void Show(Action<FormError?> onDismissed)
    {
        Node? parent = ConsentInformation.formParent;
        OrvConsentForm? view = parent is null ? null : OrvFloatDialog.Create<OrvConsentForm>(parent, OrvConsentForm.TemplateName);
        if (view is null)
        {
            onDismissed(new FormError(3, "The consent form could not be made"));
            return;
        }
        view.onAnswer = agree =>
        {
            ConsentInformation.Store(agree);
            onDismissed(null);
        };
        view.Show(true);
    }
}

/// <summary>The consent form's view: the purposes, Agree and Refuse. The back key does not dismiss it.</summary>
public sealed class OrvConsentForm : OrvFloatDialog
{
    public const string TemplateName = "OrvConsentForm";

    public Button? btnAgree;
    public Button? btnRefuse;
    public Action<bool>? onAnswer;
    private bool _answered;
    private bool _bound;

    public override void Show(bool playAnim)
    {
        if (!_bound)
        {
            _bound = true;
            btnAgree?.onClick.AddListener(() => Answer(true));
            btnRefuse?.onClick.AddListener(() => Answer(false));
        }
        base.Show(playAnim);
    }

    public override void BackKey()
    {
    }

    public void Answer(bool agree)
    {
        if (_answered)
            return;
        _answered = true;
        Action<bool>? answer = onAnswer;
        Close(true);
        answer?.Invoke(agree);
    }
}
