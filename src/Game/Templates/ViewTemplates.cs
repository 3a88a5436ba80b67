namespace MahjongTamberlo;

/// <summary>Registers the templates of the view layer (the library's message box, the ad-break cover and the views demo).</summary>
public static class ViewTemplates
{
    public static void RegisterAll()
    {
        OrvCommonMsgDialogTemplate.Register();
        ViewsDemoPopupTemplate.Register();
        OrvAdBreakTemplate.Register();
        OrvServiceTemplates.Register();
    }
}
