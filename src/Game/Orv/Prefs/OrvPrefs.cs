using MahjongTamberlo;
using GameEngine;

namespace Orv;

/// <summary>
/// The library's access to the preferences store: integers, booleans (1/0) and strings, plus JSON records.
/// The Set operations leave the flush to a later save; the Save operations flush at once.
/// </summary>
public static class OrvPrefs
{
    public static void SetInt(string key, int value) => PlayerPrefs.SetInt(key, value);

    public static int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);

    public static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);

    public static bool GetBool(string key, bool defaultValue) => PlayerPrefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetString(string key, string value) => PlayerPrefs.SetString(key, value);

    public static string GetString(string key, string defaultValue) => PlayerPrefs.GetString(key, defaultValue);

    public static void SaveInt(string key, int value)
    {
        SetInt(key, value);
        PlayerPrefs.Save();
    }

    public static void SaveBool(string key, bool value)
    {
        SetBool(key, value);
        PlayerPrefs.Save();
    }

    public static void SaveString(string key, string value)
    {
        SetString(key, value);
        PlayerPrefs.Save();
    }

    /// <summary>Stores <paramref name="data"/> as JSON and flushes; a record that gives no JSON keeps the old value.</summary>
    public static void SaveJsonData<T>(string name, T data)
    {
        var json = ToJson(data);
        OrvLog.Debug("Save name: " + name + " , value : " + json);
        if (string.IsNullOrEmpty(json))
        {
            OrvLog.Warning("Save name: " + name + " , ToJson error!");
            return;
        }
        PlayerPrefs.SetString(name, json);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The record under <paramref name="name"/>; null when nothing is stored, and also when the value is damaged,
    /// which is then kept beside the store, reported like a damaged game record and removed: the library's
    /// owners write a record only when it changes, and a damaged one left in place would be reported at every start.
    /// </summary>
    public static T? LoadFromJson<T>(string name) where T : class
    {
        var record = GameSaveData.ReadRecord<T>(name, null, out var damaged);
        if (damaged)
        {
            PlayerPrefs.DeleteKey(name);
            PlayerPrefs.Save();
        }
        return record;
    }

    // The record serializer gives nothing for a missing record.
    private static string ToJson<T>(T data) => data is null ? "" : GameSaveData.ToJson(data);
}
