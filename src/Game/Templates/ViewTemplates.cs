namespace MahjongTamberlo;

/// <summary>Registers the templates of the view layer (the library's message box and the ad-break cover).</summary>
public static class ViewTemplates
{
    public static void RegisterAll()
    {
        OrvCommonMsgDialogTemplate.Register();
        OrvAdBreakTemplate.Register();
        SelfAdTemplates.Register();
        OrvServiceTemplates.Register();
    }
}
