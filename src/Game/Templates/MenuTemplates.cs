namespace MahjongTamberlo;

/// <summary>Registers the home screen, the pack and level lists and the pop-ups around them.</summary>
public static class MenuTemplates
{
    public static void Register()
    {
        UIHomeTemplate.Register();
        UIMenuTemplate.Register();
        UILevelTemplate.Register();
        UIOptionTemplate.Register();
        UISettingTemplate.Register();
        UIPauseTemplate.Register();
        UITipMenuTemplate.Register();
    }
}
