using GameEngine;

namespace MahjongTamberlo.App;

/// <summary>A button that plays its sound before its click listeners run.</summary>
public class UIButton : Button
{
    public const string DefaultAudioName = "btn_click.mp3";

    public string mAudioName = string.Empty;

    public override void Awake()
    {
        base.Awake();
        if (string.IsNullOrEmpty(mAudioName))
            mAudioName = DefaultAudioName;
    }

    public override void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable())
            return;
        PlayClickSound();
        base.OnPointerClick(e);
    }

    private void PlayClickSound()
    {
        // A template may set the name after Awake; an empty one still means the default.
        if (string.IsNullOrEmpty(mAudioName))
            mAudioName = DefaultAudioName;
        AudioSourcePool.Instance?.PlaySound(mAudioName);
    }
}
