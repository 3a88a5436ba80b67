using System.Security.Cryptography;
using System.Text;

namespace GameEngine;

public static class Md5
{
    /// <summary>MD5 of the UTF-8 bytes of <paramref name="text"/>, as 32 lower-case hex digits.</summary>
    public static string Hex(string text) => Hex(Encoding.UTF8.GetBytes(text ?? string.Empty));

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "A checksum the game's services expect, not a protection of anything.")]
    public static string Hex(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(MD5.HashData(data));
}
