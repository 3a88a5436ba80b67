using GameEngine;

namespace Orv;

/// <summary>
/// Whether the player's stored consent lets analytics leave the machine. The consent form stores the standard
/// purpose string "IABTCF_PurposeConsents", one digit per purpose, "1" for given. Export needs purpose 1
/// (storing and reading information on the device) and purpose 8 (measuring content performance); no string
/// stored, a short one or any other digit means no export. The local journal is kept either way.
/// </summary>
public static class AnalyticsConsent
{
    public const string PurposeConsentsKey = "IABTCF_PurposeConsents";
    public static readonly int[] RequiredPurposes = [1, 8];

    public static bool AllowsExport() => AllowsExport(PlayerPrefs.GetString(PurposeConsentsKey, ""));

    public static bool AllowsExport(string? purposeConsents)
    {
        if (string.IsNullOrEmpty(purposeConsents))
            return false;
        foreach (int purpose in RequiredPurposes)
        {
            if (purposeConsents.Length < purpose || purposeConsents[purpose - 1] != '1')
                return false;
        }
        return true;
    }
}
