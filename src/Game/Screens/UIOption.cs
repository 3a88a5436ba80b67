using System.Net;
using MahjongTamberlo.App;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>The options pop-up of the home screen: music and sound, a mail to the makers, and their page.</summary>
public sealed class UIOption : UIFloatDialog
{
    public const string TemplateName = "UIOption";

    /// <summary>Where the contact mail goes.</summary>
    public static string ContactAddress { get; set; } = "support@tamberlo.com";

    /// <summary>The makers' page that "Like us" opens.</summary>
    public static string SocialPageAddress { get; set; } = "https://tamberlo.com/mahjong";

    public Toggle? ToggleMusic;
    public Toggle? ToggleSound;
    public Node? mDevButton;
    public Node? mGDPRBtn;

    bool _activated;

    public override void Show(bool playAnim)
    {
        if (!_activated)
        {
            _activated = true;
            mDevButton?.SetActive(false);
            mGDPRBtn?.SetActive(false);
            SoundToggles.Attach(ToggleMusic, ClickToggleMusic, ToggleSound, ClickToggleSound);
        }
        base.Show(playAnim);
    }

    public override void AfterShow()
    {
    }

    public void ClickToggleMusic(bool on) => SoundToggles.Music(on);

    public void ClickToggleSound(bool on) => SoundToggles.Sound(on);

    public void Contact() => Platform.OpenUrl(ContactLink(Platform.Current));

    public void FbLikeUs() => Platform.OpenUrl(SocialPageAddress);

    /// <summary>The mail link: the subject names the platform, subject and (empty) body escaped with the mail rule.</summary>
    public static string ContactLink(RuntimePlatform platform)
    {
        string subject = platform switch
        {
            RuntimePlatform.Android => "Mahjong Tamberlo For Android",
            RuntimePlatform.IPhonePlayer => "Mahjong Tamberlo For iOS",
            _ => "Mahjong Tamberlo",
        };
        return "mailto:" + ContactAddress + "?subject=" + MyEscapeURL(subject) + "&body=" + MyEscapeURL("");
    }

    /// <summary>Percent-encoded as a query component, with the spaces as %20 (mail clients show a "+" as it is).</summary>
    public static string MyEscapeURL(string text) => WebUtility.UrlEncode(text).Replace("+", "%20", StringComparison.Ordinal);
}

/// <summary>The music and sound switches shared by the options, settings and pause pop-ups.</summary>
public static class SoundToggles
{
    /// <summary>
    /// Each present switch gets its handler first and its stored value second, so a stored value that differs
    /// from the switch's default runs the handler once.
    /// </summary>
    public static void Attach(Toggle? music, Action<bool> onMusic, Toggle? sound, Action<bool> onSound)
    {
        if (music is not null)
        {
            music.OnValueChanged += onMusic;
            music.IsOn = DataSetting.Instance.GetGameMusic();
        }
        if (sound is not null)
        {
            sound.OnValueChanged += onSound;
            sound.IsOn = DataSetting.Instance.GetGameSound();
        }
    }

    public static void Music(bool on) => UIControl.gUIControl!.ControlGameMusic(on);

    public static void Sound(bool on) => Speaker.Instance.SetGameSound(on);
}
