/*
 * Gives callers methods with empty bodies: the writes create no files, and Verify.Run returns 0
 * whatever its argument.
 */
namespace MahjongTamberlo.ContentGen;
internal static class UiKit { public static void Write(string a) { } public static void WriteSheet(string a, string p) { } }
internal static class Scenes { public static void Write(string a) { } public static void WriteSheet(string a, string p) { } }
internal static class Docs { public static void Write(string a) { } }
internal static class Verify { public static int Run(string a) => 0; }
