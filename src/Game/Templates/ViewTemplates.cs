namespace MahjongTamberlo;

/// <summary>Registers the templates of the view layer (the library's message box).</summary>
public static class ViewTemplates
{
    public static void RegisterAll()
    {
        OrvCommonMsgDialogTemplate.Register();
    }
}
