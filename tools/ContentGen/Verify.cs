namespace MahjongTamberlo.ContentGen;

/// <summary>
/// Regenerates a sample (all tiles, the UI kit, one month of pictures, two effects) into a temporary folder and
/// compares it byte for byte with the committed assets: the generator must give the same bytes every run.
/// </summary>
internal static class Verify
{
    public static int Run(string assets)
    {
        string tmp = Path.Combine(Path.GetTempPath(), "contentgen-verify-" + Environment.ProcessId);
        try
        {
            Tiles.WriteCommon(tmp);
            Tiles.WriteThemes(tmp);
            ThemeIcons.Write(tmp);
            UiKit.Write(tmp);
            Scenes.Write(tmp);
            foreach (var (file, make) in Audio.Sounds.Effects.Where(e => e.File is "pickup.mp3" or "se_btnclick.wav"))
                Audio.Sounds.WriteEffect(tmp, file, make);
            int checkedFiles = 0, differ = 0;
            foreach (var f in Directory.GetFiles(tmp, "*", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(tmp, f);
                string committed = Path.Combine(assets, rel);
                checkedFiles++;
                if (!File.Exists(committed) || !File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(f)))
                {
                    differ++;
                    Console.Error.WriteLine("differs: " + rel);
                }
            }
            Console.WriteLine($"verify: {checkedFiles} files regenerated, {differ} differ");
            return differ == 0 ? 0 : 1;
        }
        finally
        {
            if (Directory.Exists(tmp)) Directory.Delete(tmp, true);
        }
    }
}
