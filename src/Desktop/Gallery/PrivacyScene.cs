using GameEngine;
using Orv;

namespace MahjongTamberlo.Desktop.Gallery;

/// <summary>The library's privacy pop-ups that this game never opens: the age gate and the simple consent dialog.</summary>
internal static class PrivacyScene
{
    public static void BuildAgeGate(Node root, GalleryNavigator nav)
    {
        Kit.Frame(root, "Age gate", nav.Back);
        var gate = OrvServiceTemplates.BuildAgeGate();
        gate.SetParent(root);
        var view = gate.GetComponent<OrvAgeGate>()!;
        view.slider!.Value = 0.3f;
        view.OnSliderChanged(0.3f);
        // A tap on the backdrop takes the pop-up away, so the scene can be left with the back button.
        gate.AddComponent<Button>().OnClick += () => gate.SetActive(false);
    }

    public static void BuildGdprDialog(Node root, GalleryNavigator nav)
    {
        Kit.Frame(root, "Consent dialog", nav.Back);
        var dialog = OrvServiceTemplates.BuildGdprDialog();
        dialog.SetParent(root);
        dialog.AddComponent<Button>().OnClick += () => dialog.SetActive(false);
    }
}
